using Raylib_cs;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>The game window: portrait, resizable, multisampled; one per process.</summary>
public static class RaylibWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int FrameRate = 60;

    /// <param name="targetFps">0 runs uncapped (benchmarks).</param>
    public static void Open(string title = "Trazo", int width = DefaultWidth, int height = DefaultHeight, int targetFps = FrameRate)
    {
        // With the game's log listening, the library's start-up lines go to log.txt; without, they stay quiet.
        if (!RaylibTrace.Installed) SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(width, height, title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display? try ./run, which uses Xvfb)");
        SetWindowMinSize(width / 2, height / 2);
        FitMonitor(width, height);
        // Escape is the game's back key, not a way out of the window.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(targetFps);
    }

    /// <summary>On a screen too short for the portrait window (a 768-pixel laptop), shrinks it to fit, keeping its shape.</summary>
    private static void FitMonitor(int width, int height)
    {
        const int Margin = 40;
        var monitor = GetCurrentMonitor();
        var available = GetMonitorHeight(monitor) - Margin;
        if (available <= 0 || available >= height) return;
        var h = Math.Max(height / 2, available);
        var w = h * width / height;
        SetWindowSize(w, h);
        SetWindowPosition(Math.Max(0, (GetMonitorWidth(monitor) - w) / 2), Margin / 2);
    }

    /// <summary>Draws one more frame and writes it as a PNG to <paramref name="path"/> (its folder is created).</summary>
    public static bool Screenshot(string path, Action draw)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        BeginDrawing();
        draw();
        // Flush the batch so the pixels are in the back buffer before reading them.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        try
        {
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public static void Close() => CloseWindow();
}
