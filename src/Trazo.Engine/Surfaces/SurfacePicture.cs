using System.Drawing;
using Trazo.Engine.Rendering;
using Color = Trazo.Engine.Widgets.Color;

namespace Trazo.Engine.Surfaces;

/// <summary>How a picture meets a rectangle of another shape.</summary>
public enum PictureFit
{
    /// <summary>Fills the rectangle, shape or not: for pixels made at the rectangle's size (a page's frame).</summary>
    Stretch,

    /// <summary>Whole and unstretched, centred, as large as fits; the <see cref="SurfacePicture.Matte"/> shows round it.</summary>
    Contain,

    /// <summary>Unstretched, centred, filling the rectangle; what overhangs is cut off.</summary>
    Cover,
}

/// <summary>
/// Pixels a surface shows filling its rectangle (a page, an ad's creative): straight RGBA, 8 bits
/// a channel, rows top to bottom. Main thread only: an owner working on another thread hands its
/// pixels over with <see cref="Game.MainThread"/> and updates there, so the window never reads a
/// half-written picture. <see cref="Version"/> goes up with each update; the window uploads the
/// texture again only when it changes.
/// </summary>
public sealed class SurfacePicture
{
    private byte[] _pixels = [];
    private PictureFit _fit;
    private Color _matte = Color.Clear;
    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>0 until the first <see cref="Update"/>; then one more per update.</summary>
    public int Version { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>How the pixels are laid into the surface's rectangle.</summary>
    public PictureFit Fit
    {
        get => _fit;
        set
        {
            if (DrawnField.Set(ref _fit, value)) Changed?.Invoke();
        }
    }

    /// <summary>Drawn over the whole rectangle beneath the pixels, where a contained picture leaves room; clear draws nothing.</summary>
    public Color Matte
    {
        get => _matte;
        set
        {
            if (DrawnField.Set(ref _matte, value)) Changed?.Invoke();
        }
    }

    /// <summary>Told of every change to what the picture shows; the surface showing it sets this.</summary>
    internal Action? Changed { get; set; }

    /// <summary>
    /// Every pixel is fully opaque, so nothing beneath the picture shows through it (found once per
    /// update, when first asked).
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion != Version)
            {
                _opaque = Version > 0 && AllOpaque(_pixels);
                _opaqueVersion = Version;
            }
            return _opaque;
        }
    }

    /// <summary>The current pixels, <see cref="Width"/> x <see cref="Height"/> x 4 bytes.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>
    /// Replaces the pixels. The picture keeps <paramref name="rgba"/> itself rather than a copy:
    /// the caller must not write to the array while it is the picture's, until the next update.
    /// </summary>
    public void Update(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} x {height} pixels");
        // A short buffer would let the window read past the array's end when it uploads the texture.
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException($"{rgba.Length} bytes do not hold {width} x {height} RGBA pixels", nameof(rgba));
        _pixels = rgba;
        Width = width;
        Height = height;
        Version++;
        Changed?.Invoke();
    }

    private static bool AllOpaque(byte[] rgba)
    {
        // The alpha byte is the top one of each pixel read as a little-endian word.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var mask = new System.Numerics.Vector<uint>(alpha);
        var i = 0;
        for (; i + System.Numerics.Vector<uint>.Count <= words.Length; i += System.Numerics.Vector<uint>.Count)
            if ((new System.Numerics.Vector<uint>(words[i..]) & mask) != mask) return false;
        for (; i < words.Length; i++)
            if ((words[i] & alpha) != alpha) return false;
        return true;
    }

    /// <summary>
    /// Where the pixels go in <paramref name="rect"/> by <see cref="Fit"/>: the part of the picture
    /// drawn (in its pixels) and where it lands (in the rectangle's units). Recomputed at every draw,
    /// so a resized rectangle keeps the picture's shape.
    /// </summary>
    public (RectangleF Source, RectangleF Target) Place(RectangleF rect)
    {
        var whole = new RectangleF(0, 0, Width, Height);
        if (Fit == PictureFit.Stretch || Width <= 0 || Height <= 0 || rect.Width <= 0 || rect.Height <= 0) return (whole, rect);
        var pictureShape = (float)Width / Height;
        var rectShape = rect.Width / rect.Height;
        if (Fit == PictureFit.Contain)
        {
            var scale = Math.Min(rect.Width / Width, rect.Height / Height);
            var (w, h) = (Width * scale, Height * scale);
            return (whole, new RectangleF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h));
        }
        // Cover: the middle of the picture with the rectangle's shape.
        if (pictureShape > rectShape)
        {
            var w = Height * rectShape;
            return (new RectangleF((Width - w) / 2, 0, w, Height), rect);
        }
        var hh = Width / rectShape;
        return (new RectangleF(0, (Height - hh) / 2, Width, hh), rect);
    }
}
