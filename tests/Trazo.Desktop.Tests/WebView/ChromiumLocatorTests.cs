/*
 * Checks how the browser's executable is chosen, from an explicit path or a PATH search, and how
 * the command line supplies that path. The candidates are small files in a temporary folder, told
 * apart by their execute bit alone; none of them is run.
 */
using Trazo.Desktop.Host;
using Trazo.Desktop.WebView;

namespace Trazo.Desktop.Tests.WebView;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ChromiumLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-locator-").FullName;

    private string Make(string name, bool executable)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, "#!/bin/sh\n");
        // The mode decides the outcome: with the execute bit the locator accepts the file, with
        // read permission alone it refuses it.
        File.SetUnixFileMode(path, executable ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        return path;
    }

    [Fact]
    public void The_option_wins_over_PATH_and_a_file_that_cannot_run_is_named_in_the_reason()
    {
        var onPath = Make("chromium", executable: true);
        var mine = Make("my-browser", executable: true);
        var plain = Make("plain", executable: false);

        Assert.Equal(onPath, ChromiumLocator.Find(null, "/nonexistent:" + _dir, out _));
        Assert.Equal(mine, ChromiumLocator.Find(mine, _dir, out _));
        // A runnable "chromium" is on the given PATH here, yet a bad explicit path fails and does
        // not fall back to it.
        Assert.Null(ChromiumLocator.Find(plain, _dir, out var reason));
        Assert.Equal($"--chromium {plain} is not an executable file", reason);
        Assert.Null(ChromiumLocator.Find(null, "/nonexistent", out reason));
        Assert.Contains("chromium was not found on PATH", reason);
    }

    [Fact]
    public void The_host_takes_the_browser_path_from_its_command_line()
    {
        Assert.Equal("/opt/chromium/chrome", HostOptions.Parse(["--chromium", "/opt/chromium/chrome"]).ChromiumPath);
        Assert.Equal("/opt/c", HostOptions.Parse(["--chromium=/opt/c"]).ChromiumPath);
        // An option without its value is an error, whereas leaving it out gives a null path and so
        // a PATH search.
        Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--chromium"]));
        Assert.Null(HostOptions.Parse([]).ChromiumPath);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
