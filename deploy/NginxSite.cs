using System.Diagnostics;
using System.Globalization;

namespace Trazo.Deployment;

/// <summary>
/// deploy/nginx-site, the one filler of deploy/nginx.conf, for the programs that run nginx from it (the
/// deployment test, the benchmark through nginx); both sit in their output's deploy/ folder.
/// </summary>
internal static class NginxSite
{
    /// <summary>Writes <paramref name="prefix"/>/nginx.conf: nginx on <paramref name="listen"/> in front of <paramref name="servers"/> (HOST:PORT each).</summary>
    /// <param name="workers">nginx's worker processes; null: one per core.</param>
    public static void Write(string prefix, string listen, int? workers, IEnumerable<string> servers)
    {
        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deploy", "nginx-site"));
        start.ArgumentList.Add(prefix);
        start.ArgumentList.Add(listen);
        if (workers is { } n)
        {
            start.ArgumentList.Add("--workers");
            start.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
        }

        foreach (var server in servers)
        {
            start.ArgumentList.Add(server);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("deploy/nginx-site did not start");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"deploy/nginx-site failed ({process.ExitCode}): {errors}");
        }
    }
}
