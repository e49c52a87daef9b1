using System.Diagnostics;

namespace Trazo.Desktop.Tests;

/// <summary>tools/install-deps on a machine where nothing can be installed: it says what to install.</summary>
public sealed class InstallDepsTests : IDisposable
{
    // A PATH of only what the script itself runs: no Xvfb, chromium, xdotool, apt-get or sudo, and
    // no dpkg-query, so the window's libraries go unchecked.
    private readonly string _bin = Directory.CreateTempSubdirectory("trazo-deps-").FullName;

    public InstallDepsTests()
    {
        foreach (var program in new[] { "bash", "id", "grep", "tail" })
            File.CreateSymbolicLink(Path.Combine(_bin, program), Which(program));
    }

    [Theory]
    [InlineData("tests", new[] { "xvfb", "xauth", "chromium", "xdotool" })]
    [InlineData("xvfb", new[] { "xvfb", "xauth" })]
    [InlineData("browser pointer", new[] { "chromium", "xdotool" })]
    public void Each_missing_package_is_named_with_the_command_that_installs_it(string needs, string[] packages)
    {
        var psi = new ProcessStartInfo(Path.Combine(Repo.Root, "tools", "install-deps")) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var need in needs.Split(' ')) psi.ArgumentList.Add(need);
        psi.Environment["PATH"] = _bin;
        using var process = Process.Start(psi)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.True(process.ExitCode == 1, $"exit {process.ExitCode}: {error}");
        // Root without apt-get, or a user without sudo: either way nothing was installed.
        Assert.Matches(@"missing \((apt-get is not available|not root, and no sudo to install with)\)", error);
        var lines = error.Split('\n');
        Assert.All(packages, p => Assert.Contains(lines, l => l.StartsWith($"  {p}: ", StringComparison.Ordinal)));
        var install = Assert.Single(lines, l => l.StartsWith("install them with: sudo apt-get install ", StringComparison.Ordinal));
        Assert.Subset(install.Split(' ').ToHashSet(), packages.ToHashSet());
    }

    private static string Which(string program) =>
        new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, program)).First(File.Exists);

    public void Dispose() => Directory.Delete(_bin, recursive: true);
}
