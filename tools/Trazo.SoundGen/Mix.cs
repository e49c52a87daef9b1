namespace Trazo.SoundGen;

/// <summary>
/// A mono mix buffer. Notes are rendered sample by sample into it; in a looping buffer a tail
/// that runs past the end continues at the start, so the loop joins without a click.
/// </summary>
public sealed class Mix
{
    public Mix(int sampleRate, double seconds, bool loop)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)Math.Round(sampleRate * seconds)];
        Loop = loop;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public bool Loop { get; }

    /// <summary>Adds a voice from <paramref name="start"/> seconds for <paramref name="length"/> seconds.</summary>
    public void Add(double start, double length, Func<double, double> voice, double gain)
    {
        var first = (int)Math.Round(start * SampleRate);
        var count = (int)Math.Round(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index < 0 || index >= Samples.Length)
            {
                if (!Loop)
                {
                    if (index < 0) continue;
                    break;
                }
                index = ((index % Samples.Length) + Samples.Length) % Samples.Length;
            }
            Samples[index] += (float)(voice((double)i / SampleRate) * gain);
        }
    }

    /// <summary>Scales the mix so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalised(float peak)
    {
        var max = Samples.Max(MathF.Abs);
        if (max <= 0) return Samples;
        var k = peak / max;
        return [.. Samples.Select(s => s * k)];
    }
}
