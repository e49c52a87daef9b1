/*
 * Rebuilds the first few levels from a seed and compares their JSON lines and PNG bytes with the
 * committed content, so a change in generator output shows up until the content is regenerated.
 */
namespace Trazo.LevelGen.Tests;

public sealed class GeneratorTests
{
    private const int Sample = 6;

    private static (List<string> JsonLines, List<byte[]> Pictures) Generate(ulong seed)
    {
        var names = BrandNames.Make(new Rng(Rng.Mix(seed, 0xB4A11D)), LevelPlan.LevelCount);
        var builder = new LevelBuilder(seed);
        var levels = new List<LevelData>();
        var pictures = new List<byte[]>();
        for (int i = 0; i < Sample; i++)
        {
            var r = builder.Build(i, names[i]);
            levels.Add(r.Level);
            // Incomplete comes before complete, the same order in which the committed pictures are
            // read for the comparison.
            foreach (var complete in new[] { false, true })
            {
                using var bmp = Renderer.Draw(r.Art, complete);
                pictures.Add(Renderer.Png(bmp));
            }
        }
        // Skip(1) passes over the line before the first level. The comma is trimmed because the
        // sixth level ends a six-level list here but has successors in the committed file.
        return ([.. LevelJson.Write(levels).Split('\n').Skip(1).Take(Sample).Select(s => s.TrimEnd(','))], pictures);
    }

    [Fact]
    public void The_committed_levels_are_what_the_generator_makes_with_the_default_seed()
    {
        var (json, pictures) = Generate(1);
        var committed = File.ReadAllLines(CommittedLevels.JsonPath).Skip(1).Take(Sample).Select(s => s.TrimEnd(','));
        Assert.Equal(json, committed);
        var committedPictures = CommittedLevels.All.Value.Take(Sample)
            .SelectMany(l => new[] { l.Incomplete, l.Complete })
            .Select(p => File.ReadAllBytes(Path.Combine(CommittedLevels.Folder, p)));
        Assert.Equal(pictures, committedPictures);
    }

    [Fact]
    public void Another_seed_gives_other_levels()
    {
        Assert.NotEqual(Generate(1).JsonLines, Generate(7).JsonLines);
    }
}
