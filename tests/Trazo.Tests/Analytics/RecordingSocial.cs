using Trazo.Platform;

namespace Trazo.Tests.Analytics;

/// <summary>
/// A social SDK that keeps the app events and the calls it is given. Its initialisation completes
/// when the test says (<see cref="CompleteInit"/>), and the test can hide and show the game as the
/// SDK's own screens would. Calls the real SDK refuses before it is up fail here too.
/// </summary>
public sealed class RecordingSocial : ISocialSdk
{
    private readonly List<(Action OnInit, Action<bool> OnHide)> _inits = [];

    public List<(string Name, float Value, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = [];

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>Every call but app events, in order: "Init", "AdvertiserTracking=True", ..., "ActivateApp".</summary>
    public List<string> Calls { get; } = [];

    public int Activations => Calls.Count(c => c == "ActivateApp");

    public bool IsInitialized { get; set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        Calls.Add("Init");
        _inits.Add((onInitComplete, onHideGame));
    }

    /// <summary>Ends every pending initialisation, as the SDK does on a later frame.</summary>
    public void CompleteInit(bool succeeded = true)
    {
        IsInitialized = succeeded;
        var pending = _inits.ToList();
        foreach (var (onInit, _) in pending) onInit();
    }

    /// <summary>The SDK's screens cover the game (<paramref name="shown"/> false) or give it back.</summary>
    public void SetGameShown(bool shown)
    {
        var (_, onHide) = _inits.LastOrDefault();
        (onHide ?? throw new InvalidOperationException("Init was never called"))(shown);
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) => Call("AdvertiserTracking=" + enabled);

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => Call("AdvertiserIdCollection=" + enabled);

    public void SetAutoLogAppEventsEnabled(bool enabled) => Call("AutoLogAppEvents=" + enabled);

    public void ActivateApp() => Call("ActivateApp");

    public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null) =>
        Events.Add((name, value, parameters));

    private void Call(string call)
    {
        if (!IsInitialized) throw new InvalidOperationException(call + " before the social SDK is up");
        Calls.Add(call);
    }
}
