/*
 * Draws each icon at fixed coordinates on a canvas the caller supplies, using only white and
 * transparency. Fill and Line create a new paint per call, which the icon method disposes. Music
 * and Sound take a flag for their two states: Music draws its notes and then lets Slash erase and
 * strike through them, while Sound swaps its waves for a cross. The canvas should start
 * transparent, since Slash clears pixels outright.
 */
using SkiaSharp;

namespace Trazo.IconGen;

/// <summary>The interface icons, drawn white on a transparent 128 x 128 canvas.</summary>
public static class Icons
{
    /// <summary>
    /// Sizes the bitmap only: the coordinates below are literals for 128 and don't scale with it.
    /// </summary>
    public const int Side = 128;

    private static SKPaint Fill() => new() { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Line(float width) => new()
    {
        Color = SKColors.White,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Gear(SKCanvas c)
    {
        using var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        const int teeth = 8;
        for (var i = 0; i < teeth * 4; i++)
        {
            // Each tooth: two points on the outer radius, two on the inner.
            var a = (i / (teeth * 4f)) * MathF.Tau - MathF.PI / 2;
            // The 32 points lie 11.25 degrees apart, starting at the top: point 0 is on radius 42,
            // points 1 and 2 on 54, point 3 on 42 again.
            var r = (i % 4) is 1 or 2 ? 54f : 42f;
            var p = new SKPoint(64 + r * MathF.Cos(a), 64 + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        // Under the even-odd rule a circle inside the outline becomes a hole.
        path.AddCircle(64, 64, 17);
        using var paint = Fill();
        c.DrawPath(path, paint);
    }

    public static void Help(SKCanvas c)
    {
        using var line = Line(14);
        using var path = new SKPath();
        // Sweeps clockwise from the left over the top to 50 degrees below the right; LineTo then
        // joins that end to the stem.
        path.AddArc(new SKRect(38, 20, 90, 72), 180, 230);
        path.LineTo(64, 80);
        path.LineTo(64, 86);
        c.DrawPath(path, line);
        using var fill = Fill();
        c.DrawCircle(64, 108, 9, fill);
    }

    public static void Close(SKCanvas c)
    {
        using var line = Line(14);
        c.DrawLine(34, 34, 94, 94, line);
        c.DrawLine(94, 34, 34, 94, line);
    }

    public static void Music(SKCanvas c, bool on)
    {
        using var fill = Fill();
        using var stem = Line(9);
        c.Save();
        // Tilts the head about its own centre; Restore keeps the stems and beam unrotated.
        c.RotateDegrees(-20, 44, 96);
        c.DrawOval(44, 96, 17, 12, fill);
        c.Restore();
        c.Save();
        c.RotateDegrees(-20, 92, 84);
        c.DrawOval(92, 84, 17, 12, fill);
        c.Restore();
        c.DrawLine(58, 92, 58, 30, stem);
        c.DrawLine(106, 80, 106, 20, stem);
        using var beam = new SKPath();
        beam.MoveTo(54, 24);
        beam.LineTo(110, 12);
        beam.LineTo(110, 30);
        beam.LineTo(54, 42);
        beam.Close();
        c.DrawPath(beam, fill);
        if (!on) Slash(c);
    }

    public static void Sound(SKCanvas c, bool on)
    {
        using var fill = Fill();
        using var body = new SKPath();
        body.MoveTo(18, 48);
        body.LineTo(40, 48);
        body.LineTo(66, 24);
        body.LineTo(66, 104);
        body.LineTo(40, 80);
        body.LineTo(18, 80);
        body.Close();
        c.DrawPath(body, fill);
        using var line = Line(9);
        if (on)
        {
            // Starting at -50 and sweeping 100 centres both waves on the rightward direction.
            c.DrawArc(new SKRect(58, 42, 88, 86), -50, 100, false, line);
            c.DrawArc(new SKRect(58, 24, 110, 104), -50, 100, false, line);
        }
        else
        {
            c.DrawLine(82, 48, 110, 80, line);
            c.DrawLine(110, 48, 82, 80, line);
        }
    }

    // A diagonal bar across the icon, cut out of what is beneath so it reads at small sizes.
    private static void Slash(SKCanvas c)
    {
        using var cut = Line(24);
        // Clear ignores the paint's colour and erases, so this must precede the white bar; widths
        // 24 and 10 leave a 7-pixel gap on each side.
        cut.BlendMode = SKBlendMode.Clear;
        c.DrawLine(20, 20, 108, 108, cut);
        using var line = Line(10);
        c.DrawLine(20, 20, 108, 108, line);
    }
}
