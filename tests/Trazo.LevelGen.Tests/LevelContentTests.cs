/*
 * Checks the committed levels as data: their numbering, pictures, markers, rising difficulty and
 * whether they can be solved. The levels come from the shared CommittedLevels list, and Judge
 * counts how many targets a stroke hits, which is compared with the level's Required. The ideal
 * stroke has to pass everywhere, while simple wrong strokes may pass almost nowhere.
 */
using SkiaSharp;
using Xunit.Abstractions;

namespace Trazo.LevelGen.Tests;

public sealed class LevelContentTests(ITestOutputHelper output)
{
    private static List<Level> Levels => CommittedLevels.All.Value;

    [Fact]
    public void There_are_213_levels_in_index_order_with_unique_brands()
    {
        Assert.Equal(Enumerable.Range(0, 213), Levels.Select(l => l.Index));
        Assert.All(Levels, l => Assert.False(string.IsNullOrWhiteSpace(l.Brand)));
        Assert.Equal(Levels.Count, Levels.Select(l => l.Brand).Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Every_picture_exists_and_decodes_as_512_square()
    {
        var bad = new List<string>();
        foreach (var path in Levels.SelectMany(l => new[] { l.Incomplete, l.Complete }))
        {
            var full = Path.Combine(CommittedLevels.Folder, path);
            using var bmp = File.Exists(full) ? SKBitmap.Decode(full) : null;
            // The pattern also fails on null, so a missing file and one that cannot be decoded
            // land in the same list as a picture of the wrong size.
            if (bmp is not { Width: 512, Height: 512 }) bad.Add(path);
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void Markers_fit_the_logo_and_the_requirement_fits_the_targets()
    {
        Assert.All(Levels, l =>
        {
            var targets = l.Targets;
            // This also rejects a level without targets, since no number lies between 1 and 0.
            Assert.InRange(l.Required, 1, targets.Count);
            Assert.All(l.Points, p => Assert.Contains(p.Tag, new[] { "PuntoReal", "PuntoPista" }));
            Assert.All(targets, t =>
            {
                Assert.InRange(t.X, l.LogoCentre.X - l.LogoWidth / 2, l.LogoCentre.X + l.LogoWidth / 2);
                Assert.InRange(t.Y, l.LogoCentre.Y - l.LogoHeight / 2, l.LogoCentre.Y + l.LogoHeight / 2);
            });
            // One stroke point can never hit two targets at once.
            for (int i = 0; i < targets.Count; i++)
                for (int j = i + 1; j < targets.Count; j++)
                    Assert.True(targets[i].DistanceTo(targets[j]) >= 0.45, $"level {l.Index}: targets {i} and {j} too close");
        });
    }

    [Fact]
    public void Difficulty_rises_from_short_strokes_to_many_targets()
    {
        Assert.All(Levels.Take(10), l => Assert.Equal(2, l.Targets.Count));
        Assert.All(Levels.TakeLast(20), l => Assert.True(l.Targets.Count >= 8, $"level {l.Index} has {l.Targets.Count} targets"));
        double firstLength = Levels.Take(20).Average(l => Length(l.Stroke)), lastLength = Levels.TakeLast(20).Average(l => Length(l.Stroke));
        Assert.True(lastLength > firstLength * 3, $"strokes grow from {firstLength:0.00} to only {lastLength:0.00} units");
    }

    [Fact]
    public void The_ideal_stroke_traced_at_a_players_pace_solves_every_level()
    {
        // Trace can stop up to 0.1 short of a corner or of the end, which still leaves room within
        // the 0.2 hit distance for a target placed there.
        var failing = Levels.Where(l => Judge.Hits(l.Targets, Judge.Trace(l.Stroke, 0.1)) < l.Required).Select(l => l.Index).ToList();
        Assert.Empty(failing);
    }

    /// <summary>
    /// These names are the keys of the switch in Wrong; one without an arm there throws.
    /// </summary>
    public static TheoryData<string> WrongStrokes => ["tap at centre", "line through centre", "mirrored left-right", "mirrored top-bottom"];

    [Theory]
    [MemberData(nameof(WrongStrokes))]
    public void A_wrong_stroke_solves_almost_no_level(string name)
    {
        var solved = Levels.Where(l => Judge.Hits(l.Targets, Wrong(name, l)) >= l.Required).Select(l => l.Index).ToList();
        output.WriteLine($"{name}: solves {solved.Count} of {Levels.Count} levels {string.Join(",", solved)}");
        // Up to two lucky levels per wrong stroke are tolerated, such as a symmetric shape that
        // its mirror image also solves.
        Assert.True(solved.Count <= 2, $"{name} solves levels {string.Join(", ", solved)}");
    }

    private static List<Point> Wrong(string name, Level l)
    {
        // Mirroring reflects about the logo's centre: with c.X = 1, a point at 1.5 moves to 2 * 1
        // - 1.5 = 0.5. The tap is a single point and, with targets at least 0.45 apart, can hit
        // one at most, so it solves only levels that require one.
        var c = l.LogoCentre;
        return name switch
        {
            "tap at centre" => [c],
            "line through centre" => Judge.Trace([new Point(-2.8, c.Y), new Point(2.8, c.Y)], 0.1),
            "mirrored left-right" => Judge.Trace([.. l.Stroke.Select(p => new Point(2 * c.X - p.X, p.Y))], 0.1),
            "mirrored top-bottom" => Judge.Trace([.. l.Stroke.Select(p => new Point(p.X, 2 * c.Y - p.Y))], 0.1),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    /// <summary>
    /// Sums the distance between neighbouring points; a stroke of one point or none has length 0.
    /// </summary>
    private static double Length(List<Point> pts) => pts.Zip(pts.Skip(1), (a, b) => a.DistanceTo(b)).Sum();
}
