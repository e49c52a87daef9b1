/*
 * Draws one accented sample at five sizes with GameFont, then with a raylib font loaded from the
 * same file, base size and code points, and compares the two screenshots pixel by pixel. The body
 * goes through InProcessWindow.Run because fonts keep their atlas in the window's GL context, so
 * TestWindow.Open has to come before either load. Capture fixes the layout and takes only the draw
 * call as a parameter, which leaves the font as the one thing that varies.
 */
using System.Numerics;
using Raylib_cs;
using Trazo.Engine.Logging;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Tests.Window;

/// <summary>The game's compact font against raylib's own loader of the same file: the same pixels, less memory.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontTests(XvfbDisplay xvfb)
{
    private const string Sample = "¿Añadimos el trazo? ¡Sí! … “ÁÉÍÓÚ ü” – 12€";

    [WindowFact]
    public void Text_draws_the_same_pixels_as_raylibs_loader_from_a_one_channel_atlas_without_glyph_copies() => InProcessWindow.Run(() =>
    {
        var path = FontFinder.Find();
        Assert.NotNull(path);
        TestWindow.Open(xvfb);
        var log = new MemoryLog();
        using var font = GameFont.Load(log, path);
        Assert.Equal(path, font.Path);
        Assert.Equal(PixelFormat.UncompressedGrayscale, font.Atlas.Format);
        Assert.True(font.Atlas.Mipmaps > 1);
        Assert.Equal(0, font.ResidentGlyphImages);

        var reference = LoadFontEx(path!, GameFont.BaseSize, GameFont.Codepoints, GameFont.Codepoints.Length);
        try
        {
            // LoadFontEx leaves its atlas without mipmaps, so they are added here to let small
            // sizes sample alike in both fonts.
            GenTextureMipmaps(ref reference.Texture);
            SetTextureFilter(reference.Texture, TextureFilter.Trilinear);
            var ours = Capture((text, at, size, color) => font.Draw(text, at, size, color));
            var theirs = Capture((text, at, size, color) => DrawTextEx(reference, text, at, size, 0, color));

            // Two blank frames would also match, so enough dark pixels must exist before the
            // comparison means anything.
            var inked = ours.Count(0, 0, ours.Width, ours.Height, c => c.R < 200);
            Assert.True(inked > 2000, $"only {inked} dark pixels: the text was not drawn");
            var differing = 0;
            for (var y = 0; y < ours.Height; y++)
                for (var x = 0; x < ours.Width; x++)
                    if (!Screenshot.Near(ours[x, y], theirs[x, y], 1)) differing++;
            Assert.Equal(0, differing);
            Assert.Equal(MeasureTextEx(reference, Sample, 30, 0).X, font.Measure(Sample, 30), 3);
        }
        finally
        {
            UnloadFont(reference);
        }
    });

    private static Screenshot Capture(Action<string, Vector2, float, Raylib_cs.Color> draw) => Screenshot.OfFrame(() =>
    {
        ClearBackground(Raylib_cs.Color.White);
        // Small sizes read the mipmaps, the base size the atlas as it is, a big one magnifies it.
        var y = 10f;
        foreach (var size in new[] { 11f, 18f, 30f, 96f, 150f })
        {
            draw(Sample, new Vector2(8, y), size, new Raylib_cs.Color(20, 40, 90, 255));
            // The tops fall at 10, 23.75, 46.25, 83.75 and 203.75.
            y += size * 1.25f;
        }
    });
}
