namespace Trazo.SoundGen;

/// <summary>
/// The music: 12 bars at 120 beats a minute (24 s) in C major, looping seamlessly. A bell melody
/// over a plucked arpeggio, a pad, a round bass and a light kick and shaker.
/// </summary>
public static class Theme
{
    private const double Beat = 0.5;
    private const double Bar = 4 * Beat;
    private const double Eighth = Beat / 2;

    // Chords as triads around middle C, with their bass note.
    private static readonly (int[] Triad, int Bass)[] Bars =
    [
        ([60, 64, 67], 48), ([57, 60, 64], 45), ([53, 57, 60], 41), ([55, 59, 62], 43),
        ([53, 57, 60], 41), ([55, 59, 62], 43), ([52, 55, 59], 40), ([57, 60, 64], 45),
        ([60, 64, 67], 48), ([57, 60, 64], 45), ([53, 57, 60], 41), ([55, 59, 62], 43),
    ];

    // The melody in eighths, one row a bar; -1 is a rest.
    private static readonly int[][] Melody =
    [
        [76, -1, 79, -1, 81, 79, 76, -1],
        [72, -1, 76, -1, 74, 72, 69, -1],
        [72, -1, 74, 76, -1, 72, -1, 69],
        [74, -1, 79, -1, 74, -1, -1, -1],
        [81, -1, 79, -1, 76, -1, 74, 76],
        [79, -1, -1, 74, -1, 76, -1, -1],
        [76, -1, 74, -1, 71, -1, 74, -1],
        [72, -1, -1, -1, 69, -1, -1, -1],
        [79, -1, 76, -1, 79, 81, 84, -1],
        [81, -1, 79, -1, 76, -1, 72, -1],
        [77, -1, 76, -1, 74, -1, 72, -1],
        [74, -1, -1, -1, -1, -1, -1, -1],
    ];

    public static float[] Render(int sampleRate)
    {
        var mix = new Mix(sampleRate, Bars.Length * Bar, loop: true);
        for (var b = 0; b < Bars.Length; b++)
        {
            var t0 = b * Bar;
            var (triad, bass) = Bars[b];

            foreach (var n in triad) mix.Add(t0 - 0.15, Bar + 0.3, Voices.Pad(n, Bar + 0.3), 0.07);
            mix.Add(t0, 1.2, Voices.Bass(bass, 1.2), 0.26);
            mix.Add(t0 + 2 * Beat, 1.0, Voices.Bass(bass + (b % 2 == 0 ? 7 : 12), 1.0), 0.18);

            int[] arp = [triad[0] + 12, triad[1] + 12, triad[2] + 12, triad[0] + 24, triad[2] + 12, triad[1] + 12, triad[0] + 24, triad[2] + 12];
            for (var e = 0; e < 8; e++) mix.Add(t0 + e * Eighth, 0.5, Voices.Pluck(arp[e], 0.5), e % 2 == 0 ? 0.10 : 0.07);

            for (var e = 0; e < 8; e++)
            {
                var note = Melody[b][e];
                if (note >= 0) mix.Add(t0 + e * Eighth, 1.3, Voices.Bell(note, 1.3), 0.30);
            }

            mix.Add(t0, 0.4, Voices.Kick, 0.32);
            mix.Add(t0 + 2 * Beat, 0.4, Voices.Kick, 0.26);
            for (var e = 1; e < 8; e += 2) mix.Add(t0 + e * Eighth, 0.12, Voices.Shaker(b * 8 + e), 0.05);
        }
        return mix.Normalised(0.8f);
    }
}
