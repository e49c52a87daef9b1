using System.Drawing;

namespace Trazo.Platform.WebView;

/// <summary>A view's distances from the window's edges, in screen pixels.</summary>
public readonly record struct WebViewMargins(int Left, int Top, int Right, int Bottom)
{
    /// <summary>The page's place on a screen of this size; never negative, even with margins wider than the screen.</summary>
    public RectangleF Rect(float screenWidth, float screenHeight)
    {
        var x = Math.Clamp(Left, 0, screenWidth);
        var y = Math.Clamp(Top, 0, screenHeight);
        var w = Math.Max(0, screenWidth - x - Math.Max(0, Right));
        var h = Math.Max(0, screenHeight - y - Math.Max(0, Bottom));
        return new RectangleF(x, y, w, h);
    }
}
