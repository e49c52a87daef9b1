namespace Trazo.SoundGen;

/// <summary>The short sounds of the game's moments.</summary>
public static class Effects
{
    /// <summary>A soft tick for a touch on the drawing.</summary>
    public static float[] Tap(int sampleRate)
    {
        var mix = new Mix(sampleRate, 0.08, loop: false);
        mix.Add(0, 0.08, t =>
        {
            var f = 700 + 600 * Math.Exp(-t * 60);
            return Math.Sin(2 * Math.PI * f * t) * Voices.Envelope(t, 0.08, 0.002, 0.018);
        }, 1);
        return mix.Normalised(0.6f);
    }

    /// <summary>A two-note blip for interface buttons.</summary>
    public static float[] Button(int sampleRate)
    {
        var mix = new Mix(sampleRate, 0.16, loop: false);
        mix.Add(0, 0.08, t => Math.Sin(2 * Math.PI * 660 * t) * Voices.Envelope(t, 0.08, 0.003, 0.03), 1);
        mix.Add(0.045, 0.11, t => Math.Sin(2 * Math.PI * 990 * t) * Voices.Envelope(t, 0.11, 0.003, 0.04), 0.8);
        return mix.Normalised(0.6f);
    }

    /// <summary>Two soft falling notes: the stroke missed, draw again.</summary>
    public static float[] Miss(int sampleRate)
    {
        var mix = new Mix(sampleRate, 0.32, loop: false);
        mix.Add(0, 0.14, t => Math.Sin(2 * Math.PI * 440 * t) * Voices.Envelope(t, 0.14, 0.004, 0.06), 1);
        mix.Add(0.1, 0.22, t =>
        {
            var f = 330 - 40 * t;
            return Math.Sin(2 * Math.PI * f * t) * Voices.Envelope(t, 0.22, 0.004, 0.1);
        }, 0.9);
        return mix.Normalised(0.45f);
    }

    /// <summary>A rising arpeggio that lands on a bright chord with a shimmer: the level is solved.</summary>
    public static float[] Solve(int sampleRate)
    {
        const double length = 1.6;
        var mix = new Mix(sampleRate, length, loop: false);
        int[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++) mix.Add(i * 0.085, 0.9, Voices.Bell(run[i], 0.9), 0.35);
        foreach (var n in new[] { 72, 76, 79, 84, 88 }) mix.Add(0.36, length - 0.36, Voices.Bell(n, length - 0.36), 0.22);
        var noise = new Noise(7);
        for (var i = 0; i < 10; i++)
        {
            var at = 0.4 + (noise.Next() + 1) * 0.35;
            var note = 96 + (int)((noise.Next() + 1) * 3.5);
            mix.Add(at, 0.3, Voices.Bell(note, 0.3), 0.06);
        }
        return mix.Normalised(0.85f);
    }
}
