using System.Diagnostics;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Tests.Window;

/// <summary>A virtual X display of our own for the window tests, on a display number Xvfb picks.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process? _server;

    public XvfbDisplay()
    {
        if (ExecutablePath is not { } xvfb) return;
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: Xvfb finds a free display and prints its number once it accepts clients.
        // A full-HD window fits on its screen, so the real pointer reaches all of it.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out var number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display in time");
        }
        Display = $":{number}";
    }

    /// <summary>The DISPLAY value, or null when Xvfb is not installed.</summary>
    public string? Display { get; }

    public static string? ExecutablePath => OnPath("Xvfb");

    /// <summary>xdotool, which moves and presses the display's real pointer; null when not installed.</summary>
    public static string? PointerToolPath => OnPath("xdotool");

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}

/// <summary>A test that needs a real window: it fails, naming what is missing, where Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : MachineFactAttribute
{
    public WindowFactAttribute() => Need(XvfbMissing());

    /// <summary>The test drives the display's pointer with xdotool, so it needs that too.</summary>
    public bool NeedsPointerTool
    {
        get => field;
        init
        {
            field = value;
            if (value) Need(PointerToolMissing());
        }
    }
}
