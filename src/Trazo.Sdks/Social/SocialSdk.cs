using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Platform;
using Trazo.Engine.Reports;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Timing;
using Trazo.Engine.Widgets;
using Trazo.Sdks.Analytics;

namespace Trazo.Sdks.Social;

/// <summary>
/// Stand-in for the social SDK. Initialising completes on the main thread at the next frame; the
/// settings and the app activation are only valid once it has. Every call (and every callback it
/// makes) is a line of <c>social-events.jsonl</c>, and so is each app event. Its own screens,
/// which cover the game, are shown on request (<see cref="ShowOwnScreen"/>) or once after
/// initialising (<see cref="ScreenAfterInit"/>); given a <see cref="Display"/>, that screen is a
/// modal platform surface over the game. Main thread only, but for app events.
/// </summary>
public sealed class SocialSdk
{
    public const string FileName = "social-events.jsonl";

    /// <summary>The SDK's name in its uploaded reports.</summary>
    public const string ReportName = "social";

    /// <summary>The name of the surface of the SDK's own screen.</summary>
    public const string ScreenName = "Social";

    public const string ScreenText = "Signing in...";

    private readonly Action<Action> _toMainThread;
    private readonly IWallClock _clock;
    private readonly IRealClock _realClock;
    private Action<bool>? _onHideGame;
    private double _coveredUntil;
    private bool _screenWatched;
    private bool _screenAfterInitShown;
    private Surface? _cover;

    public SocialSdk(string dataDir, IWallClock clock, Action<Action> toMainThread, IRealClock realClock)
    {
        Lines = new EventLines(Path.Combine(dataDir, FileName), clock);
        _clock = clock;
        _toMainThread = toMainThread;
        _realClock = realClock;
    }

    public EventLines Lines { get; }

    /// <summary>Where app events are uploaded (besides their lines); null uploads nothing.</summary>
    public IReportSink? Reports { get; init; }

    public bool IsInitialized { get; private set; }

    /// <summary>When true, initialising completes without success, as without a network.</summary>
    public bool InitFails { get; set; }

    /// <summary>Real seconds for which the SDK's own screen covers the game after its first successful start; null for none.</summary>
    public double? ScreenAfterInit { get; set; }

    /// <summary>The game whose screen the SDK's own screen covers; without one it is only the hidden/shown notice.</summary>
    public Game? Display { get; init; }

    /// <summary>The surface of the SDK's own screen while it covers the game (with a <see cref="Display"/>).</summary>
    public Surface? Screen => _cover is { IsClosed: false } c ? c : null;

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
        var time = _clock.UtcNow;
        Lines.Write(name, value, time);
        if (Reports is not { } reports) return;
        var values = new List<KeyValuePair<string, string>> { new("value", value.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
        foreach (var (key, v) in parameters ?? new Dictionary<string, object>())
            values.Add(new(key, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
        reports.Add(new AnalyticsReport(Report.Millis(time), ReportName, name, values));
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
        OpenCover();
        Lines.WriteCall("game_shown", false);
        _onHideGame?.Invoke(false);
    }

    /// <summary>The SDK's screen gives the display back.</summary>
    public void ShowGame()
    {
        GameHidden = false;
        CloseCover();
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

    // A plain panel of the SDK's own over the whole screen: it takes every press and the back key,
    // so the game cannot be played while its time stands still.
    private void OpenCover()
    {
        if (Display is not { } game || Screen is not null) return;
        var size = game.ScreenSize;
        var cover = game.Surfaces.Open(ScreenName, new RectangleF(0, 0, size.X, size.Y));
        cover.Modal = true;
        cover.Back = () => true;
        game.CreateObject("Backdrop", cover.Content).AddComponent<ImageWidget>(w =>
        {
            w.Color = Color.Hex("#24324A");
            w.Stretch();
        });
        game.CreateObject("Message", cover.Content).AddComponent<TextWidget>(t =>
        {
            t.Text = ScreenText;
            t.FontSize = 34;
            t.Color = Color.Hex("#F4F6F8");
            t.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 60));
        });
        game.Surfaces.ScreenResized += FitCover;
        _cover = cover;
    }

    private void FitCover(Vector2 size)
    {
        if (Screen is { } cover) cover.Rect = new RectangleF(0, 0, size.X, size.Y);
    }

    private void CloseCover()
    {
        if (Display is not { } game || _cover is null) return;
        game.Surfaces.ScreenResized -= FitCover;
        _cover.Close();
        _cover = null;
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
