/*
 * Builds the outline clockwise from four corner arcs and a tail, then lays out two or three text
 * lines inside it. For a Line, one text line takes the requested length and is missing, while the
 * rim is drawn whole. Otherwise all the text is drawn and the gap is cut from the rim. Build
 * returns null when the requested length does not fit the place chosen for it.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A speech bubble with lines of "text"; a text line or part of the bubble's rim is missing.</summary>
public sealed class BubbleMotif : IMotif
{
    public string Name => "bubble";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width();
        float bw = rng.Range(330, 410), bh = rng.Range(220, 280), r = rng.Range(45, 95);
        var c = V(256 + rng.Range(-10, 10), rng.Range(215, 240));
        float l = c.X - bw / 2, t = c.Y - bh / 2, rt = c.X + bw / 2, b = c.Y + bh / 2;
        bool tailLeft = rng.Chance(0.5);
        // tailX is the left foot of the tail and tailX + tailW the right one; the tip leans
        // outwards, past the foot on its own side.
        float tailX = tailLeft ? l + r + rng.Range(10, 40) : rt - r - rng.Range(50, 80);
        float tailW = rng.Range(40, 60);
        var tip = V(tailLeft ? tailX - rng.Range(10, 40) : tailX + tailW + rng.Range(10, 40), b + rng.Range(55, 80));
        var pts = new List<Vector2>();
        // Angles are in degrees with 90 at the top, so falling angles run clockwise on screen. The
        // pieces must stay in this order, because the straight sides arise only from joining the
        // end of one piece to the start of the next.
        pts.AddRange(Arc(V(rt - r, t + r), r, 90, 0));
        pts.AddRange(Arc(V(rt - r, b - r), r, 0, -90));
        pts.AddRange(Path(V(tailX + tailW, b), tip, V(tailX, b)));
        pts.AddRange(Arc(V(l + r, b - r), r, -90, -180));
        pts.AddRange(Arc(V(l + r, t + r), r, 180, 90));
        // Repeating the first point closes the top side before resampling.
        pts.Add(pts[0]);
        var outline = Resample(pts, Step);

        var art = new LogoArt();
        var frame = Frames.Add(art, ctx, Frame.None, Frame.None, Frame.Disc, Frame.Squircle);
        art.Fill(outline, frame == Frame.None ? p.Soft : SkiaSharp.SKColors.White);
        int lines = rng.Int(2, 4);
        float gap = rng.Range(w * 2.3f, w * 3.0f);
        // Centres the block on the bubble: with 3 lines the first sits one gap above c.Y and the
        // second on it.
        float firstY = c.Y - (lines - 1) * gap / 2;
        float left = l + rng.Range(45, 70), maxLen = bw - (left - l) - rng.Range(45, 70);
        bool rightAligned = rng.Chance(0.3);
        var textLines = new List<List<Vector2>>();
        // -1 matches no line, which means that the rim carries the gap.
        int chosen = ctx.Kind == StrokeKind.Line ? rng.Int(0, lines) : -1;
        for (int i = 0; i < lines; i++)
        {
            float y = firstY + i * gap;
            float len = i == chosen ? ctx.Length() : maxLen * rng.Range(0.45f, 1f);
            // The other lines are at most maxLen long, so only the chosen one can fail here.
            if (len > maxLen) return null;
            // Right-aligned lines share the edge left + maxLen and run from right to left.
            textLines.Add(rightAligned ? Line(V(left + maxLen, y), V(left + maxLen - len, y)) : Line(V(left, y), V(left + len, y)));
        }
        var textColor = p.OnSoft(rng);
        if (chosen >= 0)
        {
            for (int i = 0; i < lines; i++)
                if (i == chosen) art.MissingLine(textLines[i], textColor, w);
                else art.Line(textLines[i], textColor, w);
            art.Line(outline, p.Ink, w, closed: true);
        }
        else
        {
            foreach (var tl in textLines) art.Line(tl, textColor, w);
            float len = ctx.Length();
            if (len > Length(outline) * 0.6f) return null;
            art.CarrierWithGap(outline, true, rng.Range(0, Length(outline)), len, p.Ink, w);
        }
        return art;
    }
}
