using SkiaSharp;

namespace Trazo.AdCreatives;

/// <summary>One invented app: its picture name, colours and the emblem drawn on both pictures.</summary>
/// <param name="Emblem">Draws the emblem centred on (0, 0) within a radius of 100.</param>
internal sealed record Creative(string Name, SKColor Background, SKColor Band, SKColor Accent, Action<SKCanvas, Paints> Emblem);

/// <summary>The fill paints an emblem draws with, one per colour role.</summary>
internal sealed class Paints(Creative creative) : IDisposable
{
    public SKPaint Accent { get; } = Fill(creative.Accent);

    public SKPaint Light { get; } = Fill(SKColors.White);

    public SKPaint Dark { get; } = Fill(creative.Background);

    public SKPaint Band { get; } = Fill(creative.Band);

    public SKPaint Stroke(SKColor color, float width) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, Color = color };

    public void Dispose()
    {
        Accent.Dispose();
        Light.Dispose();
        Dark.Dispose();
        Band.Dispose();
    }

    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };
}
