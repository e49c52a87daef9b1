using System.Collections.Concurrent;
using System.Diagnostics;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Sdks.Admob;
using Trazo.Sdks.AdNetwork;
using Trazo.Sdks.Unity;

namespace Trazo.Tests.Sdks;

/// <summary>
/// A headless game with both ad SDK stand-ins asking a <see cref="FakeAdNetwork"/>. Frames are
/// stepped by <see cref="PumpUntil"/>, which also records which thread is running a frame, so a
/// callback can tell whether it arrived on the main thread.
/// </summary>
public sealed class AdSdkRig : IAsyncDisposable
{
    private int _stepping = -1;

    private AdSdkRig(FakeAdNetwork network, TimeSpan? timeLimit)
    {
        Network = network;
        Host = new HeadlessHost();
        Stage = new AdStage(Host.Game);
        Client = new AdNetworkClient(network.BaseUrl, timeLimit);
        Admob = new AdmobSdk(Stage, Client);
        Unity = new UnityAdsSdk(Stage, Client);
    }

    public FakeAdNetwork Network { get; }

    public HeadlessHost Host { get; }

    public AdStage Stage { get; }

    public AdNetworkClient Client { get; }

    public AdmobSdk Admob { get; }

    public UnityAdsSdk Unity { get; }

    /// <summary>What the callbacks saw, in order, each as "name@main" or "name@worker".</summary>
    public ConcurrentQueue<string> Events { get; } = new();

    public static async Task<AdSdkRig> StartAsync(TimeSpan? timeLimit = null) => new(await FakeAdNetwork.StartAsync(), timeLimit);

    /// <summary>Records an event with the kind of thread it arrived on.</summary>
    public void Record(string name) => Events.Enqueue($"{name}@{(OnMainThread ? "main" : "worker")}");

    public bool OnMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _stepping);

    public string[] EventNames => [.. Events.Select(e => e[..e.IndexOf('@')])];

    public void Step(int frames = 1, float dt = HeadlessHost.DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Volatile.Write(ref _stepping, Environment.CurrentManagedThreadId);
            try
            {
                Host.Step(dt);
            }
            finally
            {
                Volatile.Write(ref _stepping, -1);
            }
        }
    }

    /// <summary>Steps frames until the condition holds, letting the loopback requests finish in between.</summary>
    public async Task<bool> PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Step();
            await Task.Delay(1);
        }
        return condition();
    }

    public Surface? Screen(string name) => Host.Game.Surfaces.Find(name);

    public static T Find<T>(Surface screen, string objectName) where T : class =>
        screen.Content.SelfAndDescendants().First(o => o.Name == objectName && o.IsAlive).GetComponent<T>()
        ?? throw new InvalidOperationException($"{objectName} has no {typeof(T).Name}");

    public static bool Shown(Surface screen, string objectName) =>
        screen.Content.SelfAndDescendants().Any(o => o.Name == objectName && o.IsAlive && o.ActiveInHierarchy && o.GetComponents<Widget>().All(w => w.Visible));

    public static string AllText(Surface screen) =>
        string.Join("\n", screen.Content.SelfAndDescendants().Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<TextWidget>()).Where(t => t.Visible).Select(t => t.Text));

    /// <summary>Clicks a button of an ad at its centre, through <see cref="Step"/>.</summary>
    public void Click(Surface screen, string buttonName)
    {
        var r = Host.Game.Ui.ScreenRect(Find<ButtonWidget>(screen, buttonName));
        var centre = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Press(centre);
        Step();
        Host.Release(centre);
        Step();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Host.Dispose();
        await Network.DisposeAsync();
    }
}
