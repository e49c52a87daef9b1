namespace Trazo.Ads.House;

/// <summary>Where the house pages' close buttons and countdown go on a screen of a given size.</summary>
public static class HouseCloseLayout
{
    /// <summary>
    /// The close buttons' side and anchored position (of their centre, y up from the top-left
    /// anchor), and the countdown's font size, in screen pixels. The side is a tenth (landscape) or
    /// a sixteenth (portrait) of the height, centred on the top bar (h / 24 or h / 32 down). Across,
    /// h / 32 (portrait) would put the button's edge on the window's edge, and h / 32 + 45
    /// (landscape) past it on a tall screen, so the button stays an eighth of its side inside. The
    /// font is a sixtieth of the height, but never so small that the digits cannot be read (a window
    /// can be far shorter than a phone's screen).
    /// </summary>
    public static (int Side, int X, int Y, int Font) For(int w, int h)
    {
        var (side, x, y) = h < w ? (h / 10, h / 32 + 45, -(h / 24)) : (h / 16, h / 32, -(h / 32));
        var inside = side / 2 + Math.Max(4, side / 8);
        var font = Math.Max(h / 60, Math.Min(ReadableFont, side / 2));
        return (side, Math.Max(x, inside), y, font);
    }

    // Screen pixels: digits about 13 pixels tall.
    private const int ReadableFont = 18;
}
