/*
 * Runs shell commands through bash from the repository root and checks what they leave behind:
 * files, printed usage text or an HTTP answer. Commands are cut out of the README at run time, so
 * a reworded lead-in sentence or a changed path in it fails a test here. Commands that end by
 * themselves go through Shell, which collects the exit code and both streams; the ad server keeps
 * running, so its test starts the process itself, learns the address from its output and kills it
 * afterwards. Both ways share ShellStart for the environment, and files are redirected into one
 * temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Trazo.Desktop.Tests.Window;

namespace Trazo.Desktop.Tests;

/// <summary>
/// The README's commands, taken from its text and run as a reader runs them on a machine without
/// a display, each on a fresh data folder: only the folders and the port become the test's own.
/// ./run starts the game this test assembly was built with, so it builds nothing meanwhile.
/// </summary>
[Collection(HostProcessCollection.Name)]
public sealed partial class ReadmeCommandTests : IDisposable
{
    /// <summary>
    /// Limits both a Shell command's whole run and the wait for the server's address.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(5);
    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-readme-").FullName;

    [WindowFact]
    public void The_example_run_solves_level_0_and_writes_its_picture()
    {
        var command = Readme.CommandAfter("A reproducible run that solves the first level");
        // Guards the Replace below: without a match it would change nothing, and the command would
        // write outside the test's folder.
        Assert.Contains("/tmp/trazo/solved.png", command);

        var run = Shell(command.Replace("/tmp/trazo", _dir, StringComparison.Ordinal));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(_dir, "prefs.json")))!;
        // The failure message is built even when the check passes, so log.txt must exist as well
        // as prefs.json.
        Assert.True(prefs.TryGetValue("maxlvl", out var max) && max.GetInt32() == 1,
            "level 0 was not solved: " + string.Join(", ", prefs) + "\n" + string.Join('\n', File.ReadLines(Path.Combine(_dir, "log.txt")).TakeLast(20)));
        var shot = Screenshot.Load(Path.Combine(_dir, "solved.png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // The level's light paper, not a full-screen ad's dark page.
        var edge = shot[2, shot.Height / 2];
        // The three channels sum to at most 765; a grey of 200 each gives exactly 600 and fails.
        Assert.True(edge.R + edge.G + edge.B > 600, $"the picture's left edge is dark ({edge.R}, {edge.G}, {edge.B}): something covers the level");
    }

    [WindowFact]
    public void Run_help_lists_the_options_of_the_readme_table_with_the_same_values()
    {
        var run = Shell("./run --help");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        // An option with its placeholder (true) or a switch (false), as the table and the game's usage write them.
        var documented = Readme.Text.Split('\n').Where(l => l.StartsWith("| `--", StringComparison.Ordinal))
            .SelectMany(l => TableOption().Matches(l.Split('|')[1]))
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Success);
        // ToDictionary throws on a repeated key, so an option listed twice fails the test, here as
        // in the table.
        var read = run.Stdout.Split('\n').Select(l => UsageOption().Match(l)).Where(m => m.Success)
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Success);
        // Two empty sets would compare equal, so a table whose rows no longer match must fail
        // here.
        Assert.NotEmpty(documented);
        Assert.Equal(read.OrderBy(o => o.Key), documented.OrderBy(o => o.Key));
    }

    [Fact]
    public async Task The_ad_server_program_answers_the_game_s_configuration_request()
    {
        var command = Readme.CommandAfter("The stand-in ad server also runs as its own program");
        Assert.Contains("http://127.0.0.1:5080", command);
        Assert.Contains("/tmp/trazo-ads.db", command);
        // Port 0: the system picks a free one, which the server's start-up line names.
        command = command.Replace("http://127.0.0.1:5080", "http://127.0.0.1:0", StringComparison.Ordinal)
            .Replace("/tmp/trazo-ads.db", Path.Combine(_dir, "ads.db"), StringComparison.Ordinal);
        var psi = ShellStart(command);
        // The address is read from a log line of this category at Information level; a stricter
        // level would hide it and the wait would run out.
        psi.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        // The result is set from output and exit callbacks; continuing asynchronously keeps the
        // rest of the test off those threads.
        var listening = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var seen = new List<string>();
        // Serves both output streams, whose callbacks can overlap, hence the lock. Null data marks
        // a stream's end, and only the first address counts.
        void Line(object? sender, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (seen) seen.Add(e.Data);
            if (ListeningOn().Match(e.Data) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        }
        using var server = new Process { StartInfo = psi, EnableRaisingEvents = true };
        server.OutputDataReceived += Line;
        server.ErrorDataReceived += Line;
        // A server that dies early ends the wait at once with null instead of using up the whole
        // bound.
        server.Exited += (_, _) => listening.TrySetResult(null);
        server.Start();
        try
        {
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            string? address = null;
            try
            {
                address = await listening.Task.WaitAsync(Bound);
            }
            catch (TimeoutException)
            {
            }
            // Waiting for the exit also drains the redirected streams, so the message below holds
            // the last lines the server wrote.
            if (address is null && server.HasExited) await server.WaitForExitAsync();
            lock (seen) Assert.True(address is not null, "the server did not say where it listens:\n" + string.Join('\n', seen));

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var answer = await http.GetAsync(new Uri(address + "/get_app_cliente?id=1&version=1&user=admin"));
            Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            Assert.Equal("Trazo", json.RootElement[0].GetProperty("nombre").GetString());
        }
        finally
        {
            // Bash may have started the server as a child, so the whole tree goes; the wait after
            // it comes before Dispose deletes the database's folder.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }

    private static ProcessStartInfo ShellStart(string command)
    {
        var psi = new ProcessStartInfo("bash", ["-c", command])
        {
            WorkingDirectory = Repo.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A reader's machine without a display: ./run starts the game under Xvfb.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["TRAZO_GAME_DLL"] = DesktopProcess.Dll;
        return psi;
    }

    private static DesktopResult Shell(string command)
    {
        using var p = Process.Start(ShellStart(command))!;
        // Both streams are read while the process runs: a full pipe nobody empties would block it
        // until the bound.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Bound))
        {
            // Killing the children too closes their ends of the pipes, which lets stderr.Result
            // below complete.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"'{command}' did not finish within {Bound.TotalMinutes} min: {stderr.Result}");
        }
        return new DesktopResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Group 2 succeeds only with a placeholder: `--name VALUE` gives "--name" and true, `--name`
    /// alone gives false.
    /// </summary>
    [GeneratedRegex(@"`(--[a-z-]+)( [A-Za-z]+)?`")]
    private static partial Regex TableOption();

    /// <summary>
    /// The option must open an indented line, and its placeholder must start with a capital, so a
    /// description in lower case after one space isn't taken for one.
    /// </summary>
    [GeneratedRegex(@"^\s+(--[a-z-]+)( [A-Z][A-Za-z]*)?(\s|$)")]
    private static partial Regex UsageOption();

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningOn();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The repository's README and the shell commands in it.</summary>
    private static class Readme
    {
        public static string Text => File.ReadAllText(Path.Combine(Repo.Root, "README.md"));

        /// <summary>The first <c>sh</c> block after <paramref name="words"/>, as bash reads it (a trailing backslash joins lines).</summary>
        public static string CommandAfter(string words)
        {
            // Read once, so that the positions found below all belong to the same text.
            var text = Text;
            var at = text.IndexOf(words, StringComparison.Ordinal);
            Assert.True(at >= 0, $"the README no longer says '{words}'");
            var start = text.IndexOf("```sh\n", at, StringComparison.Ordinal) + "```sh\n".Length;
            return text[start..text.IndexOf("```", start, StringComparison.Ordinal)].Trim();
        }
    }
}
