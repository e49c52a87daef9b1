/*
 * Holds a picture as a grid of colours in managed memory, so that window tests can check what was
 * drawn. Load and OfFrame each obtain a native image, pass it to From, which copies the pixels out
 * one by one, and release it even when that throws. The comparisons work on the copy and need no
 * window, whereas OfFrame must run where the window's drawing context is current.
 */
using Raylib_cs;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

using Trazo.Platform.WebView;

namespace Trazo.Desktop.Tests.Window;

/// <summary>The pixels of a PNG the host wrote, decoded without a window.</summary>
public sealed class Screenshot
{
    private readonly Color[,] _pixels;

    private Screenshot(Color[,] pixels) => _pixels = pixels;

    public int Width => _pixels.GetLength(0);

    public int Height => _pixels.GetLength(1);

    public Color this[int x, int y] => _pixels[x, y];

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            // LoadImage reports a file it can't read as an empty image, not as an exception, so
            // the width is what reveals the failure.
            if (image.Width <= 0) throw new InvalidDataException($"not a picture: {path}");
            return From(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Draws one frame with <paramref name="draw"/> and reads it back before it is shown;
    /// <paramref name="keep"/> sees the picture read (to write it out) before it is released.
    /// </summary>
    public static Screenshot OfFrame(Action draw, Action<Image>? keep = null)
    {
        Raylib.BeginDrawing();
        draw();
        // Raylib batches draw calls; without this flush, shapes still waiting in the batch would
        // be missing from the pixels read next.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            keep?.Invoke(image);
            return From(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static Screenshot From(Image image)
    {
        var pixels = new Color[image.Width, image.Height];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                pixels[x, y] = Raylib.GetImageColor(image, x, y);
        return new Screenshot(pixels);
    }

    public static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>The share of a grid of the page frame's pixels that this picture shows where the page sits (<paramref name="at"/>, window pixels).</summary>
    public double Matching(WebViewFrame frame, System.Drawing.RectangleF at)
    {
        var matches = 0;
        var samples = 0;
        // Samples start 2 pixels in from the edges. A 90 x 70 frame is stepped by 10 both ways:
        // columns 2 to 82 and rows 2 to 62, so 9 x 7 = 63 samples.
        for (var y = 2; y < frame.Height - 2; y += Math.Max(1, frame.Height / 7))
            for (var x = 2; x < frame.Width - 2; x += Math.Max(1, frame.Width / 9))
            {
                var i = (y * frame.Width + x) * 4;
                samples++;
                if (Near(this[(int)at.X + x, (int)at.Y + y], new Color(frame.Rgba[i], frame.Rgba[i + 1], frame.Rgba[i + 2], (byte)255), 24)) matches++;
            }
        // A frame of 4 pixels or fewer in either direction yields no samples, and scores 0 instead
        // of dividing by zero.
        return samples == 0 ? 0 : matches / (double)samples;
    }

    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        var n = 0;
        // The far edges x1 and y1 are exclusive, and the area is clipped to the picture, so one
        // wholly outside counts 0.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (match(_pixels[x, y])) n++;
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<(byte, byte, byte)>();
        foreach (var c in _pixels) set.Add((c.R, c.G, c.B));
        return set.Count;
    }

    public bool SamePixels(Screenshot other)
    {
        if (other.Width != Width || other.Height != Height) return false;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (!_pixels[x, y].Equals(other._pixels[x, y])) return false;
        return true;
    }
}
