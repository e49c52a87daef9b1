using Trazo.SoundGen;

// Writes the game's music and sound effects to content/sounds (or the folder given), the same
// bytes on every run.
const int rate = 22050;
var outDir = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "content", "sounds");
Directory.CreateDirectory(outDir);

var files = new (string Name, float[] Samples)[]
{
    ("theme.wav", Theme.Render(rate)),
    ("tap.wav", Effects.Tap(rate)),
    ("button.wav", Effects.Button(rate)),
    ("solve.wav", Effects.Solve(rate)),
    ("miss.wav", Effects.Miss(rate)),
};
foreach (var (name, samples) in files)
{
    var path = Path.Combine(outDir, name);
    File.WriteAllBytes(path, Wav.Encode(samples, rate));
    Console.WriteLine($"{path}: {samples.Length / (double)rate:0.00} s");
}
return 0;

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Trazo.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
