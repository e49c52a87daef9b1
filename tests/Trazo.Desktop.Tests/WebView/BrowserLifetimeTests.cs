/*
 * Starts the desktop host as a child process on the Xvfb display, ends it by SIGTERM, SIGKILL or a
 * frame limit, and then looks for what its browser left. StartGameWithBrowserAsync returns a game
 * whose log already reports the browser; the frame test starts its own process because it reads
 * both output streams. Except in the long-path test, TMPDIR is the key: BrowserProcesses finds
 * processes by that path in their command lines, and BrowserFolders finds profile folders inside
 * it.
 */
using System.Diagnostics;
using Trazo.Desktop.Tests.Window;

namespace Trazo.Desktop.Tests.WebView;

/// <summary>
/// The real host with its browser: whatever way the game ends, no process of its browser stays.
/// Each run gets a temporary folder of its own, so every process that names it is this run's.
/// </summary>
[Collection(HostProcessCollection.Name)]
public sealed class BrowserLifetimeTests(XvfbDisplay xvfb) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-lifetime-").FullName;

    /// <summary>
    /// The caller owns the returned process. Without tmp the folder is name + "-tmp" under _dir,
    /// and tests rebuild that path themselves: "exit" gives exit-tmp.
    /// </summary>
    private async Task<Process> StartGameWithBrowserAsync(string name, string? tmp = null)
    {
        // Must be read before the next line fills tmp in.
        var ownTmp = tmp is null;
        tmp ??= Directory.CreateDirectory(Path.Combine(_dir, name + "-tmp")).FullName;
        var data = Path.Combine(_dir, name + "-data");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { DesktopProcess.Dll, "--demo", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = xvfb.Display;
        psi.Environment["TMPDIR"] = tmp;
        var game = Process.Start(psi)!;
        // Both pipes are drained and the text dropped; a full pipe would block the game in the
        // middle of a write.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var log = Path.Combine(data, "log.txt");
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline && !(File.Exists(log) && ReadShared(log).Contains("Web view: browser started", StringComparison.Ordinal)))
            await Task.Delay(100);
        // Looks once more after the loop, so a line written just as the deadline passed still
        // counts.
        Assert.True(File.Exists(log) && ReadShared(log).Contains("Web view: browser started", StringComparison.Ordinal), "the browser did not start");
        // Skipped when the caller passes tmp, since the profile may then lie elsewhere and this
        // search would find nothing.
        if (ownTmp) Assert.NotEmpty(BrowserProcesses.WithArgument(tmp));
        return game;
    }

    private static string ReadShared(string path)
    {
        // The running game may still be writing this log, so the share flags admit a writer, and a
        // rename or delete too.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [ChromiumWindowFact]
    public async Task After_a_normal_exit_no_browser_process_or_profile_remains()
    {
        using var game = await StartGameWithBrowserAsync("exit");
        var tmp = Path.Combine(_dir, "exit-tmp");

        // Zero means only that the signal was sent; the wait that follows shows that the game
        // ended.
        Assert.Equal(0, Kill(game.Id, "TERM"));
        Assert.True(game.WaitForExit(Patience), "the game did not end on SIGTERM");

        Assert.Equal(0, game.ExitCode);
        // The game waits for its browser on the way out: nothing is left the moment it has gone.
        Assert.Empty(BrowserProcesses.WithArgument(tmp));
        Assert.Empty(BrowserFolders(tmp));
    }

    [ChromiumWindowFact]
    public async Task After_SIGKILL_of_the_game_its_browser_ends_too()
    {
        using var game = await StartGameWithBrowserAsync("kill");
        var tmp = Path.Combine(_dir, "kill-tmp");

        // SIGKILL cannot be handled, so the game runs no cleanup of its own. That is why the
        // checks below poll instead of expecting a clean state at once.
        Assert.Equal(0, Kill(game.Id, "KILL"));
        Assert.True(game.WaitForExit(Patience));

        Assert.True(await BrowserProcesses.GoneAsync(tmp, TimeSpan.FromSeconds(10)), "browser processes outlived the killed game: " + string.Join(", ", BrowserProcesses.WithArgument(tmp)));
        Assert.True(await Until(() => BrowserFolders(tmp).Length == 0), "the browser profile was left behind: " + string.Join(", ", BrowserFolders(tmp)));
    }

    [ChromiumWindowFact]
    public async Task A_run_of_300_frames_says_nothing_of_its_browser_on_the_terminal_and_leaves_none_behind()
    {
        var tmp = Directory.CreateDirectory(Path.Combine(_dir, "frames-tmp")).FullName;
        var data = Path.Combine(_dir, "frames-data");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { DesktopProcess.Dll, "--data-dir", data, "--frames", "300" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = xvfb.Display;
        psi.Environment["TMPDIR"] = tmp;
        using var game = Process.Start(psi)!;
        // Both reads start before the wait; otherwise a full pipe could keep the game from ever
        // exiting.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(DesktopProcess.Timeout), "the game did not quit after 300 frames");

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", (await stdout).Trim());
        // Only the game's own warnings may reach the terminal; the browser's chatter never does.
        Assert.All((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches(@"\[(Warning|Error)\] ", l));
        // Shows that a browser really ran, without which the silent terminal and the empty
        // searches would prove nothing.
        Assert.Contains("Web view: browser started", ReadShared(Path.Combine(data, "log.txt")));
        Assert.Empty(BrowserProcesses.WithArgument(tmp));
        Assert.Empty(BrowserFolders(tmp));
    }

    [ChromiumWindowFact]
    public async Task Under_a_100_character_TMPDIR_the_browser_starts_and_goes_with_the_game()
    {
        // The separator and the filler bring the path to 100 characters: a _dir of 40 gets 1 + 59
        // more. A _dir longer than 99 would make the count negative and throw.
        var tmp = _dir + "/" + new string('t', 99 - _dir.Length);
        Directory.CreateDirectory(tmp);
        Assert.Equal(100, tmp.Length);
        // Such a browser's profile is under /tmp, not under TMPDIR: its processes are the game's own there
        // (other tests' games may run browsers with such profiles meanwhile).
        const string ShortProfile = "--user-data-dir=/tmp/trazo-browser-";
        using var game = await StartGameWithBrowserAsync("long", tmp);
        // Ancestry is read before the signal, because orphaned processes get a new parent once the
        // game is gone.
        var ours = BrowserProcesses.DescendingFrom(game.Id, BrowserProcesses.WithArgument(ShortProfile));
        Assert.NotEmpty(ours);

        Assert.Equal(0, Kill(game.Id, "TERM"));
        Assert.True(game.WaitForExit(Patience), "the game did not end on SIGTERM");
        Assert.Equal(0, game.ExitCode);
        Assert.True(await Until(() => !BrowserProcesses.WithArgument(ShortProfile).Intersect(ours).Any()), "the browser outlived the game");
    }

    // The killed runtime's own diagnostics files stay; only the browser's folders count.
    private static string[] BrowserFolders(string tmp) => Directory.GetDirectories(tmp, "trazo-browser-*");

    /// <summary>
    /// Polls for about five seconds, 50 waits of 100 ms, then evaluates the condition a last time
    /// for the result.
    /// </summary>
    private static async Task<bool> Until(Func<bool> condition)
    {
        for (var i = 0; i < 50 && !condition(); i++) await Task.Delay(100);
        return condition();
    }

    private static int Kill(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        return kill.ExitCode;
    }

    public void Dispose()
    {
        // xUnit builds a new instance for each test, so this removes one test's folder. An
        // IOException here must not turn a passed test into a failed one.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
