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

    /// <summary>The rooms of src/Stroke, by namespace, and the rooms each may not use.</summary>
    public static TheoryData<string, string[]> Rooms => new()
    {
        // The UI kit is below everything: it knows the engine's widgets and nothing of the game.
        { "Trazo.Ui", ["Trazo.Ads", "Trazo.Gameplay", "Trazo.Scenes", "Trazo.Consent", "Trazo.Analytics", "Trazo.Platform"] },
        // Platform interfaces and analytics are services the ad layer and the game both call.
        { "Trazo.Platform", ["Trazo.Ui", "Trazo.Ads", "Trazo.Gameplay", "Trazo.Scenes", "Trazo.Consent", "Trazo.Analytics"] },
        { "Trazo.Analytics", ["Trazo.Ui", "Trazo.Ads", "Trazo.Gameplay", "Trazo.Scenes", "Trazo.Consent"] },
        // The ad layer draws with the UI kit and calls services; the game and its scenes sit above it.
        { "Trazo.Ads", ["Trazo.Gameplay", "Trazo.Scenes", "Trazo.Consent"] },
        { "Trazo.Consent", ["Trazo.Gameplay", "Trazo.Scenes"] },
        // Scene builders make the game's objects; the game's components do not reach back into them.
        { "Trazo.Gameplay", ["Trazo.Scenes"] },
    };

    private static readonly Lazy<TypeReferences> Game = new(() => TypeReferences.Read(Path.Combine(AppContext.BaseDirectory, "Trazo.dll")));

    private static bool In(string ns, string room) => ns == room || ns.StartsWith(room + ".", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_of_the_game_uses_no_room_above_it(string room, string[] forbidden)
    {
        var wrong = (from use in Game.Value.Uses
                     where In(TypeReferences.NamespaceOf(use.Key), room)
                     from to in use.Value
                     where forbidden.Any(f => In(TypeReferences.NamespaceOf(to), f))
                     select use.Key + " -> " + to).Order().ToList();

        Assert.True(wrong.Count == 0, "arrows the wrong way:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_reader_sees_arrows_through_signatures_bodies_closures_and_waiting_tasks()
    {
        var uses = Game.Value.Uses;

        // A static call in a body, and a field of a widget set inside a lambda.
        Assert.Contains("Trazo.Ui.UiKit", uses["Trazo.Ads.House.HouseAdLayout"]);
        Assert.Contains("Trazo.Ui.Style", uses["Trazo.Ads.House.HouseAdLayout"]);
        // A constructor parameter's type.
        Assert.Contains("Trazo.Ads.Core.AdNetworkEntry", uses["Trazo.Ads.House.HouseNetwork"]);
        // A call through an interface inside a waiting task (an iterator's own type).
        Assert.Contains("Trazo.Ads.Core.IRewardedReload", uses["Trazo.Ads.Networks.Admob.InAdmobController"]);
    }
}
