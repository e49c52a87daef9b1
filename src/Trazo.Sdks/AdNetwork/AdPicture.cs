namespace Trazo.Sdks.AdNetwork;

/// <summary>A creative's picture, decoded to RGBA bytes (4 per pixel, rows top to bottom).</summary>
public sealed record AdPicture(byte[] Rgba, int Width, int Height);
