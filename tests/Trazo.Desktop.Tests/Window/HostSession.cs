using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Trazo.Desktop.Host;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// The built host as one running game on its own data folder, started once with <c>--control</c>
/// and run checkpoint by checkpoint: a test looks at the log, the preferences and the window at one
/// frame, then adds input and runs on, where it once started the game again for every checkpoint.
/// Frames count as <c>--frames</c> and <c>--input</c> count them, from the start of the process.
/// </summary>
public sealed class HostSession : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _answers = [];
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private DesktopResult? _result;

    /// <param name="script">Input as <c>--input</c> takes it (null: none yet), written beside the data folder.</param>
    public HostSession(string? display, string dataDir, float fixedDt, string? script, params string[] options)
    {
        DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        List<string> args = ["--control", "--data-dir", dataDir, "--fixed-dt", fixedDt.ToString("R", CultureInfo.InvariantCulture)];
        if (script is not null)
        {
            var input = dataDir.TrimEnd('/') + "-input.txt";
            File.WriteAllText(input, script);
            args.AddRange(["--input", input]);
        }
        var psi = DesktopProcess.StartInfo(display, [.. args, .. options]);
        psi.RedirectStandardInput = true;
        _process = Process.Start(psi) ?? throw new InvalidOperationException("the host did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _answers.CompleteAdding();
            else if (e.Data.StartsWith(ControlChannel.Prefix, StringComparison.Ordinal)) _answers.Add(e.Data[ControlChannel.Prefix.Length..]);
            else lock (_stdout) _stdout.AppendLine(e.Data);
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Adds input lines (<c>FRAME down X Y</c>, ...) for frames still to come.</summary>
    public void Input(string script)
    {
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            Assert.Equal("ok", Ask(line));
        }
    }

    /// <summary>Runs the game until <paramref name="frame"/> frames have run; it must not quit before.</summary>
    public void RunTo(long frame)
    {
        if (frame == Frame) return;
        Assert.True(frame > Frame, $"frame {frame} has run already (now {Frame})");
        var answer = Ask(string.Create(CultureInfo.InvariantCulture, $"run {frame}"));
        Assert.True(answer == string.Create(CultureInfo.InvariantCulture, $"at {frame}"), $"run {frame}: {answer}\n{Stderr}");
        Frame = frame;
    }

    /// <summary>Runs the game until it quits by itself, at most to <paramref name="limit"/>; returns the frames it ran.</summary>
    public long RunUntilQuit(long limit)
    {
        var answer = Ask(string.Create(CultureInfo.InvariantCulture, $"run {limit}"));
        Assert.True(answer.StartsWith("quit at ", StringComparison.Ordinal), $"the game did not quit by frame {limit}: {answer}");
        Frame = long.Parse(answer["quit at ".Length..], CultureInfo.InvariantCulture);
        return Frame;
    }

    /// <summary>Paces the frames to <paramref name="perSecond"/> a second, 0 for as fast as they go.</summary>
    public void Pace(int perSecond) => Assert.Equal("ok", Ask(string.Create(CultureInfo.InvariantCulture, $"fps {perSecond}")));

    /// <summary>The window as it is now, written to <paramref name="path"/> (a PNG).</summary>
    public Screenshot Shot(string path)
    {
        Assert.Equal("ok", Ask("shot " + path));
        return Screenshot.Load(path);
    }

    /// <summary>log.txt as written so far (nothing before the first frame).</summary>
    public string[] Log()
    {
        if (Frame == 0) return [];
        using var stream = new FileStream(Path.Combine(DataDir, "log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }

    /// <summary>prefs.json as saved (at the end of every frame that changed it).</summary>
    public Dictionary<string, JsonElement> Prefs() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))!;

    public string Stderr
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    /// <summary>Ends the game as a run whose frames are over does; a run that fails fails the test.</summary>
    public DesktopResult Quit()
    {
        if (_result is not null) return _result;
        try
        {
            _process.StandardInput.WriteLine("quit");
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
            // It has ended already.
        }
        if (!_process.WaitForExit(DesktopProcess.Timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"the host did not quit within {DesktopProcess.Timeout.TotalSeconds} s: {Stderr}");
        }
        _process.WaitForExit();
        string stdout;
        lock (_stdout) stdout = _stdout.ToString();
        _result = new DesktopResult(_process.ExitCode, stdout, Stderr);
        Assert.True(_result.ExitCode == 0, $"exit {_result.ExitCode}\n{_result.Stderr}");
        return _result;
    }

    private string Ask(string command)
    {
        Assert.False(_process.HasExited, $"the host has ended (exit {(_process.HasExited ? _process.ExitCode : 0)}): {Stderr}");
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        if (!_answers.TryTake(out var answer, DesktopProcess.Timeout))
            throw new TimeoutException($"{command}: no answer within {DesktopProcess.Timeout.TotalSeconds} s\n{Stderr}");
        return answer;
    }

    public void Dispose()
    {
        if (_result is null && !_process.HasExited)
        {
            try
            {
                _process.StandardInput.WriteLine("quit");
                _process.StandardInput.Close();
            }
            catch (IOException)
            {
            }
            if (!_process.WaitForExit(DesktopProcess.Timeout)) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
        _answers.Dispose();
    }
}
