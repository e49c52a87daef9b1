/*
 * Loads the committed level file into plain records that the other tests in this project compare
 * and measure. The folder is found by climbing from the test binaries to the solution file, and
 * the parsed list is built once on first use and then shared, so tests must not change its lists.
 */
using System.Text.Json;

namespace Trazo.LevelGen.Tests;

public sealed record Point(double X, double Y)
{
    public double DistanceTo(Point o) => Math.Sqrt((X - o.X) * (X - o.X) + (Y - o.Y) * (Y - o.Y));
}

public sealed record Level(int Index, string Brand, int Required, string Incomplete, string Complete,
    Point LogoCentre, double LogoWidth, double LogoHeight, List<(string Tag, Point At)> Points, List<Point> Stroke)
{
    /// <summary>
    /// Only points tagged PuntoReal count as targets. The list is built anew on each read, so keep
    /// it in a local when looping.
    /// </summary>
    public List<Point> Targets => [.. Points.Where(p => p.Tag == "PuntoReal").Select(p => p.At)];
}

/// <summary>Reads content/levels/levels.json as the game would, without the generator's types.</summary>
public static class CommittedLevels
{
    /// <summary>
    /// Static initialisers run in textual order, so Folder has to stay above JsonPath, which is
    /// built from it.
    /// </summary>
    public static readonly string Folder = Path.Combine(FindRoot(), "content", "levels");
    public static readonly string JsonPath = Path.Combine(Folder, "levels.json");
    public static readonly Lazy<List<Level>> All = new(() => Parse(File.ReadAllText(JsonPath)));

    public static List<Level> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // The spreads copy everything out before the method returns; a lazy query would read the
        // JsonDocument after its disposal and throw.
        return [.. doc.RootElement.EnumerateArray().Select(e =>
        {
            var logo = e.GetProperty("logo");
            return new Level(
                e.GetProperty("index").GetInt32(),
                e.GetProperty("brand").GetString()!,
                e.GetProperty("required").GetInt32(),
                e.GetProperty("incomplete").GetString()!,
                e.GetProperty("complete").GetString()!,
                new Point(logo.GetProperty("x").GetDouble(), logo.GetProperty("y").GetDouble()),
                logo.GetProperty("width").GetDouble(),
                logo.GetProperty("height").GetDouble(),
                [.. e.GetProperty("points").EnumerateArray().Select(p =>
                    (p.GetProperty("tag").GetString()!, new Point(p.GetProperty("x").GetDouble(), p.GetProperty("y").GetDouble())))],
                [.. e.GetProperty("stroke").EnumerateArray().Select(p => new Point(p[0].GetDouble(), p[1].GetDouble()))]);
        })];
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Trazo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Trazo.slnx not found above " + AppContext.BaseDirectory);
    }
}
