/*
 * Turns a LogoArt into pixels and pixels into PNG bytes. Draw paints the shapes in list order, so
 * later ones cover earlier ones, and the complete flag selects which variant of the picture
 * appears. ToPath and AddContour convert each shape's points into a Skia path. The caller owns the
 * bitmap that Draw returns and must dispose of it after passing it to Png.
 */
using SkiaSharp;

namespace Trazo.LevelGen;

public static class Renderer
{
    public static SKBitmap Draw(LogoArt art, bool complete, int size = World.PictureSize)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        // Shapes use 512-pixel picture coordinates; at size 256 the scale is 0.5, which halves
        // stroke widths too.
        canvas.Scale(size / (float)World.PictureSize);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        foreach (var shape in art.Shapes)
        {
            if (shape.Show == Show.CompleteOnly && !complete) continue;
            if (shape.Show == Show.IncompleteOnly && complete) continue;
            using var path = ToPath(shape);
            // The fill goes first so that the outline, centred on the edge, is not half covered by
            // it.
            if (shape.Fill is { } f)
            {
                fill.Color = f;
                canvas.DrawPath(path, fill);
            }
            if (shape.Stroke is { } s)
            {
                stroke.Color = s;
                stroke.StrokeWidth = shape.Width;
                canvas.DrawPath(path, stroke);
            }
        }
        return bmp;
    }

    public static byte[] Png(SKBitmap bmp)
    {
        // The pixmap only views the bitmap's memory, so the bitmap must stay alive until encoding
        // is done.
        using var pixmap = bmp.PeekPixels() ?? throw new InvalidOperationException("bitmap has no pixels");
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    private static SKPath ToPath(Shape shape)
    {
        // Even-odd makes inner contours cut holes whichever way their points run; without holes,
        // winding also fills areas where the outline overlaps itself.
        var path = new SKPath { FillType = shape.Holes.Count > 0 ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
        AddContour(path, shape.Points, shape.Closed);
        foreach (var hole in shape.Holes) AddContour(path, hole, true);
        return path;
    }

    private static void AddContour(SKPath path, List<System.Numerics.Vector2> pts, bool closed)
    {
        // Needs at least one point; an empty list throws here.
        path.MoveTo(pts[0].X, pts[0].Y);
        for (int i = 1; i < pts.Count; i++) path.LineTo(pts[i].X, pts[i].Y);
        if (closed) path.Close();
    }
}
