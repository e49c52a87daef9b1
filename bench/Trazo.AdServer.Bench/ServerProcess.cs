using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Trazo.AdServer.Bench;

/// <summary>
/// A server the benchmark runs as a program of its own on a free loopback port: the stand-in as a studio
/// runs it, or the minimal reference. Both programs sit in the benchmark's output folder, with the same
/// runtime settings (server GC).
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly Queue<string> lastLines = new();

    private ServerProcess(Process process, Uri baseAddress, string name)
    {
        this.process = process;
        BaseAddress = baseAddress;
        Name = name;
    }

    public Uri BaseAddress { get; }

    public string Name { get; }

    public int ProcessId => process.Id;

    /// <summary>The stand-in ad server's own program over a fresh file in <paramref name="folder"/>.</summary>
    public static ServerProcess StandIn(string folder, params string[] options) =>
        Start("stand-in", "Trazo.AdServer", port => ["--urls", $"http://127.0.0.1:{port}", "--db", Path.Combine(folder, "ads.db"), .. options]);

    /// <summary>
    /// The stand-in's program on <paramref name="database"/> (a file or a PostgreSQL connection string), pinned with
    /// taskset to <paramref name="cpus"/> (e.g. "0-1") when given.
    /// </summary>
    public static ServerProcess StandInOn(string database, string? cpus, params string[] options) =>
        Start("stand-in", "Trazo.AdServer", port => ["--urls", $"http://127.0.0.1:{port}", "--db", database, .. options], cpus);

    /// <summary>A program of the benchmark's own choosing (nginx), on a port it is told, pinned to <paramref name="cpus"/> when given.</summary>
    public static ServerProcess Program(string name, string path, int port, string? cpus, params string[] arguments) =>
        Start(name, path, _ => arguments, cpus, port);

    /// <summary>The minimal app (<see cref="ReferenceApp"/>) answering each path with the bytes the stand-in gave for it.</summary>
    public static ServerProcess Reference(string manifest) =>
        Start("reference", "Trazo.AdServer.Bench", port => [ReferenceApp.Mode, port.ToString(System.Globalization.CultureInfo.InvariantCulture), manifest]);

    /// <summary>Answers once a GET of <paramref name="path"/> is answered 200.</summary>
    public async Task WaitUntilAnsweringAsync(string path)
    {
        using var http = new HttpClient { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
        var limit = Stopwatch.StartNew();
        while (true)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The {Name} exited with {process.ExitCode}: {Output()}");
            }

            try
            {
                using var response = await http.GetAsync(path);
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }

            if (limit.Elapsed > StartLimit)
            {
                throw new TimeoutException($"The {Name} did not answer {path} within {StartLimit.TotalSeconds:0} s: {Output()}");
            }

            await Task.Delay(100);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        process.Dispose();
    }

    private static ServerProcess Start(string name, string program, Func<int, string[]> arguments, string? cpus = null, int? fixedPort = null)
    {
        var port = fixedPort ?? FreePort();
        var path = Path.Combine(AppContext.BaseDirectory, program);
        var start = new ProcessStartInfo(cpus is null ? path : "/usr/bin/taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cpus is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cpus);
            start.ArgumentList.Add(path);
        }

        foreach (var argument in arguments(port))
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"The {name} did not start.");
        var server = new ServerProcess(process, new Uri($"http://127.0.0.1:{port}/"), name);
        process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    internal static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    // Its output is read as it comes (a full pipe would stall it); the last lines explain a failed start.
    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lastLines)
        {
            lastLines.Enqueue(line);
            if (lastLines.Count > 20)
            {
                lastLines.Dequeue();
            }
        }
    }

    private string Output()
    {
        lock (lastLines)
        {
            return string.Join(Environment.NewLine, lastLines);
        }
    }
}
