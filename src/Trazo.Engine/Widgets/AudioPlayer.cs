namespace Trazo.Engine.Widgets;

/// <summary>
/// Plays a clip (a packaged sound by asset path). The backend follows <see cref="IsPlaying"/> and
/// drains <see cref="TakeOneShots"/>; without an audio device nothing is heard, and the state is
/// the same.
/// </summary>
public sealed class AudioPlayer : Widget
{
    private List<string> _oneShots = [];

    public string? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed and pitch; 1 is the clip as recorded.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Bumped at every <see cref="Play"/>, so the backend restarts the clip.</summary>
    public int PlayCount { get; private set; }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Backend: the clip ended and does not loop.</summary>
    public void Finished() => IsPlaying = false;

    public void PlayOneShot(string clip)
    {
        if (!Mute) _oneShots.Add(clip);
    }

    public IReadOnlyList<string> PendingOneShots => _oneShots;

    public string[] TakeOneShots()
    {
        var shots = _oneShots.ToArray();
        _oneShots.Clear();
        return shots;
    }

    protected internal override void OnCloned() => _oneShots = [];
}
