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

    // $0 names the watcher; "$@" is the browser's command line. The browser gets the protocol's
    // two pipes as descriptors 3 (it reads) and 4 (it writes), opened from FIFOs in its profile that
    // the game opens too and then removes.
    private const string Watcher = """
        "$@" </dev/null 3<"$TRAZO_BROWSER_PROFILE/pipe/in" 4>"$TRAZO_BROWSER_PROFILE/pipe/out" &
        browser=$!
        trap '' TERM INT HUP
        cat >/dev/null
        kill -TERM "$browser" 2>/dev/null
        i=0
        while [ $i -lt 30 ] && kill -0 "$browser" 2>/dev/null; do sleep 0.1; i=$((i+1)); done
        rm -rf -- "$TRAZO_BROWSER_PROFILE"
        kill -KILL 0
        """;

    private readonly Process _process;
    private int _disposed;

    private BrowserProcess(Process process, string profileDir, BrowserPipe pipe, string version)
    {
        _process = process;
        ProfileDir = profileDir;
        Pipe = pipe;
        Version = version;
    }

    /// <summary>The browser's own throwaway profile folder, removed on dispose.</summary>
    public string ProfileDir { get; }

    /// <summary>The DevTools protocol's connection: a pipe pair only this process holds.</summary>
    internal BrowserPipe Pipe { get; }

    /// <summary>The browser's product and version, as it answered on the pipe.</summary>
    public string Version { get; }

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
            "--remote-debugging-pipe", "--user-data-dir=" + profileDir,
        };
        if (RunningAsRoot) flags.Add("--no-sandbox");
        flags.Add("about:blank");
        return flags;
    }

    /// <summary>Starts the browser and waits (off the main thread) until it answers on its pipe.</summary>
    public static async Task<BrowserProcess> StartAsync(string executable, CancellationToken cancel)
    {
        var profile = CreateProfile(Path.GetTempPath());
        // Inside the profile, which only the game's user may enter.
        var pipes = Directory.CreateDirectory(Path.Combine(profile, "pipe")).FullName;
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
            MakeFifo(Path.Combine(pipes, "in"));
            MakeFifo(Path.Combine(pipes, "out"));
            process = Process.Start(psi) ?? throw new InvalidOperationException("the browser did not start");
        }
        catch
        {
            DeleteProfile(profile);
            throw;
        }
        BrowserPipe? pipe = null;
        try
        {
            // The browser's chatter is kept away from the terminal.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(StartTimeout);
            pipe = await OpenPipeAsync(process, pipes, timeout.Token).ConfigureAwait(false);
            var version = await HandshakeAsync(process, pipe, timeout.Token).ConfigureAwait(false);
            return new BrowserProcess(process, profile, pipe, version);
        }
        catch (Exception e)
        {
            Stop(process);
            pipe?.Dispose();
            DeleteProfile(profile);
            if (e is OperationCanceledException && !cancel.IsCancellationRequested)
                throw new TimeoutException($"the browser did not answer within {StartTimeout.TotalSeconds} s");
            throw;
        }
    }

    // The browser keeps a socket in its own temporary folder, inside the profile here, and a
    // socket's path may not pass 107 bytes: under a long TMPDIR it would stop before it answers.
    // Such a profile goes under /tmp instead, in a folder of a random name only this user may enter.
    internal const int LongestTempBase = 37;

    internal static string CreateProfile(string tempBase)
    {
        if (OperatingSystem.IsWindows() || tempBase.Length <= LongestTempBase || !Directory.Exists("/tmp")) return Directory.CreateTempSubdirectory("trazo-browser-").FullName;
        var path = "/tmp/trazo-browser-" + System.Security.Cryptography.RandomNumberGenerator.GetHexString(12, lowercase: true);
        var dir = Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A name taken before us (a link, or a folder someone else made) is not ours to use.
        if (dir.LinkTarget is not null || dir.UnixFileMode != (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute) || dir.EnumerateFileSystemInfos().Any())
            throw new IOException("the browser's profile folder was there before it: " + path);
        return dir.FullName;
    }

    // Each open of a FIFO waits for the other side's; once both are open their names go, so
    // nothing else can join them.
    private static async Task<BrowserPipe> OpenPipeAsync(Process process, string dir, CancellationToken cancel)
    {
        var inPath = Path.Combine(dir, "in");
        var outPath = Path.Combine(dir, "out");
        var write = Task.Run(() => new FileStream(inPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None), CancellationToken.None);
        var read = Task.Run(() => new FileStream(outPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None), CancellationToken.None);
        var both = Task.WhenAll(write, read);
        try
        {
            while (!both.IsCompleted)
            {
                cancel.ThrowIfCancellationRequested();
                if (process.HasExited) throw new InvalidOperationException("the browser stopped before it opened its pipe");
                await Task.WhenAny(both, Task.Delay(50, CancellationToken.None)).ConfigureAwait(false);
            }
            return new BrowserPipe(await write.ConfigureAwait(false), await read.ConfigureAwait(false));
        }
        catch
        {
            // Release an open still waiting by meeting it from the other side.
            if (!write.IsCompleted) await MeetAsync(inPath, FileAccess.Read).ConfigureAwait(false);
            if (!read.IsCompleted) await MeetAsync(outPath, FileAccess.Write).ConfigureAwait(false);
            foreach (var t in new[] { write, read })
            {
                if (t.IsCompletedSuccessfully) await t.Result.DisposeAsync().ConfigureAwait(false);
            }
            throw;
        }
        finally
        {
            File.Delete(inPath);
            File.Delete(outPath);
        }
    }

    private static async Task MeetAsync(string fifo, FileAccess access)
    {
        try
        {
            await using var other = new FileStream(fifo, FileMode.Open, access, FileShare.ReadWrite, 1, FileOptions.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The first answer on the pipe shows that the browser is up and speaks the protocol.
    private static async Task<string> HandshakeAsync(Process process, BrowserPipe pipe, CancellationToken cancel)
    {
        const int Id = 1_000_000_000;
        await pipe.SendAsync(System.Text.Encoding.UTF8.GetBytes($$"""{"id":{{Id}},"method":"Browser.getVersion"}""")).ConfigureAwait(false);
        var answer = Task.Run(() =>
        {
            while (pipe.ReadMessage() is { } message)
            {
                using var json = System.Text.Json.JsonDocument.Parse(message);
                var root = json.RootElement;
                if (root.TryGetProperty("id", out var id) && id.TryGetInt32(out var n) && n == Id)
                    return root.GetProperty("result").GetProperty("product").GetString() ?? "";
            }
            throw new InvalidOperationException("the browser stopped before it answered");
        }, CancellationToken.None);
        // A browser that never answers is ended, which ends the read.
        await using (cancel.Register(() => process.Kill(entireProcessTree: true)))
        {
            try
            {
                return await answer.ConfigureAwait(false);
            }
            catch (InvalidOperationException) when (cancel.IsCancellationRequested)
            {
                throw new OperationCanceledException(cancel);
            }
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

    private static void MakeFifo(string path)
    {
        if (MkFifo(path, 0x180 /* 0600 */) != 0)
            throw new IOException($"cannot make the browser's pipe {path} (errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()})");
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUid();

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);
}
