/*
 * Runs the tools/stale-build script on a small made-up repository in a temporary folder and reads
 * its verdict from the exit code. The constructor lays out sources, build output and a stamp file
 * with fixed times, so that nothing is newer than the stamp. Each test then changes one thing at a
 * time and asks Stale again.
 */
using System.Diagnostics;

namespace Trazo.Desktop.Tests;

/// <summary>tools/stale-build, which lets ./run skip the build's own seconds-long up-to-date check.</summary>
public sealed class StaleBuildTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("trazo-stale-").FullName;
    private readonly string _stamp;
    /// <summary>
    /// Ten minutes back, so that a file dated one minute after the build is still in the past.
    /// </summary>
    private readonly DateTime _built = DateTime.UtcNow.AddMinutes(-10);

    public StaleBuildTests()
    {
        foreach (var file in new[] { "src/Trazo/Game.cs", "src/Trazo/bin/Release/Trazo.dll", "src/Trazo/obj/x.cache", "content/levels/0.json", "Directory.Build.props", "Trazo.slnx", "README.md" })
            Write(file, _built.AddMinutes(-5));
        _stamp = Path.Combine(_root, "src/Trazo/bin/Release/.run-built");
        File.WriteAllText(_stamp, "");
        File.SetLastWriteTimeUtc(_stamp, _built);
        // Done last, because creating files sets their folders' times to now, which is later than
        // the stamp.
        foreach (var dir in Directory.GetDirectories(_root, "*", SearchOption.AllDirectories).Append(_root))
            Directory.SetLastWriteTimeUtc(dir, _built.AddMinutes(-5));
    }

    [Theory]
    [InlineData("src/Trazo/Game.cs", true)]
    [InlineData("content/levels/0.json", true)]
    [InlineData("Directory.Build.props", true)]
    [InlineData("Trazo.slnx", true)]
    [InlineData("src/Trazo/bin/Release/Trazo.dll", false)]
    [InlineData("src/Trazo/obj/x.cache", false)]
    [InlineData("README.md", false)]
    public void A_build_is_needed_when_an_input_is_newer_than_the_last_build(string touched, bool needed)
    {
        // Without this check, a layout that was stale from the start would satisfy the true cases.
        Assert.False(Stale(), "nothing changed, yet a build was asked for");
        // Changing a file's time leaves its folder's time alone, so only the file itself can give
        // the change away.
        File.SetLastWriteTimeUtc(Path.Combine(_root, touched), _built.AddMinutes(1));
        Assert.Equal(needed, Stale());
    }

    [Fact]
    public void A_deleted_source_or_a_missing_stamp_asks_for_a_build()
    {
        // A deleted file has no time left to compare; what remains is the newer time of its
        // folder.
        File.Delete(Path.Combine(_root, "src/Trazo/Game.cs"));
        Assert.True(Stale());
        File.Delete(_stamp);
        Assert.True(Stale());
    }

    private void Write(string relative, DateTime time)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "x");
        File.SetLastWriteTimeUtc(path, time);
    }

    private bool Stale()
    {
        var script = Path.Combine(RepoRoot(), "tools", "stale-build");
        using var process = Process.Start(new ProcessStartInfo(script, [_root, _stamp]) { UseShellExecute = false, RedirectStandardError = true })!;
        // Read to the end before waiting, since a script blocked on a full error pipe would never
        // exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode is 0 or 1, $"stale-build failed ({process.ExitCode}): {error}");
        // Exit code 0 means a build is needed and 1 means up to date; other codes have already
        // failed the test.
        return process.ExitCode == 0;
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trazo.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Trazo.slnx) was not found");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
