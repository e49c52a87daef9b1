using System.Diagnostics;
using System.Text;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Tests.Window;

public sealed record DesktopResult(int ExitCode, string Stdout, string Stderr);

/// <summary>Runs the built host as a child process, bounded by a timeout.</summary>
public static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Trazo.Desktop.dll");

    public static DesktopResult Run(string? display, params string[] args)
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

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the host did not start");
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
}
