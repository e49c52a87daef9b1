/*
 * Starts wrk as a child process, waits for it and takes the request rate from its printed report.
 * A run that fails, lacks the rate or reports error answers throws, so callers never average a bad
 * figure. Callers can test Available first to give a plainer message.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Trazo.AdServer.Bench;

/// <summary>Runs Debian's wrk against a loopback address and reads its requests per second.</summary>
public static partial class Wrk
{
    public static bool Available => File.Exists("/usr/bin/wrk");

    public static async Task<double> RequestsPerSecondAsync(Uri url, int threads, int connections, TimeSpan duration, CancellationToken ct = default)
    {
        // Checked before the process starts, so a wrong address gets no load at all.
        if (!url.IsLoopback)
        {
            throw new ArgumentException("Load goes to loopback only.", nameof(url));
        }

        var start = new ProcessStartInfo("/usr/bin/wrk")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Passed as separate arguments without a shell, so the & and [] of a query need no
        // quoting. The duration is cut to whole seconds: 2.9 s becomes "2s".
        foreach (var arg in new[]
                 {
                     "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", ((int)duration.TotalSeconds).ToString(CultureInfo.InvariantCulture) + "s", "--timeout", "10s", url.AbsoluteUri,
                 })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start");
        // Output is read to its end before waiting for the exit, because a child blocked on a full
        // pipe would not finish.
        var output = await process.StandardOutput.ReadToEndAsync(ct);
        await process.WaitForExitAsync(ct);
        var match = RequestsLine().Match(output);
        if (process.ExitCode != 0 || !match.Success)
        {
            throw new InvalidOperationException("wrk failed: " + output + await process.StandardError.ReadToEndAsync(ct));
        }

        // Non-2xx answers count as requests for wrk; a rate of errors would be no throughput at all.
        if (Non2xx().Match(output) is { Success: true } bad)
        {
            throw new InvalidOperationException($"wrk saw {bad.Groups[1].Value} answers that were not 2xx or 3xx");
        }

        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsLine();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex Non2xx();
}
