/*
 * Generates the complete level set from one seed: it parses the options, makes the names, builds
 * each level and writes two pictures for it, then writes levels.json and an optional contact
 * sheet. After that it prints a report on how the levels can be solved. The exit code is 2 for bad
 * arguments, 1 when the ideal stroke fails on some level and 0 otherwise; by the time 1 is
 * returned the output has already been written.
 */
using System.Text;
using Trazo.LevelGen;

string outDir = "content/levels";
ulong seed = 1;
string? sheet = null;
bool stats = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        // A missing or unparsable number fails the guard and falls through to the usage message.
        case "--seed" when i + 1 < args.Length && ulong.TryParse(args[i + 1], out var s): seed = s; i++; break;
        case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--stats": stats = true; break;
        default:
            Console.Error.WriteLine("usage: Trazo.LevelGen [--out DIR] [--seed N] [--sheet PNG] [--stats]");
            return 2;
    }
}

var pictures = Path.Combine(outDir, "pictures");
Directory.CreateDirectory(pictures);
// Pictures from an earlier run would otherwise stay beside the new ones and count in the sizes
// reported at the end.
foreach (var stale in Directory.GetFiles(pictures, "*.png")) File.Delete(stale);

// The names get a generator with a seed mixed from the main one, so drawing them does not advance
// any other generator.
var names = BrandNames.Make(new Rng(Rng.Mix(seed, 0xB4A11D)), LevelPlan.LevelCount);
var builder = new LevelBuilder(seed);
var built = new List<BuiltLevel>();
int attempts = 0;
for (int i = 0; i < LevelPlan.LevelCount; i++)
{
    var r = builder.Build(i, names[i]);
    attempts += r.Attempts;
    built.Add(new BuiltLevel(r.Level, r.Art, r.Plan));
    foreach (var complete in new[] { false, true })
    {
        using var bmp = Renderer.Draw(r.Art, complete);
        File.WriteAllBytes(Path.Combine(outDir, complete ? r.Level.Complete : r.Level.Incomplete), Renderer.Png(bmp));
    }
}
if (stats)
    foreach (var (key, (tried, undrawn, rejected)) in builder.Stats)
        Console.WriteLine($"  {key,-20} tried {tried,5}  undrawn {undrawn,5}  rejected {rejected,5}");
var levels = built.Select(b => b.Level).ToList();
// Passing false writes UTF-8 without a byte order mark.
File.WriteAllText(Path.Combine(outDir, "levels.json"), LevelJson.Write(levels), new UTF8Encoding(false));
if (sheet != null) ContactSheet.Write(sheet, built);

Console.WriteLine($"{levels.Count} levels, seed {seed}, {attempts} designs rolled");
foreach (var g in built.GroupBy(b => b.Plan.Kind)) Console.WriteLine($"  {g.Key}: {g.Count()} levels");
foreach (var g in built.GroupBy(b => b.Level.Motif).OrderBy(g => g.Key, StringComparer.Ordinal)) Console.WriteLine($"  motif {g.Key}: {g.Count()}");
Console.WriteLine($"  targets per level: {string.Join(" ", built.Select(b => b.Plan.Targets))}");
Console.WriteLine("Wrong strokes that solve a level:");
// The names of the wrong strokes do not depend on the level, so the first level can supply them;
// the strokes themselves are made anew from each level's own answer.
foreach (var name in StrokeCheck.WrongStrokes(levels[0].Stroke).Select(w => w.Name))
{
    int solved = levels.Count(l => StrokeCheck.Hits(l.Targets, StrokeCheck.WrongStrokes(l.Stroke).First(w => w.Name == name).Stroke) >= l.Required);
    Console.WriteLine($"  {name}: {solved} of {levels.Count}");
}
// The answer is resampled to the spacing of a player's stroke, as widely spaced points can miss
// targets that the exact line passes.
int idealFails = levels.Count(l => StrokeCheck.Hits(l.Targets, StrokeCheck.AtPace(l.Stroke)) < l.Required);
Console.WriteLine($"Ideal stroke at a player's pace fails on {idealFails} levels");
long bytes = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
long largest = Directory.GetFiles(pictures).Max(f => new FileInfo(f).Length);
Console.WriteLine($"Output: {bytes / 1024} KB in {outDir}, largest picture {largest / 1024} KB");
return idealFails == 0 ? 0 : 1;
