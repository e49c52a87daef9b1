using System.Drawing;
using System.Numerics;

namespace Trazo.Sdks.AdNetwork;

/// <summary>Where a banner of the standard size sits: scaled to the screen like the game's own layout.</summary>
public static class BannerPlacement
{
    public const float Width = 320;
    public const float Height = 50;

    public static RectangleF BottomCentre(Vector2 screen, float scale) =>
        new((screen.X - Width * scale) / 2, screen.Y - Height * scale, Width * scale, Height * scale);

    public static RectangleF TopCentre(Vector2 screen, float scale) =>
        new((screen.X - Width * scale) / 2, 0, Width * scale, Height * scale);
}
