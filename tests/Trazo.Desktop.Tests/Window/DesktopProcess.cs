using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Trazo.Desktop.Tests.Window;

public sealed record DesktopResult(int ExitCode, string Stdout, string Stderr);

/// <summary>What a played run of the host left: its data folder, its log's lines and the window's last frame.</summary>
public sealed record PlayedRun(DesktopResult Result, string DataDir, string[] Log, Screenshot Shot)
{
    public Dictionary<string, JsonElement> Prefs() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))!;
}

/// <summary>Runs the built host as a child process, bounded by a timeout.</summary>
public static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Trazo.Desktop.dll");

    /// <summary>The built host with these arguments on this display (none: null), its output redirected.</summary>
    public static ProcessStartInfo StartInfo(string? display, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return psi;
    }

    public static DesktopResult Run(string? display, params string[] args)
    {
        using var p = Process.Start(StartInfo(display, args)) ?? throw new InvalidOperationException("the host did not start");
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the host did not finish within {Timeout.TotalSeconds} s: {stderr}");
        }
        p.WaitForExit();
        return new DesktopResult(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Plays the host for <paramref name="frames"/> frames at a fixed step, on its own data folder,
    /// replaying <paramref name="script"/> (when given; written beside the screenshot) and writing
    /// its last frame to <paramref name="shot"/>. A run that fails fails the test.
    /// </summary>
    public static PlayedRun Play(string? display, string dataDir, string shot, long frames, float fixedDt, string? script, params string[] options)
    {
        List<string> args = ["--data-dir", dataDir, "--fixed-dt", fixedDt.ToString("R", CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot];
        if (script is not null)
        {
            var input = Path.ChangeExtension(shot, ".txt");
            Directory.CreateDirectory(Path.GetDirectoryName(input)!);
            File.WriteAllText(input, script);
            args.AddRange(["--input", input]);
        }
        var result = Run(display, [.. args, .. options]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + result.Stderr);
        return new PlayedRun(result, dataDir, File.ReadAllLines(Path.Combine(dataDir, "log.txt")), Screenshot.Load(shot));
    }
}
