using System.Diagnostics;

namespace Trazo.Desktop.WebView;

/// <summary>
/// The browser's process, started through a small watcher so that it never outlives the game.
/// The watcher leads a process group of its own, starts the browser in it, and reads its standard
/// input, a pipe only the game holds, until end of file: when the game closes it or dies (a crash,
/// SIGKILL), the kernel closes the pipe and the watcher ends the whole group and removes the
/// browser's profile.
/// </summary>
public sealed partial class BrowserProcess : IDisposable
{
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    // $0 names the watcher; "$@" is the browser's command line.
    private const string Watcher = """
        "$@" </dev/null &
        browser=$!
        trap '' TERM INT HUP
        cat >/dev/null
        kill -TERM "$browser" 2>/dev/null
        i=0
        while [ $i -lt 30 ] && kill -0 "$browser" 2>/dev/null; do sleep 0.1; i=$((i+1)); done
        rm -rf -- "$TRAZO_BROWSER_PROFILE"
        kill -KILL 0
        """;

    private const string Listening = "DevTools listening on ";

    private readonly Process _process;
    private int _disposed;

    private BrowserProcess(Process process, string profileDir, string endpoint)
    {
        _process = process;
        ProfileDir = profileDir;
        Endpoint = endpoint;
    }

    /// <summary>The browser's own throwaway profile folder, removed on dispose.</summary>
    public string ProfileDir { get; }

    /// <summary>The DevTools web-socket address (loopback).</summary>
    public string Endpoint { get; }

    /// <summary>The watcher's process id, which is also the browser's process group.</summary>
    public int WatcherId => _process.Id;

    public static bool RunningAsRoot => Environment.UserName == "root" || GetUid() == 0;

    /// <summary>The flags the browser runs with.</summary>
    public static IReadOnlyList<string> Flags(string profileDir)
    {
        var flags = new List<string>
        {
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--deny-permission-prompts", "--hide-scrollbars",
            "--remote-debugging-address=127.0.0.1", "--remote-debugging-port=0", "--user-data-dir=" + profileDir,
        };
        if (RunningAsRoot) flags.Add("--no-sandbox");
        flags.Add("about:blank");
        return flags;
    }

    /// <summary>Starts the browser and waits (off the main thread) until it listens.</summary>
    public static async Task<BrowserProcess> StartAsync(string executable, CancellationToken cancel)
    {
        var profile = Directory.CreateTempSubdirectory("trazo-browser-").FullName;
        var psi = new ProcessStartInfo("setsid")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.Environment["TRAZO_BROWSER_PROFILE"] = profile;
        // The browser's own temporary files live in its profile too, so they go with it.
        psi.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(profile, "tmp")).FullName;
        // So do its crash-handler database and any other per-user configuration it writes.
        psi.Environment["XDG_CONFIG_HOME"] = Directory.CreateDirectory(Path.Combine(profile, "config")).FullName;
        foreach (var a in new[] { "/bin/sh", "-c", Watcher, "trazo-browser-watcher", executable }) psi.ArgumentList.Add(a);
        foreach (var f in Flags(profile)) psi.ArgumentList.Add(f);
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new InvalidOperationException("the browser did not start");
        }
        catch
        {
            DeleteProfile(profile);
            throw;
        }
        try
        {
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(StartTimeout);
            string? endpoint = null;
            while (endpoint is null)
            {
                var line = await process.StandardError.ReadLineAsync(timeout.Token).ConfigureAwait(false)
                    ?? throw new InvalidOperationException("the browser stopped before it listened");
                if (line.StartsWith(Listening, StringComparison.Ordinal)) endpoint = line[Listening.Length..].Trim();
            }
            // The browser keeps writing to standard error; keep the pipe drained.
            _ = Task.Run(async () =>
            {
                try
                {
                    while (await process.StandardError.ReadLineAsync().ConfigureAwait(false) is not null) { }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
                {
                }
            }, CancellationToken.None);
            return new BrowserProcess(process, profile, endpoint);
        }
        catch (Exception e)
        {
            Stop(process);
            DeleteProfile(profile);
            if (e is OperationCanceledException && !cancel.IsCancellationRequested)
                throw new TimeoutException($"the browser did not listen within {StartTimeout.TotalSeconds} s");
            throw;
        }
    }

    public bool HasExited => _process.HasExited;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        Stop(_process);
        DeleteProfile(ProfileDir);
    }

    // Closing the watcher's input ends the group; wait a little for it, then make sure.
    private static void Stop(Process process)
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(5000)) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
        }
        process.Dispose();
    }

    private static void DeleteProfile(string dir)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A browser helper may still be writing into it for a moment.
            }
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUid();
}
