/*
 * Holds the colour sets for the logos as a fixed table, built once when the class is first used.
 * In each entry Ink is the darkest colour and Soft the lightest; Palette.UnderInk and
 * Palette.OnSoft rely on that order when they compare brightness, so a new entry must keep it.
 */
using SkiaSharp;

namespace Trazo.LevelGen;

public static class Palettes
{
    /// <summary>
    /// Parse throws on a malformed string, and inside the static table that makes the first use of
    /// the class fail.
    /// </summary>
    private static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// The arguments are name, Ink, Accent, Second, Soft. Contrast with Soft decides what OnSoft
    /// may return: lagoon's Accent and Second both differ from it by over 0.3, so either can come
    /// up, while midnight's Second differs by only about 0.05, so Accent is used.
    /// </summary>
    public static readonly IReadOnlyList<Palette> All =
    [
        new("lagoon", C("#0F4C5C"), C("#F26B5B"), C("#2BB3A3"), C("#E6F4F1")),
        new("harbour", C("#1B2A49"), C("#F2B134"), C("#4F7CAC"), C("#EEF2F8")),
        new("forest", C("#1E4D2B"), C("#9BC53D"), C("#E8A33D"), C("#EEF6E2")),
        new("plum", C("#4A1942"), C("#E86A92"), C("#F7B267"), C("#F8E9F0")),
        new("ember", C("#7A1F1F"), C("#F28C28"), C("#F6C445"), C("#FDF0E1")),
        new("glacier", C("#234E70"), C("#5FB3D9"), C("#A6E1FA"), C("#EAF6FC")),
        new("orchard", C("#3D2C1E"), C("#D1495B"), C("#66A182"), C("#FBEFE3")),
        new("violet", C("#2E1F5E"), C("#8E6CEF"), C("#F5A3C7"), C("#F0EBFD")),
        new("citrus", C("#264027"), C("#F4A300"), C("#B5D99C"), C("#FFF6DC")),
        new("coral", C("#2D3047"), C("#FF6F59"), C("#43AA8B"), C("#FFF0EB")),
        new("slate", C("#2F3E46"), C("#E07A5F"), C("#81B29A"), C("#EEF1EF")),
        new("berry", C("#3C1642"), C("#086375"), C("#1DD3B0"), C("#E9F9F5")),
        new("sand", C("#5B3A29"), C("#2A9D8F"), C("#E9C46A"), C("#FAF3E3")),
        new("midnight", C("#14213D"), C("#FCA311"), C("#E5E5E5"), C("#F1F3F8")),
        new("rose", C("#6B2737"), C("#F08A4B"), C("#F4D35E"), C("#FCEDEA")),
        new("moss", C("#344E41"), C("#A3B18A"), C("#DDA15E"), C("#F0F3EA")),
        new("ocean", C("#03396C"), C("#00B4D8"), C("#FF9F1C"), C("#E5F5FB")),
        new("cocoa", C("#3E2723"), C("#C0392B"), C("#F5B041"), C("#F9EEE7")),
        new("mint", C("#1D3557"), C("#2EC4B6"), C("#E63946"), C("#E8F7F5")),
        new("dusk", C("#3B1F2B"), C("#DB162F"), C("#F4B942"), C("#FAEDEE")),
        new("jade", C("#00453A"), C("#00A676"), C("#F7C548"), C("#E3F4EE")),
        new("ink", C("#222222"), C("#E4572E"), C("#29335C"), C("#F3F1EC")),
        new("lilac", C("#462255"), C("#FF8811"), C("#9DD9D2"), C("#F4EEF7")),
        new("cobalt", C("#0B3954"), C("#BFD7EA"), C("#FF5A5F"), C("#E9F1F7")),
    ];
}
