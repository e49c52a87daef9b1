/*
 * Converts float colour channels to bytes, rounding and clamping so out-of-range values cannot
 * wrap.
 */
using Trazo.Engine.Widgets;
using RColor = Raylib_cs.Color;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

internal static class RaylibColors
{
    /// <summary>
    /// The alpha argument scales only A: 0.5 * 0.5 * 255 = 63.75 becomes 64.
    /// </summary>
    public static RColor ToRaylib(this Color c, float alpha = 1f) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * alpha * 255), 0, 255));
}
