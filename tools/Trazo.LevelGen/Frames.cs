/*
 * Adds a randomly chosen badge shape to a logo, centred on the picture and filled with the
 * palette's soft colour. Add takes the shape and its sizes from the context's Rng, so its draws
 * affect later ones from the same generator, and returns the choice to the caller.
 */
using SkiaSharp;

namespace Trazo.LevelGen;

public enum Frame { None, Disc, Squircle, Hexagon, Ring }

/// <summary>The badge behind a logo; gives a family of motifs more faces.</summary>
public static class Frames
{
    public static Frame Add(LogoArt art, MotifContext ctx, params Frame[] allowed)
    {
        // None has no case below, so picking it adds nothing.
        var frame = ctx.Rng.Pick(allowed);
        var p = ctx.Palette;
        var c = Geo.Centre;
        switch (frame)
        {
            case Frame.Disc:
                art.Fill(Geo.Circle(c, ctx.Rng.Range(232, 246)), p.Soft);
                break;
            case Frame.Squircle:
                float side = ctx.Rng.Range(440, 470);
                art.Fill(Geo.RoundedRect(c, side, side, ctx.Rng.Range(70, 130)), p.Soft);
                break;
            case Frame.Hexagon:
                art.Fill(Geo.RegularPolygon(c, ctx.Rng.Range(240, 250), 6, ctx.Rng.Chance(0.5) ? 90 : 0), p.Soft);
                break;
            case Frame.Ring:
                art.Fill(Geo.Circle(c, 244), p.Soft);
                art.Line(Geo.Circle(c, 236), Blend(p.Soft, p.Second, 0.55f), 7, closed: true);
                break;
        }
        return frame;
    }

    /// <summary>
    /// Expects t from 0 (all a) to 1 (all b): 100 and 200 at 0.25 give 125. Input alpha is dropped
    /// and the result is opaque.
    /// </summary>
    public static SKColor Blend(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t));
}
