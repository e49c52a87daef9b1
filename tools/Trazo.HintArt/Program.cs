using SkiaSharp;

// Writes the faces of the hint button, one per hint stock (0 to 3), to content/ui (or the folder
// given). Same pixels on every run. The face is drawn at twice the button's 230 x 84 layout size;
// the button's label sits over the right part, the pips below it show the stock.
var outDir = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "content", "ui");
Directory.CreateDirectory(outDir);

const int W = 460, H = 168, Radius = 48, Shadow = 8;
var teal = SKColor.Parse("#1F9E89");
var grey = SKColor.Parse("#B8C1CA");
var amber = SKColor.Parse("#F2A541");

for (var stock = 0; stock <= 3; stock++)
{
    using var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var c = new SKCanvas(bmp))
    {
        c.Clear(SKColors.Transparent);
        var face = stock == 0 ? grey : teal;
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        fill.Color = Darker(face, 0.62f);
        c.DrawRoundRect(new SKRect(0, Shadow, W, H), Radius, Radius, fill);
        fill.Color = face;
        c.DrawRoundRect(new SKRect(0, 0, W, H - Shadow), Radius, Radius, fill);

        // A bulb on the left: the glass, its base and two bands.
        var glow = stock == 0 ? SKColors.White.WithAlpha(200) : amber;
        fill.Color = glow;
        c.DrawCircle(84, 64, 34, fill);
        using var neck = new SKPath();
        neck.MoveTo(62, 84);
        neck.LineTo(106, 84);
        neck.LineTo(98, 108);
        neck.LineTo(70, 108);
        neck.Close();
        c.DrawPath(neck, fill);
        fill.Color = SKColors.White;
        c.DrawRoundRect(new SKRect(68, 110, 100, 120), 4, 4, fill);
        c.DrawRoundRect(new SKRect(72, 124, 96, 132), 4, 4, fill);

        // Pips under the label: filled for each hint held.
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = SKColors.White };
        for (var i = 0; i < 3; i++)
        {
            var x = 286 + (i - 1) * 34;
            if (i < stock) c.DrawCircle(x, 128, 11, fill);
            else c.DrawCircle(x, 128, 9, ring);
        }
    }
    using var pixmap = bmp.PeekPixels();
    using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("PNG encoding failed");
    var path = Path.Combine(outDir, $"ayuda_{stock}.png");
    File.WriteAllBytes(path, data.ToArray());
    Console.WriteLine(path);
}
return 0;

static SKColor Darker(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Trazo.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
