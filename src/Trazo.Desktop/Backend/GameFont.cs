using System.Numerics;
using Raylib_cs;
using Trazo.Engine.Logging;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>The text font: a system TTF with Latin-1 (ñ, á, ¿, ¡ ...), or raylib's own as a last resort.</summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled when drawn.</summary>
    public const int BaseSize = 96;

    /// <summary>Latin-1 (ñ á é í ó ú ü ¿ ¡) and the typographic marks texts use (… – — ‘ ’ “ ” • €).</summary>
    public static readonly int[] Codepoints =
        [.. Enumerable.Range(32, 255 - 32 + 1), 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC];

    private readonly Font _font;
    private readonly bool _owned;

    private GameFont(Font font, bool owned, string? path)
    {
        _font = font;
        _owned = owned;
        Path = path;
    }

    /// <summary>The loaded file, or null for the built-in fallback.</summary>
    public string? Path { get; }

    /// <summary>Needs an open window (the glyph atlas is a texture).</summary>
    public static GameFont Load(ILog log, string? path = null)
    {
        path ??= FontFinder.Find();
        if (path is not null)
        {
            var font = LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                GenTextureMipmaps(ref font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                log.Info($"Font: {path}");
                return new GameFont(font, owned: true, path);
            }
            log.Warning($"Font could not be loaded: {path}");
        }
        log.Warning("No TTF font found (install fonts-dejavu-core); using the built-in font, without accents");
        return new GameFont(GetFontDefault(), owned: false, null);
    }

    public float Spacing(float size) => Path is null ? size / 10 : 0;

    public float Measure(string text, float size) => MeasureTextEx(_font, text, size, Spacing(size)).X;

    public void Draw(string text, Vector2 position, float size, Color color) =>
        DrawTextEx(_font, text, position, size, Spacing(size), color);

    public void Dispose()
    {
        if (_owned) UnloadFont(_font);
    }
}
