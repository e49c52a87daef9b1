namespace Trazo.SoundGen;

/// <summary>The instruments: functions of time since the note began, in -1..1.</summary>
public static class Voices
{
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static double Sin(double f, double t) => Math.Sin(2 * Math.PI * f * t);

    /// <summary>Attack, then exponential decay; a short release at the end avoids clicks.</summary>
    public static double Envelope(double t, double length, double attack, double decay)
    {
        var a = t < attack ? t / attack : 1;
        var d = Math.Exp(-(t - Math.Min(t, attack)) / decay);
        var release = Math.Min(1, (length - t) / 0.02);
        return a * d * Math.Max(0, release);
    }

    /// <summary>A soft bell: a sine with a quieter fifth and octave partial that fade faster.</summary>
    public static Func<double, double> Bell(int midi, double length) => t =>
    {
        var f = Hz(midi);
        var body = Sin(f, t) + 0.35 * Sin(2 * f, t) * Math.Exp(-t * 6) + 0.12 * Sin(3 * f, t) * Math.Exp(-t * 10);
        return body * Envelope(t, length, 0.006, 0.45);
    };

    /// <summary>A plucked tone: a triangle with a quick decay, for the arpeggio.</summary>
    public static Func<double, double> Pluck(int midi, double length) => t =>
    {
        var phase = Hz(midi) * t % 1.0;
        var tri = 4 * Math.Abs(phase - 0.5) - 1;
        return tri * Envelope(t, length, 0.004, 0.18);
    };

    /// <summary>A warm pad: two slightly detuned sines swelling in and out.</summary>
    public static Func<double, double> Pad(int midi, double length) => t =>
    {
        var f = Hz(midi);
        var swell = Math.Sin(Math.PI * Math.Clamp(t / length, 0, 1));
        return (Sin(f * 0.998, t) + Sin(f * 1.002, t)) * 0.5 * swell;
    };

    /// <summary>A round bass note.</summary>
    public static Func<double, double> Bass(int midi, double length) => t =>
    {
        var f = Hz(midi);
        return (Sin(f, t) + 0.25 * Sin(2 * f, t)) * Envelope(t, length, 0.01, 0.6);
    };

    /// <summary>A soft kick: a sine falling in pitch.</summary>
    public static double Kick(double t)
    {
        var f = 45 + 90 * Math.Exp(-t * 30);
        return Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 14);
    }

    /// <summary>A shaker: noise from a fixed seed with a fast decay.</summary>
    public static Func<double, double> Shaker(int seed)
    {
        var noise = new Noise(seed);
        return t => noise.Next() * Math.Exp(-t * 45);
    }
}

/// <summary>A small fixed-seed noise source, so every run writes the same bytes.</summary>
public sealed class Noise(int seed)
{
    private uint _state = (uint)seed * 2654435761u + 1;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}
