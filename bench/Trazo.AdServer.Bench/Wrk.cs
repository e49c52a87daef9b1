using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Trazo.AdServer.Bench;

/// <summary>What one wrk run saw: requests per second, requests answered, and its 99th-percentile latency.</summary>
public sealed record WrkRun(double RequestsPerSecond, long Requests, double P99Ms);

/// <summary>Runs Debian's wrk against a loopback address and reads its figures.</summary>
public static partial class Wrk
{
    public static bool Available => File.Exists("/usr/bin/wrk");

    /// <param name="cpus">Cores to pin wrk to (taskset, e.g. "7-9"); null: any.</param>
    /// <param name="script">A Lua script of wrk's (e.g. one that posts), with its arguments after it.</param>
    public static async Task<WrkRun> RunAsync(Uri url, int threads, int connections, TimeSpan duration, CancellationToken ct = default,
        string? cpus = null, params string[] script)
    {
        if (!url.IsLoopback)
        {
            throw new ArgumentException("Load goes to loopback only.", nameof(url));
        }

        var start = new ProcessStartInfo(cpus is null ? "/usr/bin/wrk" : "/usr/bin/taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] pin = cpus is null ? [] : ["-c", cpus, "/usr/bin/wrk"];
        string[] lua = script is [var file, .. var rest] ? ["-s", file, url.AbsoluteUri, "--", .. rest] : [url.AbsoluteUri];
        foreach (var arg in (string[])[
                     .. pin,
                     "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", ((int)duration.TotalSeconds).ToString(CultureInfo.InvariantCulture) + "s", "--timeout", "10s", "--latency", .. lua,
                 ])
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start");
        var output = await process.StandardOutput.ReadToEndAsync(ct);
        await process.WaitForExitAsync(ct);
        var rate = RequestsLine().Match(output);
        var total = TotalLine().Match(output);
        var p99 = P99Line().Match(output);
        if (process.ExitCode != 0 || !rate.Success || !total.Success || !p99.Success)
        {
            throw new InvalidOperationException("wrk failed: " + output + await process.StandardError.ReadToEndAsync(ct));
        }

        // Non-2xx answers count as requests for wrk; a rate of errors would be no throughput at all.
        if (Non2xx().Match(output) is { Success: true } bad)
        {
            throw new InvalidOperationException($"wrk saw {bad.Groups[1].Value} answers that were not 2xx or 3xx");
        }

        return new WrkRun(
            double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture),
            long.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture),
            Milliseconds(p99.Groups[1].Value, p99.Groups[2].Value));
    }

    private static double Milliseconds(string number, string unit) =>
        double.Parse(number, CultureInfo.InvariantCulture) * unit switch
        {
            "us" => 0.001,
            "ms" => 1,
            "s" => 1000,
            "m" => 60_000,
            _ => throw new FormatException("wrk latency unit " + unit),
        };

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsLine();

    [GeneratedRegex(@"(\d+) requests in ")]
    private static partial Regex TotalLine();

    // Under "Latency Distribution" (--latency), e.g. "     99%    3.21ms".
    [GeneratedRegex(@"^\s+99%\s+([0-9.]+)(us|ms|s|m)\s*$", RegexOptions.Multiline)]
    private static partial Regex P99Line();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex Non2xx();
}
