/*
 * Draws a disc, an optional ring and evenly spaced rays, leaving out one ray for Line or a stretch
 * of the ring for Arc. The wanted length sizes the part that will be missing, and the rest is laid
 * out around it from the centre outwards. Build returns null when the ring grows too large, or
 * when the rays are too short or reach beyond radius 228.
 */
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A sun disc with a ring and rays; a ray or part of the ring is missing.</summary>
public sealed class SunburstMotif : IMotif
{
    public string Name => "sunburst";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Arc];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.9f, len = ctx.Length();
        float core = rng.Range(38, 62);
        // For Arc the ring is made large enough that the gap takes at most 55% of it: a length of
        // 300 needs a radius of about 87.
        float ring = ctx.Kind == StrokeKind.Arc ? MathF.Max(core + w * 1.6f, len / (2 * MathF.PI * 0.55f)) : core + w * 1.6f;
        if (ring > 150) return null;
        bool withRing = ctx.Kind == StrokeKind.Arc || rng.Chance(0.3);
        if (ctx.Kind == StrokeKind.Line && !withRing) core = rng.Range(26, 40);
        float rayIn = withRing ? ring + w * 1.7f : core + w * 1.5f;
        float rayLong = ctx.Kind == StrokeKind.Line ? len : MathF.Min(rng.Range(60, 120), 228 - rayIn);
        if (rayIn + rayLong > 228 || rayLong < 35) return null;
        int rays = rng.Pick(new[] { 8, 10, 12, 14, 16 });
        float rot = rng.Range(0, 360f / rays);
        bool alternate = rng.Chance(0.6);

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Hexagon);
        art.Fill(Circle(Centre, core), p.Accent);
        var ringPts = Circle(Centre, ring);
        if (ctx.Kind == StrokeKind.Arc) art.CarrierWithGap(ringPts, true, rng.Range(0, Length(ringPts)), len, p.Second, w);
        else if (withRing) art.Line(ringPts, p.Second, w, closed: true);
        // With alternating rays only the even ones have full length, so the pick is doubled: 10
        // rays give 0, 2, 4, 6 or 8. For Arc, -1 matches no ray.
        int missing = ctx.Kind == StrokeKind.Line ? rng.Int(0, rays / (alternate ? 2 : 1)) * (alternate ? 2 : 1) : -1;
        for (int i = 0; i < rays; i++)
        {
            float a = rot + 360f * i / rays;
            float rl = alternate && i % 2 == 1 ? rayLong * 0.55f : rayLong;
            var ray = Line(Polar(Centre, rayIn, a), Polar(Centre, rayIn + rl, a));
            if (i == missing) art.MissingLine(ray, p.Ink, w);
            else art.Line(ray, p.Ink, w);
        }
        return art;
    }
}
