/*
 * Draws a tilted globe in layers, back to front, so the order of the paint calls matters. The rim,
 * meridians and parallels share one centre and one tilt. An arc gap is cut into the rim and a
 * curve gap into a randomly picked meridian, while the other lines stay whole. Build returns null
 * if the gap would take too much of its carrier.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A tilted globe of meridians and parallels; part of the rim or of a meridian is missing.</summary>
public sealed class GlobeMotif : IMotif
{
    public string Name => "globe";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Arc, StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.85f, len = ctx.Length();
        float r = rng.Range(165, 195), tilt = rng.Sign() * rng.Range(12, 28);
        var c = Centre;
        var rim = Circle(c, r);
        var meridians = new List<List<Vector2>>();
        foreach (float f in rng.Chance(0.5) ? new[] { 0.38f, 0.75f } : new[] { 0.55f })
            meridians.Add(Ellipse(c, r * f, r, tilt));
        var parallels = new List<List<Vector2>>();
        foreach (float f in new[] { -0.5f, 0.5f })
        {
            // Half the chord at height y, cut by 0.3w to keep the stroke ends from poking through
            // the rim. For r = 180 and y = 90 it is about 156 before the cut.
            float y = f * r, half = MathF.Sqrt(r * r - y * y) - w * 0.3f;
            parallels.Add(Rotate(Line(c + V(-half, y), c + V(half, y)), c, tilt));
        }
        parallels.Add(Rotate(Line(c + V(-r, 0), c + V(r, 0)), c, tilt));

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Squircle, Frame.Hexagon);
        // The orbit passes behind the globe and in front of it: back half first, front half last.
        bool orbit = rng.Chance(0.5);
        var orbitPts = Ellipse(c, r * 1.25f, r * 0.3f, -tilt * 1.3f);
        float orbitLen = Length(orbitPts);
        if (orbit) art.Line(Sub(orbitPts, 0, orbitLen * 0.5f), p.Accent, w * 0.7f);
        // This disc hides the part of the orbit's back half that lies behind the globe.
        art.Fill(Circle(c, r), p.Soft);
        var lineColor = p.OnSoft(rng);
        foreach (var pl in parallels) art.Line(pl, lineColor, w);
        if (ctx.Kind == StrokeKind.Arc)
        {
            foreach (var m in meridians) art.Line(m, p.Ink, w, closed: true);
            if (len > Length(rim) * 0.55f) return null;
            art.CarrierWithGap(rim, true, rng.Range(0, Length(rim)), len, p.Ink, w);
        }
        else
        {
            int missing = rng.Int(0, meridians.Count);
            // Giving up after painting has begun is harmless, as the unfinished art is simply
            // dropped.
            if (len > Length(meridians[missing]) * 0.62f) return null;
            art.Line(rim, p.Ink, w, closed: true);
            for (int i = 0; i < meridians.Count; i++)
                if (i == missing) art.CarrierWithGap(meridians[i], true, rng.Range(0, Length(meridians[i])), len, p.Ink, w);
                else art.Line(meridians[i], p.Ink, w, closed: true);
        }
        if (orbit) art.Line(Sub(orbitPts, orbitLen * 0.5f, orbitLen), p.Accent, w * 0.7f);
        return art;
    }
}
