namespace Trazo.Tests;

/// <summary>The content folders a test game can run with.</summary>
public static class TestContent
{
    /// <summary>The game's packaged content (all levels and the interface pictures).</summary>
    public static string Game { get; } = FindGameContent();

    /// <summary>Three small levels (required 1, 2 and 2), for the rules of play.</summary>
    public static string Fixture => Path.Combine(AppContext.BaseDirectory, "Puzzle", "Fixture");

    private static string FindGameContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "levels", "levels.json"))) return c;
        }
        throw new InvalidOperationException("the content folder was not found above " + AppContext.BaseDirectory);
    }
}
