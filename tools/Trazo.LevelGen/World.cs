using System.Numerics;

namespace Trazo.LevelGen;

/// <summary>
/// The game draws each picture as a 4.4 x 4.4 world-unit square centred at (0, 0.6); the camera
/// shows 10 units of height with y up, so the buttons fit below and the brand name above.
/// </summary>
public static class World
{
    public const double LogoX = 0.0, LogoY = 0.6, LogoSize = 4.4;
    public const int PictureSize = 512;
    public const double PixelsPerUnit = PictureSize / LogoSize;

    public static WorldPoint FromPicture(Vector2 p) => new(
        Math.Round(LogoX - LogoSize / 2 + p.X / PictureSize * LogoSize, 3),
        Math.Round(LogoY + LogoSize / 2 - p.Y / PictureSize * LogoSize, 3));

    public static Vector2 ToPicture(WorldPoint w) => new(
        (float)((w.X - LogoX + LogoSize / 2) / LogoSize * PictureSize),
        (float)((LogoY + LogoSize / 2 - w.Y) / LogoSize * PictureSize));
}
