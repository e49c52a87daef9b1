using Trazo.Engine.Platform;
using Trazo.Engine.Timing;
using Trazo.Sdks.Analytics;

namespace Trazo.Sdks.Social;

/// <summary>
/// Stand-in for the social SDK. Initialising completes on the main thread at the next frame; the
/// settings and the app activation are only valid once it has. Every call (and every callback it
/// makes) is a line of <c>social-events.jsonl</c>, and so is each app event. Its own screens,
/// which cover the game, are shown on request (<see cref="ShowOwnScreen"/>) or once after
/// initialising (<see cref="ScreenAfterInit"/>). Main thread only, but for app events.
/// </summary>
public sealed class SocialSdk
{
    public const string FileName = "social-events.jsonl";

    private readonly Action<Action> _toMainThread;
    private readonly IRealClock _realClock;
    private Action<bool>? _onHideGame;
    private double _coveredUntil;
    private bool _screenWatched;
    private bool _screenAfterInitShown;

    public SocialSdk(string dataDir, IWallClock clock, Action<Action> toMainThread, IRealClock realClock)
    {
        Lines = new EventLines(Path.Combine(dataDir, FileName), clock);
        _toMainThread = toMainThread;
        _realClock = realClock;
    }

    public EventLines Lines { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>When true, initialising completes without success, as without a network.</summary>
    public bool InitFails { get; set; }

    /// <summary>Real seconds for which the SDK's own screen covers the game after its first successful start; null for none.</summary>
    public double? ScreenAfterInit { get; set; }

    /// <summary>Whether the SDK's own screen covers the game now.</summary>
    public bool GameHidden { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideGame);
        Lines.WriteCall("init");
        _onHideGame = onHideGame;
        _toMainThread(() =>
        {
            if (!InitFails) IsInitialized = true;
            Lines.WriteCall("init_complete", IsInitialized);
            onInitComplete();
            if (IsInitialized && ScreenAfterInit is { } seconds && !_screenAfterInitShown)
            {
                _screenAfterInitShown = true;
                ShowOwnScreen(seconds);
            }
        });
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) => Setting("enable_advertiser_tracking", enabled);

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => Setting("enable_advertiser_id_collection", enabled);

    public void SetAutoLogAppEventsEnabled(bool enabled) => Setting("enable_auto_log_app_events", enabled);

    public void ActivateApp()
    {
        RequireStarted("ActivateApp");
        Lines.WriteCall("activate_app");
    }

    public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Lines.Write(name, value);
    }

    /// <summary>Covers the game with the SDK's own screen for <paramref name="seconds"/> of real time.</summary>
    public void ShowOwnScreen(double seconds)
    {
        if (_onHideGame is null) throw new InvalidOperationException("the social SDK has no screens before Init");
        if (!double.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        _coveredUntil = Math.Max(_coveredUntil, _realClock.Seconds + seconds);
        if (!GameHidden) HideGame();
        if (_screenWatched) return;
        _screenWatched = true;
        _toMainThread(WatchScreen);
    }

    /// <summary>The SDK's screen takes the display: the game is told it is hidden.</summary>
    public void HideGame()
    {
        GameHidden = true;
        Lines.WriteCall("game_shown", false);
        _onHideGame?.Invoke(false);
    }

    /// <summary>The SDK's screen gives the display back.</summary>
    public void ShowGame()
    {
        GameHidden = false;
        Lines.WriteCall("game_shown", true);
        _onHideGame?.Invoke(true);
    }

    // Looked at once a frame until the screen's time is up.
    private void WatchScreen()
    {
        if (_realClock.Seconds < _coveredUntil)
        {
            _toMainThread(WatchScreen);
            return;
        }
        _screenWatched = false;
        if (GameHidden) ShowGame();
    }

    private void Setting(string call, bool enabled)
    {
        RequireStarted(call);
        Lines.WriteCall(call, enabled);
    }

    private void RequireStarted(string call)
    {
        if (!IsInitialized) throw new InvalidOperationException($"social SDK: {call} before it has initialised");
    }
}
