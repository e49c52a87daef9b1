/*
 * Samples levels across the whole list and tiles them, four to a row, into one PNG. Each cell
 * holds the incomplete picture, the complete one to its right and a caption beneath. Markers go
 * over the incomplete picture only: filled red dots for targets, blue rings for the rest.
 */
using SkiaSharp;

namespace Trazo.LevelGen;

/// <summary>A review sheet: for a spread of levels, the incomplete logo with its markers beside the complete one.</summary>
public static class ContactSheet
{
    public static void Write(string path, IReadOnlyList<BuiltLevel> levels, int count = 24)
    {
        const int thumb = 200, pad = 10, label = 22, perRow = 4;
        // Spreads the picks evenly with both ends included: for 100 levels and 24 picks, the
        // second is index 4 (4.3 rounded) and the last 99. A list shorter than count repeats
        // levels. Needs a non-empty list and a count of at least 2, as count - 1 is the divisor.
        var picks = Enumerable.Range(0, count).Select(i => levels[(int)Math.Round(i * (levels.Count - 1) / (double)(count - 1))]).ToList();
        // Rounds up so a partly filled last row still gets space: 25 picks take 7 rows.
        int rows = (picks.Count + perRow - 1) / perRow;
        int cellW = thumb * 2 + pad * 3, cellH = thumb + label + pad * 2;
        using var sheet = new SKBitmap(cellW * perRow, cellH * rows);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xF4, 0xF4, 0xF0));
        using var font = new SKFont(SKTypeface.Default, 15);
        using var text = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true };
        using var target = new SKPaint { Color = new SKColor(0xE0, 0x20, 0x40, 0xC0), IsAntialias = true };
        using var hint = new SKPaint { Color = new SKColor(0x20, 0x60, 0xE0, 0xC0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
        for (int i = 0; i < picks.Count; i++)
        {
            var b = picks[i];
            float x = (i % perRow) * cellW + pad, y = (i / perRow) * cellH + pad;
            using (var inc = Renderer.Draw(b.Art, false, thumb)) canvas.DrawBitmap(inc, x, y);
            using (var com = Renderer.Draw(b.Art, true, thumb)) canvas.DrawBitmap(com, x + thumb + pad, y);
            float scale = thumb / (float)World.PictureSize;
            foreach (var m in b.Level.Points)
            {
                // Goes from level to picture coordinates, then shrinks to thumbnail size; the
                // cell's offset is added when drawing.
                var q = World.ToPicture(m.At) * scale;
                if (m.Tag == Marker.Target) canvas.DrawCircle(x + q.X, y + q.Y, 4, target);
                else canvas.DrawCircle(x + q.X, y + q.Y, 7, hint);
            }
            canvas.DrawText($"{b.Level.Index} {b.Level.Brand} ({b.Level.Motif}) {b.Level.Required}/{b.Level.Targets.Count()}",
                x, y + thumb + label - 4, font, text);
        }
        using var outStream = File.Create(path);
        sheet.Encode(outStream, SKEncodedImageFormat.Png, 100);
    }
}
