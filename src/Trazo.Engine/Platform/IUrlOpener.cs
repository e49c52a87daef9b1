namespace Trazo.Engine.Platform;

/// <summary>Opens an address with the system (a browser, a store page).</summary>
public interface IUrlOpener
{
    void Open(string url);

    /// <summary>
    /// Opens the address; false when it could not be handed to the system (refused, or no opener),
    /// so the caller can tell the player. Openers that cannot tell report success.
    /// </summary>
    bool TryOpen(string url)
    {
        Open(url);
        return true;
    }
}

/// <summary>Keeps the addresses it was asked to open, for tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Every address is recorded, and reported as not opened (a desktop without an opener).</summary>
    public bool Fails { get; set; }

    public void Open(string url) => TryOpen(url);

    public bool TryOpen(string url)
    {
        _opened.Add(url);
        return !Fails;
    }
}
