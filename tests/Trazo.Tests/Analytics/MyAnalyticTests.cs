/*
 * Checks the event names that MyAnalytic builds and how it passes them to two SDKs. A fresh game
 * boots for each test, Create adds the component with both recorders set, and the names are read
 * back from those recorders. The analytics SDK is called before the social one, so a failure in
 * the first decides what the second sees. The dependency check finishes in its own time and has to
 * be awaited.
 */
using Trazo.Analytics;
using Trazo.Engine.Logging;
using Trazo.Engine.Testing;

namespace Trazo.Tests.Analytics;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because
/// MyAnalytic.instance is static and shared between games.
/// </summary>
[Collection("game")]
public sealed class MyAnalyticTests : IDisposable
{
    private readonly RecordingAnalytics _analytics = new();
    private readonly RecordingSocial _social = new();
    private readonly TestGame _game = TestGame.Create().WithAppVersion("1.0.3").WithEmptyScenes("Vacia").Boot("Vacia");

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Steps one frame after adding the component, because the version tag is taken from the device
    /// only then; before that, version still holds its start value "1.0".
    /// </summary>
    private MyAnalytic Create(string name = "Sistemas")
    {
        var a = Host.Game.CreateObject(name).AddComponent<MyAnalytic>(m =>
        {
            m.analytics = _analytics;
            m.social = _social;
        });
        Host.Step();
        return a;
    }

    /// <summary>
    /// Level 9 with 2f attempts gives 009 and a bare 2: the level is padded, the attempts are not.
    /// Solving sends two names and the hint one, in that order.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "Nivel_000_v_1_0_3", "Intentos_nvl_000_0_v_1_0_3", "AyudaNivel_000_v_1_0_3")]
    [InlineData(9, 2f, "Nivel_009_v_1_0_3", "Intentos_nvl_009_2_v_1_0_3", "AyudaNivel_009_v_1_0_3")]
    [InlineData(10, 11f, "Nivel_010_v_1_0_3", "Intentos_nvl_010_11_v_1_0_3", "AyudaNivel_010_v_1_0_3")]
    [InlineData(99, 1f, "Nivel_099_v_1_0_3", "Intentos_nvl_099_1_v_1_0_3", "AyudaNivel_099_v_1_0_3")]
    [InlineData(100, 0f, "Nivel_100_v_1_0_3", "Intentos_nvl_100_0_v_1_0_3", "AyudaNivel_100_v_1_0_3")]
    [InlineData(212, 250f, "Nivel_212_v_1_0_3", "Intentos_nvl_212_250_v_1_0_3", "AyudaNivel_212_v_1_0_3")]
    public void Event_names_pad_the_level_to_three_digits_and_end_with_the_version(int level, float attempts, string solved, string failures, string hint)
    {
        var a = Create();
        a.terminarNivel(level, attempts);
        a.pedirAyuda(level);
        Assert.Equal([solved, failures, hint], _analytics.Events);
        Assert.Equal([solved, failures, hint], _social.Names);
        Assert.All(_social.Events, e => Assert.Equal((1.0f, (IReadOnlyDictionary<string, object>?)null), (e.Value, e.Parameters)));
    }

    [Fact]
    public void Names_do_not_depend_on_the_culture_of_the_thread()
    {
        // Only the building of the names runs under the other culture; the finally block restores
        // the old one even if the call throws.
        var a = Create();
        var before = Thread.CurrentThread.CurrentCulture;
        try
        {
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            a.terminarNivel(123, 4f);
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = before;
        }
        Assert.Equal(["Nivel_123_v_1_0_3", "Intentos_nvl_123_4_v_1_0_3"], _analytics.Events);
    }

    [Theory]
    [InlineData("1.0.3", "1_0_3")]
    [InlineData("2.1 beta", "2_1_beta")]
    [InlineData("", "")]
    public void The_version_tag_replaces_full_stops_and_spaces(string appVersion, string tag)
    {
        Host.Device.AppVersion = appVersion;
        var a = Host.Game.CreateObject("Sistemas").AddComponent<MyAnalytic>();
        Assert.Equal("1.0", a.version);
        Host.Step();
        Assert.Equal(tag, a.version);
    }

    [Fact]
    public void A_name_of_40_characters_is_sent_and_one_of_41_is_not()
    {
        var a = Create();
        // "Nivel.000 " has 10 characters, so 30 more make exactly 40. Cleaning swaps the stop and
        // the space one for one, which keeps the length, and the added y makes 41.
        var forty = "Nivel.000 " + new string('x', 30);
        a.SendEvent(forty);
        a.SendEvent(forty + "y");
        var clean = "Nivel_000_" + new string('x', 30);
        Assert.Equal([clean], _analytics.Events);
        Assert.Equal([clean], _social.Names);
        Assert.True(Host.Log.Contains("MyAnalytic - Más de cuarenta caracteres, msg: " + clean + "y"));
    }

    [Fact]
    public void A_second_instance_destroys_its_own_object_and_the_first_keeps_serving()
    {
        var first = Create();
        // This instance gets no SDKs, so the hint recorded at the end must have gone through the
        // first one.
        Host.Game.Scenes.Register("Otra", g => g.CreateObject("Sistemas2").AddComponent<MyAnalytic>());
        Host.Game.Scenes.Load("Otra");
        Host.Step();
        Host.Step();
        Assert.Same(first, MyAnalytic.instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(Host.Game.FindByName("Sistemas2"));
        Assert.Single(Host.Game.FindComponents<MyAnalytic>());
        MyAnalytic.instance!.pedirAyuda(3);
        Assert.Equal(["AyudaNivel_003_v_1_0_3"], _analytics.Events);
    }

    [Fact]
    public void An_error_of_the_first_SDK_is_logged_and_skips_the_second()
    {
        var a = Create();
        // LogEvent now throws before the social SDK is reached; once cleared, the same instance
        // sends again.
        _analytics.SendError = new InvalidOperationException("analytics down");
        a.pedirAyuda(5);
        Assert.Empty(_social.Events);
        // An SDK failure is logged at error level.
        Assert.Contains("analytics down", Host.Log.Lines(LogLevel.Error));
        _analytics.SendError = null;
        a.pedirAyuda(6);
        Assert.Equal(["AyudaNivel_006_v_1_0_3"], _social.Names);
    }

    [Fact]
    public async Task The_SDK_starts_on_the_worker_thread_when_its_dependencies_are_available()
    {
        var a = Create();
        // Taken before the await, since the code after it may resume on another thread.
        var principal = Environment.CurrentManagedThreadId;
        Assert.True(await Host.RunUntilAsync(() => a.estadoDependencias is not null, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, a.estadoDependencias);
        Assert.Equal(1, _analytics.Starts);
        Assert.NotEqual(principal, _analytics.StartThread);
    }

    [Fact]
    public async Task Missing_dependencies_are_logged_and_events_still_go_out()
    {
        // Set before Create, whose frame may already start the check. With 2 instead of 0,
        // GetDefaultApp is not called.
        _analytics.DependencyStatus = 2;
        var a = Create();
        Assert.True(await Host.RunUntilAsync(() => a.estadoDependencias is not null, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, _analytics.Starts);
        Assert.Contains(Host.Log.Lines(LogLevel.Error), l => l.Contains("dependencies") && l.Contains('2'));
        a.pedirAyuda(1);
        Assert.Equal(["AyudaNivel_001_v_1_0_3"], _analytics.Events);
    }
}
