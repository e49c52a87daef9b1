using SkiaSharp;

namespace Trazo.Desktop.WebView;

/// <summary>Turns the browser's encoded frames into RGBA rows, off the main thread.</summary>
public static class FrameDecoder
{
    public static (byte[] Rgba, int Width, int Height)? Decode(ReadOnlySpan<byte> encoded)
    {
        using var data = SKData.CreateCopy(encoded);
        using var source = SKImage.FromEncodedData(data);
        if (source is null || source.Width <= 0 || source.Height <= 0) return null;
        var info = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Every byte is written by the read below: no need to clear a large array first.
        var rgba = GC.AllocateUninitializedArray<byte>(info.BytesSize);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                if (!source.ReadPixels(info, (nint)p, info.RowBytes, 0, 0)) return null;
            }
        }
        return (rgba, info.Width, info.Height);
    }
}
