/*
 * Passes text to and from the system clipboard, turning null into an empty string in both
 * directions.
 */
using Trazo.Engine.Platform;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => GetClipboardText_() ?? "";

    public void SetText(string text) => SetClipboardText(text ?? "");
}
