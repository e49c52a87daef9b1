/*
 * Drives the controller's configuration pass through a real HTTP client against a loopback server,
 * and checks which values, placements and adapter starts each answer leads to. Setup wires client,
 * game and request counter together; RunUntilPass then advances game time until a request leaves
 * and waits in real time for its answer. The two clocks are kept apart so that retry intervals can
 * be measured in game time. A test sets the server's answer before the request it is meant for,
 * and reads the controller only after that pass has ended.
 */
using System.Globalization;
using Trazo.Ads.Core;
using Trazo.Engine.Http;
using Trazo.Platform;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

/// <summary>The configuration pass against a loopback server that answers what each test sets.</summary>
[Collection("game")]
public sealed class ConfigurationTests : IAsyncLifetime
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(15);
    private TestServer _srv = null!;
    /// <summary>
    /// Disposed in the order added: the HTTP client joins while the game is being built, so it goes
    /// before the game that used it, and the server goes last.
    /// </summary>
    private readonly List<IDisposable> _cleanup = [];

    public async Task InitializeAsync() => _srv = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var d in _cleanup) d.Dispose();
        await _srv.DisposeAsync();
    }

    private (TestGame E, CountingHttp Http) Setup(Action<PubliController>? setUp = null)
    {
        CountingHttp http = null!;
        var e = MediationStage.Create(
            configure: c =>
            {
                c.idApp = 7;
                setUp?.Invoke(c);
            },
            http: mq =>
            {
                var real = new SystemHttp(mq, TimeSpan.FromSeconds(10));
                _cleanup.Add(real);
                return http = new CountingHttp(real);
            }).WithLaunch(new LaunchOptions { AdServerUrl = _srv.BaseUrl }).Boot();
        _cleanup.Add(e);
        // Has to happen before the first request: without a game the counter records NaN as the
        // time, and an interval check on it would fail.
        http.Game = e.Game;
        return (e, http);
    }

    /// <summary>Steps game time until the controller has sent <paramref name="n"/> requests and they have been answered.</summary>
    private static async Task RunUntilPass(TestGame e, CountingHttp http, int n, Func<bool>? also = null)
    {
        // Game time runs in 0.1 s steps until the request goes out; then frames of no game time let the answer in.
        Assert.True(e.Host.RunUntil(() => http.Requests.Count >= n, 2000, 0.1f), $"request {n} was not sent");
        // Zero-length frames let the main thread take in the answer without moving the game clock,
        // so waiting for the server cannot stretch a retry interval. The optional condition is for
        // tests that must also see a value applied.
        Assert.True(await e.Host.RunUntilAsync(() => Answered(e, http, n) && (also?.Invoke() ?? true), Deadline, 0f), $"request {n} got no answer");
    }

    /// <summary>
    /// A sent request is not enough: its completion may still be queued for the main thread, or the
    /// pass may not have ended. The end counter also rises for bodies that cannot be read, so this
    /// works where inicializado stays false.
    /// </summary>
    private static bool Answered(TestGame e, CountingHttp http, int n) =>
        e.Game.MainThread.Pending == 0 && http.Requests.Count >= n && PassesEnded(e) >= n;

    // Each pass ends on the frame its request completes; the retry counter tells how many did.
    private static int PassesEnded(TestGame e) => e.Controller.pasesTerminados;

    [Fact]
    public async Task An_empty_answer_applies_every_absent_value()
    {
        _srv.Text("");
        // Starts at 15 so that the later 60 can only come from the rule for an absent value, not
        // from a setting left alone.
        var (e, http) = Setup(c => c.tiempoEntreInterstitials = 15);
        await RunUntilPass(e, http, 1);
        var c = e.Controller;

        Assert.True(c.inicializado);
        Assert.Equal(60, c.tiempoEntreInterstitials);
        Assert.Equal("", c.variablesEspeciales);
        Assert.Equal("ID-Inter-720x90-1", c.ubicacionesInters[0]!.id);
        Assert.Equal(["Admob"], c.ordenInters[0]);
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));
        Assert.Equal("/get_app_cliente?id=7&version=1&user=admin", Assert.Single(_srv.Requests));
        // A successful request schedules no retry.
        e.Host.RunSeconds(40, 0.5f);
        // 40 s of game time is longer than the 30.5 s retry interval, so a scheduled retry would
        // have shown up as a second request.
        Assert.Single(http.Requests);
    }

    [Theory]
    [InlineData("", 500)]
    [InlineData("<html><body>502 Bad Gateway</body></html>", 502)]
    [InlineData("Service Unavailable", 503)]
    public async Task A_failed_request_applies_the_absent_values_and_retries_every_thirty_and_a_half_seconds(string body, int status)
    {
        _srv.Text(body, status);
        var (e, http) = Setup();
        await RunUntilPass(e, http, 1);
        // The failure status decides, not the body: HTML sent with 502 is replaced by the absent
        // values, whereas HTML sent as a success leaves the controller uninitialised.
        Assert.True(e.Controller.inicializado);
        Assert.Equal("ID-Banner-720x90-1", e.Controller.ubicacionesBanners[0]!.id);
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));

        await RunUntilPass(e, http, 2);
        await RunUntilPass(e, http, 3);
        // The request can leave only on a frame boundary, and frames last 0.1 s here, so it may
        // come up to one step after 30.5 s. The 1e-6 absorbs rounding in the summed times.
        Assert.InRange(http.Requests[1].Time - http.Requests[0].Time, 30.5 - 1e-6, 30.6 + 1e-6);
        Assert.InRange(http.Requests[2].Time - http.Requests[1].Time, 30.5 - 1e-6, 30.6 + 1e-6);
    }

    [Fact]
    public async Task Three_failures_then_a_success_subscribe_once_and_initialise_once()
    {
        _srv.Text("", 503);
        var (e, http) = Setup(c => c.escenasSinInters = "Splash");
        await RunUntilPass(e, http, 1);
        await RunUntilPass(e, http, 2);
        await RunUntilPass(e, http, 3);
        // Changed only after the third pass has ended, so the first three requests get 503 and the
        // fourth gets this answer.
        _srv.Text(ConfigJson.Answer([ConfigJson.Placement("interstitial", 1, "Unity")], ("tiempo_entre_inter", "45")));
        await RunUntilPass(e, http, 4, () => e.Controller.tiempoEntreInterstitials == 45);
        Assert.Equal(["Unity"], e.Controller.ordenInters[0]);

        e.Host.RunSeconds(40, 0.5f);
        Assert.Equal(4, http.Requests.Count);
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));

        // Loading a scene makes the controller hide banners and show an interstitial. One call per
        // adapter after four passes shows that the passes did not each add a scene subscription.
        e.Load("Otra", 1);
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.HideBannerCalls));
        Assert.Single(e.Network("Unity").Calls, "inter(0)");
    }

    [Fact]
    public async Task A_full_answer_is_applied_member_by_member()
    {
        // The number that ends an id picks the position, counting from 1: T-Inter-2 goes to index
        // 1. The kind is matched without regard to case, and orden_redes may be an object, whose
        // values are then taken in order.
        _srv.Text("""
            [{"id": 7, "nombre": "Trazo", "tiempo_entre_inter": "90", "variables_especiales": "modo=a&b",
              "tiempo_entre_inters": [30, 90], "categories": ["puzzle", "logos"],
              "ubicaciones": [
                {"id_ubicacion": "T-Banner-1", "nombre_ubicacion": "Banner", "resolucion_ubicacion": "320 x 50 px",
                 "orden_redes": ["Unity", "Admob"], "descripcion": "abajo", "ignorarTiempos": false},
                {"id_ubicacion": "T-Inter-2", "nombre_ubicacion": "INTERSTITIAL", "resolucion_ubicacion": "720x1080px",
                 "orden_redes": ["Nuestra"], "ignorarTiempos": "true"},
                {"id_ubicacion": "T-Inc-1", "nombre_ubicacion": "incentivado", "resolucion_ubicacion": "720x1080",
                 "orden_redes": {"a": "Admob", "b": "Nuestra"}},
                {"id_ubicacion": "T-Nat-1", "nombre_ubicacion": "nativo", "orden_redes": [""]}
              ]}]
            """);
        var (e, http) = Setup(c =>
        {
            c.ordenPorDefectoInters = ["Admob-Nuestra", "Admob-Nuestra"];
            c.versionApp = "2.1 beta&x=1";
        });
        await RunUntilPass(e, http, 1);
        var c = e.Controller;

        Assert.Equal(90, c.tiempoEntreInterstitials);
        Assert.Equal("modo=a&b", c.variablesEspeciales);
        Assert.Equal([30, 90], c.tiempos_entre_inters!);
        Assert.Equal(["puzzle", "logos"], c.categories!);
        Assert.Equal("id: T-Banner-1, tipo: Banner, width: 320, heigth: 50, orden: UnityAdmob, descripcion: abajo, ignorarTiempos: False", c.ubicacionesBanners[0]!.ToString());
        Assert.Equal(["Unity", "Admob"], c.ordenBanners[0]);
        // The answer names no first interstitial, so index 0 keeps its start-up placement while
        // index 1 is replaced.
        Assert.Equal("PorDefecto-Interstitial-720x1080px-1", c.ubicacionesInters[0]!.id);
        Assert.Equal("id: T-Inter-2, tipo: INTERSTITIAL, width: 720, heigth: 1080, orden: Nuestra, descripcion: , ignorarTiempos: True", c.ubicacionesInters[1]!.ToString());
        Assert.Equal(["Admob", "Nuestra"], c.ordenIncentivados[0]);
        Assert.Equal((0, 0), (c.ubicacionesNativos[0]!.width, c.ubicacionesNativos[0]!.heigth));
        // An order holding just an empty string counts as no order at all, and the position
        // becomes null.
        Assert.Null(c.ordenNativos[0]);
        // Query values are escaped: the version cannot add a parameter.
        Assert.Equal("/get_app_cliente?id=7&version=2.1%20beta%26x%3D1&user=admin", Assert.Single(_srv.Requests));
    }

    /// <summary>
    /// A longer body must be a JSON object inside an array: [{}] passes, while the bare object with
    /// tiempo_entre_inter is refused although it is valid JSON. The short bodies need no wrapper,
    /// so {} and blanks pass. A refused body comes with a success status, yet it neither
    /// initialises the controller nor starts the adapter.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("{}", true)]
    [InlineData("[{}]", true)]
    [InlineData("  ", true)]
    [InlineData("{\"tiempo_entre_inter\": 5}", false)]
    [InlineData("<html>", false)]
    public async Task Bodies_of_three_characters_or_fewer_are_read_whole(string body, bool fullScreen)
    {
        _srv.Text(body);
        var (e, http) = Setup();
        await RunUntilPass(e, http, 1);
        Assert.Equal(fullScreen, e.Controller.inicializado);
        Assert.Equal(fullScreen ? 1 : 0, e.Network("Admob").InitCount);
    }

    /// <summary>
    /// Each row holds a member, its raw JSON value and the expected text; "(absent)" leaves the
    /// member out and "(no list)" stands for a null list. Integers drop their fraction toward zero
    /// (-5.7 gives -5), clamp to the int range (1e300 gives 2147483647) and become 0 when
    /// unreadable, whereas an absent one gives 60. For booleans, false, "False", "", null and an
    /// absent member are false, but 0 is true.
    /// </summary>
    public static TheoryData<string, string, string> Conversions => new()
    {
        // Integers.
        { "tiempo_entre_inter", "90", "90" },
        { "tiempo_entre_inter", "\"90\"", "90" },
        { "tiempo_entre_inter", "\" 12.9 \"", "12" },
        { "tiempo_entre_inter", "-5.7", "-5" },
        { "tiempo_entre_inter", "\"1e3\"", "1000" },
        { "tiempo_entre_inter", "null", "0" },
        { "tiempo_entre_inter", "\"abc\"", "0" },
        { "tiempo_entre_inter", "true", "0" },
        { "tiempo_entre_inter", "[5]", "0" },
        { "tiempo_entre_inter", "1e300", "2147483647" },
        { "tiempo_entre_inter", "-99999999999", "-2147483648" },
        { "tiempo_entre_inter", "\"1e400\"", "2147483647" },
        // Only decimal numbers: these are not, and would ban or unpace interstitials for the run.
        { "tiempo_entre_inter", "\"Infinity\"", "0" },
        { "tiempo_entre_inter", "\"-Infinity\"", "0" },
        { "tiempo_entre_inter", "\"NaN\"", "0" },
        { "tiempo_entre_inter", "\"0x10\"", "0" },
        { "tiempo_entre_inter", "\"90s\"", "0" },
        { "tiempo_entre_inter", "\"1,5\"", "0" },
        { "tiempo_entre_inters", "[\"Infinity\", \"45\"]", "0,45" },
        { "tiempo_entre_inter", "(absent)", "60" },
        // Strings.
        { "variables_especiales", "\"x=1\"", "x=1" },
        { "variables_especiales", "12", "12" },
        { "variables_especiales", "1.5", "1.5" },
        { "variables_especiales", "true", "true" },
        { "variables_especiales", "null", "(null)" },
        { "variables_especiales", "(absent)", "" },
        // Integer lists; the previous value is [7].
        { "tiempo_entre_inters", "[30, \"90\", 1.9]", "30,90,1" },
        { "tiempo_entre_inters", "[]", "(no list)" },
        { "tiempo_entre_inters", "[0]", "(no list)" },
        { "tiempo_entre_inters", "[0, 0]", "0,0" },
        { "tiempo_entre_inters", "5", "(no list)" },
        { "tiempo_entre_inters", "{\"a\": 10, \"b\": 20}", "10,20" },
        { "tiempo_entre_inters", "null", "7" },
        { "tiempo_entre_inters", "(absent)", "7" },
        // String lists; the previous value is [previa].
        { "categories", "[\"a\", 1, true]", "a,1,true" },
        { "categories", "[\"\"]", "(no list)" },
        { "categories", "[null]", "(no list)" },
        { "categories", "\"a\"", "(no list)" },
        { "categories", "null", "previa" },
        { "categories", "(absent)", "previa" },
        // Booleans, on an interstitial placement.
        { "ignorarTiempos", "true", "True" },
        { "ignorarTiempos", "0", "True" },
        { "ignorarTiempos", "\"yes\"", "True" },
        { "ignorarTiempos", "\"TRUE\"", "True" },
        { "ignorarTiempos", "false", "False" },
        { "ignorarTiempos", "\"False\"", "False" },
        { "ignorarTiempos", "\"\"", "False" },
        { "ignorarTiempos", "null", "False" },
        { "ignorarTiempos", "(absent)", "False" },
        // A placement's order.
        { "orden_redes", "[\"Admob\", \"Unity\"]", "Admob,Unity" },
        { "orden_redes", "[\"\"]", "(no list)" },
        { "orden_redes", "(absent)", "(no list)" },
        // A placement's size.
        { "resolucion_ubicacion", "\"320 x 50 px\"", "320x50" },
        { "resolucion_ubicacion", "\"728x90\"", "728x90" },
        { "resolucion_ubicacion", "(absent)", "0x0" },
        // A placement's id: 1-based number after the last "-".
        { "id_ubicacion", "\"A-B- 1\"", "0" },
        { "id_ubicacion", "1", "0" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public async Task Each_member_is_converted_by_its_rule(string member, string jsonValue, string expected)
    {
        var inPlacement = member is "ignorarTiempos" or "orden_redes" or "resolucion_ubicacion" or "id_ubicacion";
        // The value goes in as it stands because the rows carry their own JSON quotes, which keeps
        // 90 and "90" apart.
        var pair = jsonValue == "(absent)" ? "" : "\"" + member + "\": " + jsonValue;
        string body;
        if (inPlacement)
        {
            var ub = new List<string> { "\"nombre_ubicacion\": \"interstitial\"" };
            // A fixed id puts the placement at index 0, where the result is read; it is left out
            // when the id itself is under test, to avoid a duplicate member.
            if (member != "id_ubicacion") ub.Add("\"id_ubicacion\": \"S-1\"");
            if (pair != "") ub.Add(pair);
            body = "[{\"ubicaciones\": [{" + string.Join(", ", ub) + "}]}]";
        }
        else
        {
            body = "[{" + pair + "}]";
        }
        _srv.Text(body);
        var (e, http) = Setup(c =>
        {
            // Seeds that separate keeping from clearing: null or an absent member leaves [7], but
            // [], a lone 0 or a scalar gives a null list. [0, 0] is kept as a list of two.
            c.tiempos_entre_inters = [7];
            c.categories = ["previa"];
        });
        await RunUntilPass(e, http, 1);
        var c = e.Controller;
        Assert.True(c.inicializado);
        var inter = c.ubicacionesInters[0]!;

        string ListText<T>(List<T>? l) => l is null ? "(no list)" : string.Join(",", l);
        var real = member switch
        {
            "tiempo_entre_inter" => c.tiempoEntreInterstitials.ToString(CultureInfo.InvariantCulture),
            "variables_especiales" => c.variablesEspeciales ?? "(null)",
            "tiempo_entre_inters" => ListText(c.tiempos_entre_inters),
            "categories" => ListText(c.categories),
            "ignorarTiempos" => inter.ignorarTiempos ? "True" : "False",
            "orden_redes" => ListText(inter.orden),
            "resolucion_ubicacion" => inter.width + "x" + inter.heigth,
            "id_ubicacion" => inter.getIndiceUbicacion().ToString(CultureInfo.InvariantCulture),
            _ => throw new ArgumentOutOfRangeException(nameof(member)),
        };
        Assert.Equal(expected, real);
    }

    /// <summary>
    /// None of these sizes gives two readable numbers. A missing resolution member is different: it
    /// is accepted and gives 0x0.
    /// </summary>
    [Theory]
    [InlineData("\"720\"")]
    [InlineData("\"axb\"")]
    [InlineData("null")]
    public async Task A_placement_that_cannot_be_read_is_skipped_and_the_pass_goes_on(string resolution)
    {
        _srv.Text("[{\"ubicaciones\": [" +
                   "{\"id_ubicacion\": \"S-1\", \"nombre_ubicacion\": \"banner\", \"resolucion_ubicacion\": " + resolution + "}," +
                   "{\"id_ubicacion\": \"S-1\", \"nombre_ubicacion\": \"interstitial\", \"orden_redes\": [\"Unity\"]}]}]");
        var (e, http) = Setup();
        await RunUntilPass(e, http, 1);
        Assert.True(e.Controller.inicializado);
        Assert.Equal("PorDefecto-Banner-728x90px-1", e.Controller.ubicacionesBanners[0]!.id);
        Assert.Equal(["Unity"], e.Controller.ordenInters[0]);
        Assert.Contains(e.Host.Log.Lines(Engine.Logging.LogLevel.Error), l => l.Contains("S-1 no se puede leer", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_empty_placement_list_keeps_the_start_up_placements_and_the_pass_goes_on()
    {
        // An empty list differs from an absent one: absent replaces the start-up placements with
        // the ID- ones, empty leaves the PorDefecto- ones in place.
        _srv.Text("[{\"tiempo_entre_inter\": 20, \"ubicaciones\": []}]");
        var (e, http) = Setup();
        await RunUntilPass(e, http, 1);
        Assert.True(e.Controller.inicializado);
        Assert.Equal(20, e.Controller.tiempoEntreInterstitials);
        Assert.Equal("PorDefecto-Banner-728x90px-1", e.Controller.ubicacionesBanners[0]!.id);
        Assert.Equal(1, e.Network("Admob").InitCount);
    }

    [Fact]
    public async Task A_second_controller_runs_its_own_start_but_does_not_take_over()
    {
        _srv.Text("[{}]");
        var (e, http) = Setup();
        await RunUntilPass(e, http, 1);
        var first = e.Controller;

        var other = e.Game.CreateObject("Publi2").AddComponent<PubliController>();
        // 100 steps of 0.1 s make 10 s, less than the 30.5 s retry interval, so the second request
        // has to be the new controller's own.
        Assert.True(e.Host.RunUntil(() => http.Requests.Count == 2, 100, 0.1f));
        // Waits on the new controller directly, because RunUntilPass counts only the passes of the
        // stage's own controller.
        Assert.True(await e.Host.RunUntilAsync(() => other.inicializado, Deadline, 0f));
        Assert.Same(first, PubliController.publiController);
        Assert.True(other.Owner.KeptAcrossScenes);
    }
}
