/*
 * Holds an immutable colour whose operations return new values without clamping the result.
 */
namespace Trazo.Engine.Widgets;

/// <summary>A colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White { get; } = new(1, 1, 1);
    public static Color Black { get; } = new(0, 0, 0);
    public static Color Clear { get; } = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException($"not a colour: {hex}");
        // Reads two hex digits from index i: in "#FF8000", Byte(2) takes "80", which is 128 / 255,
        // about 0.5.
        float Byte(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Color(Byte(0), Byte(2), Byte(4), h.Length == 8 ? Byte(6) : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public Color Times(Color o) => new(R * o.R, G * o.G, B * o.B, A * o.A);

    /// <summary>
    /// Alpha stays as it is, so darkening does not change transparency.
    /// </summary>
    public Color Darker(float f) => new(R * f, G * f, B * f, A);
}
