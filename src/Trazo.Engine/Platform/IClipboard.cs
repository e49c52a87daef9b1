/*
 * Passes text through a clipboard interface, with an in-memory version.
 */
namespace Trazo.Engine.Platform;

public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    /// <summary>
    /// Null becomes empty, so GetText never returns null.
    /// </summary>
    public void SetText(string text) => _text = text ?? "";
}
