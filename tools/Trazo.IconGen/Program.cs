/*
 * Renders every entry of a table of file names and draw actions to its own transparent bitmap,
 * then saves it as a PNG and prints the path. Existing files of the same name are overwritten. An
 * encoding failure throws and ends the run, leaving the icons already written in place.
 */
using SkiaSharp;
using Trazo.IconGen;

// Writes the interface icons to content/ui (or the folder given), the same pixels on every run.
var outDir = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "content", "ui");
Directory.CreateDirectory(outDir);

var icons = new (string Name, Action<SKCanvas> Draw)[]
{
    ("gear.png", Icons.Gear),
    ("help.png", Icons.Help),
    ("close.png", Icons.Close),
    ("music_on.png", c => Icons.Music(c, on: true)),
    ("music_off.png", c => Icons.Music(c, on: false)),
    ("sound_on.png", c => Icons.Sound(c, on: true)),
    ("sound_off.png", c => Icons.Sound(c, on: false)),
};
foreach (var (name, draw) in icons)
{
    using var bmp = new SKBitmap(new SKImageInfo(Icons.Side, Icons.Side, SKColorType.Rgba8888, SKAlphaType.Premul));
    // Disposing the canvas before PeekPixels ensures drawing has finished when the pixels are
    // read.
    using (var canvas = new SKCanvas(bmp))
    {
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
    }
    using var pixmap = bmp.PeekPixels();
    using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("PNG encoding failed");
    var path = Path.Combine(outDir, name);
    File.WriteAllBytes(path, data.ToArray());
    Console.WriteLine(path);
}
return 0;

static string RepoRoot()
{
    // Climbs from the program's folder to the first ancestor holding Trazo.slnx; with none, the
    // current directory serves as root.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Trazo.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
