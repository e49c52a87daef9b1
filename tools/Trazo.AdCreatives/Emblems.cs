/*
 * Paints five emblems with SkiaSharp calls around the origin, y pointing down, so the caller's
 * canvas transform decides where and how large they appear. Each method works back to front: later
 * shapes cover earlier ones, and reordering calls changes the picture. The shared fills belong to
 * the Paints argument and are disposed by its owner, while strokes and paths made here are
 * released when the method returns.
 */
using SkiaSharp;

namespace Trazo.AdCreatives;

/// <summary>The emblems of the invented apps, each within a radius of 100 around (0, 0).</summary>
internal static class Emblems
{
    public static void Kettle(SKCanvas c, Paints p)
    {
        c.DrawOval(0, 20, 72, 60, p.Accent);
        c.DrawRoundRect(-30, -52, 60, 20, 8, 8, p.Accent);
        c.DrawCircle(0, -58, 9, p.Light);
        using var spout = new SKPath();
        spout.MoveTo(55, 10);
        spout.LineTo(98, -30);
        spout.LineTo(100, -16);
        spout.LineTo(62, 40);
        spout.Close();
        c.DrawPath(spout, p.Accent);
        using var handle = p.Stroke(p.Accent.Color, 12);
        // Skia angles run clockwise from the right, so 90 plus a sweep of 180 traces the left
        // half, from the bottom over x = -98 to the top.
        c.DrawArc(new SKRect(-98, -20, -38, 50), 90, 180, false, handle);
        using var steam = p.Stroke(SKColors.White, 7);
        using var curl = new SKPath();
        curl.MoveTo(80, -48);
        curl.CubicTo(64, -64, 96, -76, 80, -96);
        c.DrawPath(curl, steam);
        c.DrawOval(0, 30, 40, 10, p.Band);
    }

    public static void Lantern(SKCanvas c, Paints p)
    {
        using var ring = p.Stroke(p.Accent.Color, 9);
        c.DrawArc(new SKRect(-28, -100, 28, -56), 180, 180, false, ring);
        c.DrawRoundRect(-46, -74, 92, 18, 6, 6, p.Accent);
        c.DrawRoundRect(-50, 70, 100, 20, 6, 6, p.Accent);
        c.DrawRoundRect(-40, -56, 80, 126, 22, 22, p.Band);
        c.DrawCircle(0, 8, 30, p.Accent);
        c.DrawCircle(0, 8, 14, p.Light);
        using var bars = p.Stroke(p.Accent.Color, 5);
        // The bars lie on the panel's side edges, x = -40 and 40, and come after it because the
        // panel would cover their inner halves.
        c.DrawLine(-40, -56, -40, 70, bars);
        c.DrawLine(40, -56, 40, 70, bars);
    }

    public static void Plane(SKCanvas c, Paints p)
    {
        c.DrawOval(-52, 72, 34, 18, p.Band);
        c.DrawOval(6, 80, 26, 14, p.Band);
        c.DrawOval(56, 70, 30, 16, p.Band);
        using var wing = new SKPath();
        wing.MoveTo(-90, -6);
        wing.LineTo(96, -70);
        wing.LineTo(-10, 22);
        wing.Close();
        c.DrawPath(wing, p.Light);
        using var fold = new SKPath();
        // Shares the edge from (-10, 22) to (96, -70) with the wing; move those points in both
        // paths or a gap opens.
        fold.MoveTo(-10, 22);
        fold.LineTo(96, -70);
        fold.LineTo(14, 52);
        fold.Close();
        c.DrawPath(fold, p.Accent);
        using var trail = p.Stroke(SKColors.White.WithAlpha(170), 5);
        // Round caps add 2.5 at each dash end, so 10 on and 12 off shows as about 15 and 7.
        trail.PathEffect = SKPathEffect.CreateDash([10, 12], 0);
        c.DrawLine(-96, 30, -40, 46, trail);
    }

    public static void Gems(SKCanvas c, Paints p)
    {
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Centres fall at x = -58, 0, 58 and y = -70, -12, 46; with a half-diagonal of 24,
                // neighbouring tips stay 10 apart.
                var x = (col - 1) * 58f;
                var y = (row - 1) * 58f - 12;
                var paint = (row + col) % 2 == 0 ? p.Accent : p.Light;
                using var gem = new SKPath();
                gem.MoveTo(x, y - 24);
                gem.LineTo(x + 24, y);
                gem.LineTo(x, y + 24);
                gem.LineTo(x - 24, y);
                gem.Close();
                c.DrawPath(gem, paint);
            }
        }

        using var wave = p.Stroke(p.Band.Color, 9);
        using var path = new SKPath();
        path.MoveTo(-96, 86);
        for (var i = 0; i < 4; i++)
        {
            // Each arch starts where the last ended, from x = -96 to 96 in steps of 48. A
            // quadratic curve rises only halfway to its control point, so the crests reach y = 75.
            path.QuadTo(-72 + i * 48, 64, -48 + i * 48, 86);
        }

        c.DrawPath(path, wave);
    }

    public static void Burrow(SKCanvas c, Paints p)
    {
        c.DrawRoundRect(-96, 40, 192, 56, 28, 28, p.Band);
        c.DrawOval(-42, 62, 38, 26, p.Dark);
        for (var i = 0; i < 4; i++)
        {
            // Stacks from the bottom up (30, 4, -22, -48), so each disc overlaps the one below by
            // 2.
            var y = 30 - i * 26f;
            c.DrawOval(36, y, 46, 14, p.Accent);
            c.DrawOval(36, y - 4, 40, 9, p.Light);
        }

        c.DrawCircle(-44, -36, 34, p.Accent);
        c.DrawCircle(-44, -36, 22, p.Light);
        c.DrawRect(-48, -48, 8, 24, p.Accent);
    }
}
