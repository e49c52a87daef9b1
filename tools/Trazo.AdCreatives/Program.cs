using SkiaSharp;
using Trazo.AdCreatives;

// Writes the pictures of the local ad network's creatives (invented apps) into the ad server's site,
// src/Trazo.AdServer/site/red/creatives (or the folder given): NAME-banner.png (640 x 100, for the
// 320 x 50 banner at twice its size) and NAME-full.png (360 x 640, for full-screen ads). Same pixels
// on every run. The pictures carry no text: the ads write their own title and call to action.
var outDir = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "src", "Trazo.AdServer", "site", "red", "creatives");
Directory.CreateDirectory(outDir);

const int MaxBytes = 40 * 1024;
Creative[] creatives =
[
    new("kettle-quest", SKColor.Parse("#16505A"), SKColor.Parse("#1F6B75"), SKColor.Parse("#E07B39"), Emblems.Kettle),
    new("lingo-lantern", SKColor.Parse("#1C2A4A"), SKColor.Parse("#2D4170"), SKColor.Parse("#F5C542"), Emblems.Lantern),
    new("pebble-pilot", SKColor.Parse("#3B8FD1"), SKColor.Parse("#8A949C"), SKColor.Parse("#F2F0E6").WithAlpha(255), Emblems.Plane),
    new("marea-match", SKColor.Parse("#0E7C86"), SKColor.Parse("#7FD6CF"), SKColor.Parse("#FF7A6B"), Emblems.Gems),
    new("budget-burrow", SKColor.Parse("#2E6B3A"), SKColor.Parse("#6B4A2E"), SKColor.Parse("#E8B93A"), Emblems.Burrow),
];

var failed = false;
foreach (var creative in creatives)
{
    failed |= !Write(creative, "banner", 640, 100, Banner);
    failed |= !Write(creative, "full", 360, 640, Full);
}

return failed ? 1 : 0;

bool Write(Creative creative, string kind, int width, int height, Action<SKCanvas, Creative, Paints, int, int> draw)
{
    using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bitmap))
    using (var paints = new Paints(creative))
    {
        canvas.Clear(creative.Background);
        draw(canvas, creative, paints, width, height);
    }

    using var pixmap = bitmap.PeekPixels();
    using var png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
        ?? throw new InvalidOperationException("PNG encoding failed");
    var path = Path.Combine(outDir, $"{creative.Name}-{kind}.png");
    File.WriteAllBytes(path, png.ToArray());
    Console.WriteLine($"{path} ({png.Size} bytes)");
    if (png.Size > MaxBytes)
    {
        Console.Error.WriteLine($"{path} is larger than {MaxBytes} bytes: simplify its art");
        return false;
    }

    return true;
}

// A diagonal band behind the emblem, the emblem in the upper part. The lower part stays plain: the ads
// lay their title, button and countdown over it.
static void Full(SKCanvas canvas, Creative creative, Paints paints, int width, int height)
{
    using var band = new SKPath();
    band.MoveTo(0, height * 0.50f);
    band.LineTo(width, height * 0.30f);
    band.LineTo(width, height * 0.62f);
    band.LineTo(0, height * 0.82f);
    band.Close();
    canvas.DrawPath(band, paints.Band);

    canvas.Save();
    canvas.Translate(width / 2f, height * 0.40f);
    canvas.Scale(1.45f);
    creative.Emblem(canvas, paints);
    canvas.Restore();
}

// The emblem small on the left, stripes to the right. The ad writes its light text over the
// stripes, so the strip is dimmed there to keep that text at 4.5:1 or more.
static void Banner(SKCanvas canvas, Creative creative, Paints paints, int width, int height)
{
    canvas.Clear(Dim(creative.Background, 0.07f));
    using var dimBand = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Dim(creative.Band, 0.12f) };
    for (var x = 120f; x < width + height; x += 56)
    {
        using var stripe = new SKPath();
        stripe.MoveTo(x, 0);
        stripe.LineTo(x + 24, 0);
        stripe.LineTo(x + 24 - height, height);
        stripe.LineTo(x - height, height);
        stripe.Close();
        canvas.DrawPath(stripe, dimBand);
    }

    canvas.DrawCircle(height / 2f + 10, height / 2f, height / 2f - 4, paints.Dark);
    canvas.Save();
    canvas.Translate(height / 2f + 10, height / 2f);
    canvas.Scale(0.42f);
    creative.Emblem(canvas, paints);
    canvas.Restore();
}

// The colour with its relative luminance (WCAG) brought down to at most maxLuminance, hue kept.
static SKColor Dim(SKColor color, float maxLuminance)
{
    static double Linear(byte c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
    static byte Srgb(double l) => (byte)Math.Round(255 * (l <= 0.0031308 ? l * 12.92 : 1.055 * Math.Pow(l, 1 / 2.4) - 0.055));
    var (r, g, b) = (Linear(color.Red), Linear(color.Green), Linear(color.Blue));
    var luminance = 0.2126 * r + 0.7152 * g + 0.0722 * b;
    if (luminance <= maxLuminance) return color;
    var k = maxLuminance / luminance;
    return new SKColor(Srgb(r * k), Srgb(g * k), Srgb(b * k), color.Alpha);
}

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Trazo.slnx")))
        {
            return dir.FullName;
        }
    }

    return Directory.GetCurrentDirectory();
}
