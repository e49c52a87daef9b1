namespace Trazo.Platform.WebView;

/// <summary>
/// How many script messages of one page reach the game: at most <see cref="PerSecond"/> in each
/// second of real time, the rest dropped and counted. A page is outside input; one sending in a
/// loop would otherwise flood the main thread and the log. Thread-safe: pages report from workers.
/// </summary>
public sealed class PageMessageLimiter
{
    /// <summary>A house page sends a handful of messages in its life; this leaves room for bursts.</summary>
    public const int DefaultPerSecond = 20;

    private readonly Lock _gate = new();
    private double _windowStart = double.NegativeInfinity;
    private int _passed;
    private int _dropped;
    private int _unreported;

    public PageMessageLimiter(int perSecond = DefaultPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perSecond, 1);
        PerSecond = perSecond;
    }

    public int PerSecond { get; }

    /// <summary>True when the message at <paramref name="now"/> (real seconds) may pass.</summary>
    public bool Admit(double now)
    {
        lock (_gate)
        {
            Roll(now);
            if (_passed < PerSecond)
            {
                _passed++;
                return true;
            }
            _dropped++;
            return false;
        }
    }

    /// <summary>Counts, in the second of <paramref name="now"/>, <paramref name="count"/> messages dropped before they reached <see cref="Admit"/> (by the page's own bridge).</summary>
    public void AddDropped(int count, double now)
    {
        if (count <= 0) return;
        lock (_gate)
        {
            Roll(now);
            _dropped += count;
        }
    }

    /// <summary>How many were dropped in seconds that have ended and not been reported yet; 0 when none.</summary>
    public int TakeDropped(double now)
    {
        lock (_gate)
        {
            Roll(now);
            var n = _unreported;
            _unreported = 0;
            return n;
        }
    }

    private void Roll(double now)
    {
        if (now - _windowStart < 1) return;
        _unreported += _dropped;
        _dropped = 0;
        _passed = 0;
        _windowStart = now;
    }
}
