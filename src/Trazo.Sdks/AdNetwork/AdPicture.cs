using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;

namespace Trazo.Sdks.AdNetwork;

/// <summary>A creative's picture, decoded to RGBA bytes (4 per pixel, rows top to bottom).</summary>
public sealed record AdPicture(byte[] Rgba, int Width, int Height)
{
    /// <summary>
    /// Puts the pixels into a surface's picture (main thread), laid in by <paramref name="fit"/> over
    /// <paramref name="matte"/>, so the creative keeps its shape at every window shape; the bytes
    /// are shared, never written.
    /// </summary>
    public SurfacePicture ShowIn(PictureFit fit, SurfacePicture? picture = null, Color matte = default)
    {
        picture ??= new SurfacePicture();
        picture.Update(Rgba, Width, Height);
        picture.Fit = fit;
        picture.Matte = matte;
        return picture;
    }
}
