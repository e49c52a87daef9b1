using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>What the mixer needs of a sound device; voices are numbered by the output.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False without a device: the game runs silent.</summary>
    bool Ready { get; }

    /// <summary>Starts a clip from a file, streamed and looping or decoded and played once; null when it cannot be loaded.</summary>
    int? Start(string path, bool loop);

    /// <summary>Feeds a voice and sets its volume and pitch; false once a voice that does not loop has ended.</summary>
    bool Update(int voice, float volume, float pitch);

    void Stop(int voice);

    /// <summary>A sound that plays over whatever plays; false when it cannot be loaded.</summary>
    bool PlayOneShot(string path, float volume, float pitch);
}
