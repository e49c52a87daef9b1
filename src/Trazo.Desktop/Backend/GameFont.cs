using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trazo.Engine.Logging;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>The text font: a system TTF with Latin-1 (ñ, á, ¿, ¡ ...), or raylib's own as a last resort.</summary>
/// <remarks>
/// Only what drawing needs stays resident: the atlas holds one coverage byte per pixel (raylib's own
/// loader uploads a white channel beside it and keeps a copy of every glyph in memory besides), and the
/// glyph bitmaps are released once packed. With a software renderer the texture lives in our memory.
/// </remarks>
public sealed partial class GameFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled when drawn.</summary>
    public const int BaseSize = 96;

    /// <summary>Space around each glyph in the atlas, as raylib's loader leaves, so filtering does not bleed.</summary>
    private const int Padding = 4;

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

    /// <summary>The glyph atlas as uploaded (its pixel format tells whether the compact form was taken).</summary>
    public Texture2D Atlas => _font.Texture;

    /// <summary>Glyph bitmaps still held in memory besides the atlas (none once loaded).</summary>
    public unsafe int ResidentGlyphImages
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _font.GlyphCount; i++)
                if (_font.Glyphs[i].Image.Data != null) n++;
            return n;
        }
    }

    /// <summary>Needs an open window (the glyph atlas is a texture).</summary>
    public static GameFont Load(ILog log, string? path = null)
    {
        path ??= FontFinder.Find();
        if (path is not null)
        {
            if (LoadCompact(path, log) is { } font && IsFontValid(font) && font.GlyphCount > 0)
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

    /// <summary>
    /// raylib's TTF loading step by step: rasterise, pack (the same packing as its own loader, so the
    /// text looks the same), upload the coverage alone, then free the glyph bitmaps.
    /// </summary>
    private static unsafe Font? LoadCompact(string path, ILog log)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Font could not be read: {path}: {e.Message}");
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
            glyphs = LoadFontData(data, file.Length, BaseSize, codepoints, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;

        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, Padding, 0);
        for (var i = 0; i < Codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
        };
        if (atlas.Data == null || recs == null)
        {
            UnloadImage(atlas);
            UnloadFont(font);
            return null;
        }
        font.Texture = UploadCoverage(atlas);
        UnloadImage(atlas);
        if (!IsTextureValid(font.Texture))
        {
            UnloadFont(font);
            return null;
        }
        return font;
    }

    /// <summary>
    /// The atlas comes as white plus coverage (two bytes a pixel); the GPU gets the coverage alone
    /// and reads it back as white with that alpha, the same colours as before in half the memory.
    /// Where the swizzle cannot be set, the two-channel atlas goes up as raylib's loader would.
    /// </summary>
    private static unsafe Texture2D UploadCoverage(Image grayAlpha)
    {
        if (grayAlpha.Format != PixelFormat.UncompressedGrayAlpha) return LoadTextureFromImage(grayAlpha);
        // In place: each coverage byte moves to an index no greater than its own, so none is overwritten
        // before it is read; the buffer's first half then is the one-channel picture.
        var pixels = grayAlpha.Width * grayAlpha.Height;
        var data = (byte*)grayAlpha.Data;
        for (var i = 0; i < pixels; i++) data[i] = data[2 * i + 1];
        var texture = LoadTextureFromImage(new Image
        {
            Data = data,
            Width = grayAlpha.Width,
            Height = grayAlpha.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        });
        if (!IsTextureValid(texture) || SwizzleToAlpha(texture.Id)) return texture;
        // No swizzle here: the coverage goes up as alpha of a white two-channel picture after all.
        UnloadTexture(texture);
        for (var i = pixels - 1; i >= 0; i--)
        {
            data[2 * i + 1] = data[i];
            data[2 * i] = 255;
        }
        return LoadTextureFromImage(grayAlpha);
    }

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlTextureSwizzleG = 0x8E43;
    private const int GlTextureSwizzleB = 0x8E44;
    private const int GlTextureSwizzleA = 0x8E45;
    private const int GlRed = 0x1903;
    private const int GlOne = 1;
    private const int GlNoError = 0;

    /// <summary>Makes a one-channel texture sample as (1, 1, 1, red): glyph coverage as alpha.</summary>
    private static bool SwizzleToAlpha(uint texture)
    {
        try
        {
            // Clear errors left by earlier calls, so the check below reads ours.
            for (var i = 0; i < 8 && GlGetError() != GlNoError; i++) { }
            GlBindTexture(GlTexture2D, texture);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleR, GlOne);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleG, GlOne);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleB, GlOne);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleA, GlRed);
            var ok = GlGetError() == GlNoError;
            GlBindTexture(GlTexture2D, 0);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The context GLFW made current is reached through the system's GL dispatch library.
    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GlGetError();
}
