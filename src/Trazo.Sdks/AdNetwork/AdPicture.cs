using Trazo.Engine.Surfaces;

namespace Trazo.Sdks.AdNetwork;

/// <summary>A creative's picture, decoded to RGBA bytes (4 per pixel, rows top to bottom).</summary>
public sealed record AdPicture(byte[] Rgba, int Width, int Height)
{
    /// <summary>Puts the pixels into a surface's picture (main thread); the bytes are shared, never written.</summary>
    public SurfacePicture ShowIn(SurfacePicture? picture = null)
    {
        picture ??= new SurfacePicture();
        picture.Update(Rgba, Width, Height);
        return picture;
    }
}
