using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A looping line: a figure of eight or a rose of petals; part of the loop is missing.</summary>
public sealed class KnotMotif : IMotif
{
    public string Name => "knot";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width(), len = ctx.Length();
        float rot = rng.Range(-35, 35);
        int shape = rng.Int(0, 3);
        List<Vector2> loop;
        if (shape == 0)
        {
            float a = rng.Range(185, 210), squash = rng.Range(1.0f, 1.6f);
            loop = Curve(t =>
            {
                float den = 1 + MathF.Sin(t) * MathF.Sin(t);
                return V(256 + a * MathF.Cos(t) / den, 256 - squash * a * MathF.Sin(t) * MathF.Cos(t) / den);
            }, 0, 2 * MathF.PI);
        }
        else
        {
            int petals = shape == 1 ? 3 : 5;
            float rr = rng.Range(180, 205);
            loop = Curve(t =>
            {
                float r = rr * MathF.Cos(petals * t);
                return V(256 + r * MathF.Cos(t), 256 - r * MathF.Sin(t));
            }, 0, MathF.PI);
        }
        loop = Rotate(loop, Centre, rot);
        float total = Length(loop);
        // A bare line has nothing else to recognise it by, so less of it may go missing.
        if (len > total * 0.42f) return null;

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.Disc, Frame.Squircle, Frame.Ring, Frame.Hexagon);
        // A thin echo inside shows the loop's shape without giving away the missing path.
        float echo = rng.Range(0.62f, 0.74f);
        art.Line(Map(loop, q => Centre + (q - Centre) * echo), Frames.Blend(p.Soft, p.Accent, 0.45f), w * 0.4f, closed: true);
        art.Fill(Circle(Centre, rng.Range(28, 40)), p.Accent);
        art.CarrierWithGap(loop, true, rng.Range(0, total), len, rng.Chance(0.7) ? p.Ink : p.OnSoft(rng), w);
        return art;
    }
}
