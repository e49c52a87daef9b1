using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Trazo.Tests.Guards;

/// <summary>
/// The game, the engine and the SDK stand-ins run headless: neither the window library nor the
/// browser driver may reach them, directly or through a package or project they use.
/// </summary>
public sealed class LayeringTests
{
    private static readonly string[] Headless = ["Trazo", "Trazo.Engine", "Trazo.Sdks"];

    private static readonly string[] DesktopOnly = ["Raylib-cs", "PuppeteerSharp"];

    public static TheoryData<string> Projects => [.. Headless];

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trazo.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_headless_project_restores_no_desktop_package_even_transitively(string project)
    {
        var assets = Path.Combine(RepoRoot(), "src", project, "obj", "project.assets.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(assets));
        var libraries = doc.RootElement.GetProperty("libraries").EnumerateObject().Select(l => l.Name.Split('/')[0]).ToList();

        // The banned-API analyzer is restored for all three: the list read is the real one.
        Assert.Contains("Microsoft.CodeAnalysis.BannedApiAnalyzers", libraries);
        Assert.DoesNotContain(libraries, l => DesktopOnly.Contains(l, StringComparer.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_headless_assembly_references_no_desktop_assembly(string project)
    {
        // This test project uses all three, so the built assemblies lie beside it.
        using var pe = new PEReader(File.OpenRead(Path.Combine(AppContext.BaseDirectory, project + ".dll")));
        var metadata = pe.GetMetadataReader();
        var references = metadata.AssemblyReferences.Select(r => metadata.GetString(metadata.GetAssemblyReference(r).Name)).ToList();

        Assert.Contains("System.Runtime", references);
        Assert.DoesNotContain(references, r => DesktopOnly.Contains(r, StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public void Nothing_that_the_headless_projects_bring_along_is_a_desktop_assembly()
    {
        var beside = Directory.GetFiles(AppContext.BaseDirectory, "*.dll").Select(Path.GetFileNameWithoutExtension).ToList();

        Assert.Contains("Trazo.Sdks", beside);
        Assert.DoesNotContain(beside, f => DesktopOnly.Contains(f, StringComparer.OrdinalIgnoreCase));
    }
}
