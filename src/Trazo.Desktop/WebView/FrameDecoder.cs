using SkiaSharp;

namespace Trazo.Desktop.WebView;

/// <summary>Turns the browser's encoded frames into RGBA rows, off the main thread.</summary>
public static class FrameDecoder
{
    /// <summary>
    /// Decodes into a buffer from <paramref name="rent"/> (given the length it needs); one that is
    /// not filled goes back through <paramref name="giveBack"/>.
    /// </summary>
    public static (byte[] Rgba, int Width, int Height)? Decode(ReadOnlySpan<byte> encoded, Func<int, byte[]> rent, Action<byte[]> giveBack)
    {
        using var data = SKData.CreateCopy(encoded);
        using var source = SKImage.FromEncodedData(data);
        if (source is null || source.Width <= 0 || source.Height <= 0) return null;
        var info = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = rent(info.BytesSize);
        bool read;
        unsafe
        {
            fixed (byte* p = rgba)
            {
                read = source.ReadPixels(info, (nint)p, info.RowBytes, 0, 0);
            }
        }
        if (read) return (rgba, info.Width, info.Height);
        giveBack(rgba);
        return null;
    }
}
