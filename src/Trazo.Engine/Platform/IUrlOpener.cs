namespace Trazo.Engine.Platform;

/// <summary>Opens an address with the system (a browser, a store page).</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Keeps the addresses it was asked to open, for tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(url);
}
