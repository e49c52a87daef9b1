namespace Trazo.Desktop.Tests;

/// <summary>The repository this test assembly was built from, for tests that run its scripts.</summary>
internal static class Repo
{
    public static readonly string Root = Find();

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trazo.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Trazo.slnx) was not found");
    }
}
