namespace Trazo.Engine.Surfaces;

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

    /// <summary>0 until the first <see cref="Update"/>; then one more per update.</summary>
    public int Version { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The current pixels, <see cref="Width"/> x <see cref="Height"/> x 4 bytes.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>
    /// Replaces the pixels. The picture keeps <paramref name="rgba"/> itself rather than a copy:
    /// the caller must not write to the array afterwards.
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
    }
}
