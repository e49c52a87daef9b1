/*
 * Feeds generated configuration answers to the ad controller and checks that each reading pass
 * still ends and that no exception shows up in the error log. Body picks a kind of damage and
 * builds on AnyValue, PlacementOf and Plausible for JSON that parses but holds wrong types. One
 * test sends many bodies to a single running game as repeat passes; the other boots a new game per
 * body, so that the damage hits the first pass. Both use fixed seeds, so the bodies come in the
 * same order on each run, and both stop early at a time cap.
 */
using System.Diagnostics;
using System.Text;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

/// <summary>Malformed and hostile configuration answers never break the pass or the game.</summary>
[Collection("game")]
public sealed class HostileInputTests
{
    private const int Bodies = 3000;
    private const int FirstPasses = 150;
    /// <summary>
    /// Checked between iterations, so a slow machine runs fewer bodies instead of running on
    /// without limit.
    /// </summary>
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The intact answer. Body cuts it or changes a character in it, and the first test ends by
    /// applying it whole.
    /// </summary>
    private static readonly string Valid = ConfigJson.Answer(
        [ConfigJson.Placement("banner", 1, "Admob"), ConfigJson.Placement("interstitial", 1, "Admob", "Unity"), ConfigJson.Placement("incentivado", 1, "Nuestra")],
        ("tiempo_entre_inter", "45"), ("tiempo_entre_inters", "[10, 20]"), ("categories", "[\"a\"]"), ("variables_especiales", "\"v\""));

    private static readonly string[] RootMembers = ["tiempo_entre_inter", "variables_especiales", "tiempo_entre_inters", "categories", "ubicaciones", "id", "nombre"];

    private static readonly string[] PlacementMembers = ["id_ubicacion", "nombre_ubicacion", "resolucion_ubicacion", "orden_redes", "descripcion", "ignorarTiempos"];

    /// <summary>
    /// Returns one JSON value as text, mixing ordinary types with numbers beyond int or double
    /// range, near-miss strings and escaped lone surrogates. Lists and objects recurse until depth
    /// 4; from there cases 11 and 12 fall to the last arm, so the nesting is bounded.
    /// </summary>
    private static string AnyValue(Random r, int depth = 0) => r.Next(16) switch
    {
        0 => "null",
        1 => "true",
        2 => "false",
        3 => r.Next(-1000, 1000).ToString(System.Globalization.CultureInfo.InvariantCulture),
        4 => new[] { "1e999999", "-1e400", "123456789012345678901234567890", "-0", "0.0000001", "2147483648", "-2147483649" }[r.Next(7)],
        5 => "\"" + new[] { "", "0", "NaN", "Infinity", "-Infinity", "1e40", "x", "720x", "x90", "10x20px", "-", "--", "a-b-", "TRUE", " " }[r.Next(15)] + "\"",
        6 => "\"" + new string('9', r.Next(1, 400)) + "\"",
        7 => "[]",
        8 => "{}",
        9 => "[\"\"]",
        10 => "[0]",
        11 when depth < 4 => "[" + string.Join(",", Enumerable.Range(0, r.Next(0, 5)).Select(_ => AnyValue(r, depth + 1))) + "]",
        12 when depth < 4 => "{" + string.Join(",", Enumerable.Range(0, r.Next(0, 5)).Select(i => "\"k" + i + "\":" + AnyValue(r, depth + 1))) + "}",
        13 => "\"" + new[] { "Banner", "interstitial", "INCENTIVADO", "nativo", "otro" }[r.Next(5)] + "\"",
        14 => "\"\\u0000\\ud800\"",
        _ => "\"Admob\"",
    };

    private static string PlacementOf(Random r)
    {
        // Each member is kept three times in four, and a kept one gets an arbitrary value one time
        // in three. The query is lazy and draws from r, so it must be enumerated just once, as the
        // Join does.
        var members = PlacementMembers.Where(_ => r.Next(4) != 0).Select(m => "\"" + m + "\":" + (r.Next(3) == 0 ? AnyValue(r) : Plausible(r, m)));
        return "{" + string.Join(",", members) + "}";
    }

    /// <summary>
    /// Gives a value of the expected shape that may still be out of range, such as "S--3" or
    /// "0x1999px", to get past type checks and reach the code behind them.
    /// </summary>
    private static string Plausible(Random r, string member) => member switch
    {
        "id_ubicacion" => "\"S-" + r.Next(-3, 6) + "\"",
        "nombre_ubicacion" => "\"" + new[] { "banner", "Interstitial", "incentivado", "nativo", "otro" }[r.Next(5)] + "\"",
        "resolucion_ubicacion" => "\"" + r.Next(0, 2000) + "x" + r.Next(0, 2000) + "px\"",
        "orden_redes" => "[\"Admob\",\"Unity\"]",
        _ => AnyValue(r),
    };

    /// <summary>
    /// Cases 0 to 5 have one chance in nine each; wrong types take the other three.
    /// </summary>
    private static string Body(Random r)
    {
        switch (r.Next(9))
        {
            case 0: // cut off
                // The upper bound is exclusive, so the result ranges from empty to one character
                // short of the full answer.
                return Valid[..r.Next(Valid.Length)];
            case 1: // binary
                var bytes = new byte[r.Next(0, 300)];
                r.NextBytes(bytes);
                return Encoding.UTF8.GetString(bytes);
            case 2: // random characters, lone surrogates included
                return new string(Enumerable.Range(0, r.Next(0, 200)).Select(_ => (char)r.Next(0, 0x10000)).ToArray());
            case 3: // deep nesting
                var n = r.Next(50, 5000);
                // Either bare brackets, or nesting placed inside "ubicaciones" so that the outer
                // layers look right.
                return r.Next(2) == 0
                    ? new string('[', n) + new string(']', n)
                    : "[{\"ubicaciones\":" + string.Concat(Enumerable.Repeat("[{\"a\":", n)) + "1" + string.Concat(Enumerable.Repeat("}]", n)) + "}]";
            case 4: // many placements with hostile ids
                // Half the ids follow the loop counter and half are any int, so negative, huge and
                // repeated placement numbers all turn up.
                return "[{\"ubicaciones\":[" + string.Join(",", Enumerable.Range(0, r.Next(1, 2000)).Select(i =>
                    "{\"id_ubicacion\":\"S-" + (r.Next(2) == 0 ? i : r.Next(int.MinValue, int.MaxValue)) + "\",\"nombre_ubicacion\":\"interstitial\",\"orden_redes\":[\"Admob\"]}")) + "]}]";
            case 5: // one byte flipped in a valid answer
                var chars = Valid.ToCharArray();
                // The replacement can equal the old character, so now and then the answer stays
                // valid.
                chars[r.Next(chars.Length)] = "{}[]\",:x0\\"[r.Next(10)];
                return new string(chars);
            default: // wrong types anywhere
                var root = RootMembers.Where(_ => r.Next(3) != 0).Select(m => "\"" + m + "\":" + (m == "ubicaciones" && r.Next(2) == 0
                    ? "[" + string.Join(",", Enumerable.Range(0, r.Next(0, 6)).Select(_ => PlacementOf(r))) + "]"
                    : AnyValue(r)));
                var target = "{" + string.Join(",", root) + "}";
                // One time in five the object comes without its surrounding array.
                return r.Next(5) == 0 ? target : "[" + target + "]";
        }
    }

    /// <summary>
    /// Looks for the error lines that a task or callback leaves when an exception gets out of it.
    /// The log must still hold the lines of the step under test, so call this before clearing it.
    /// </summary>
    private static void NoLeaks(TestGame e) =>
        Assert.DoesNotContain(e.Host.Log.Lines(LogLevel.Error), l => l.StartsWith("Task of", StringComparison.Ordinal) || l.Contains("failed:", StringComparison.Ordinal));

    [Fact]
    public void Thousands_of_hostile_retry_answers_never_escape_the_pass()
    {
        var r = new Random(20260301);
        var clock = Stopwatch.StartNew();
        using var e = MediationStage.Create().Boot();
        e.WaitForFirstPass();
        var c = e.Controller;

        int done = 0, broken = 0;
        for (; done < Bodies && clock.Elapsed < Cap; done++)
        {
            var body = Body(r);
            e.Answer = _ => new FakeResponse(body);
            // Read before the task starts, so a pass that ends at once is still noticed.
            var before = c.pasesTerminados;
            c.StartTask(c.leerDatosApp(true));
            Assert.True(e.Host.RunUntil(() => c.pasesTerminados > before, 20, 0.5f), "a pass did not end: " + body[..Math.Min(body.Length, 200)]);
            NoLeaks(e);
            if (e.Host.Log.Contains("Error leyendo la configuración de la app")) broken++;
            // Cleared per body; otherwise one unreadable answer would count as broken in every
            // later round.
            e.Host.Log.Clear();
        }
        // The cap may cut the run short, but below 1000 bodies the result would say too little.
        Assert.True(done >= Bodies / 3, $"only {done} bodies ran");
        // The mix holds both answers that cannot be read and answers that apply.
        Assert.InRange(broken, done / 10, done - done / 10);

        // The game runs on, and a good answer still applies in full.
        e.Answer = _ => new FakeResponse(Valid);
        var last = c.pasesTerminados;
        c.StartTask(c.leerDatosApp(true));
        Assert.True(e.Host.RunUntil(() => c.pasesTerminados > last, 20, 0.5f));
        // These values come from Valid, so they show that nothing left by the earlier bodies
        // blocks a good answer.
        Assert.Equal(45, c.tiempoEntreInterstitials);
        Assert.Equal(["Admob", "Unity"], c.ordenInters[0]);
        Assert.Equal(3, c.manejadoresRedes.Count);
        e.Load("Otra", 1);
        e.Host.RunFrames(5);
        Assert.Equal("Otra", e.Game.Scenes.ActiveSceneName);
        NoLeaks(e);
    }

    [Fact]
    public void Hostile_first_answers_never_escape_the_pass()
    {
        var r = new Random(7);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < FirstPasses && clock.Elapsed < Cap; i++)
        {
            var body = Body(r);
            // A new game each time, because a first pass happens once per controller. The answer
            // is set after booting but before the frames that complete the pass.
            using var e = MediationStage.Create().Boot();
            e.Answer = _ => new FakeResponse(body);
            Assert.True(e.Host.RunUntil(() => e.Controller.pasesTerminados > 0, 20, 0.5f));
            NoLeaks(e);
            // Whether or not the answer could be read, ad requests and scene loads stay safe.
            e.Controller.mostrarIncentivado(0);
            e.Controller.mostrarInter(0);
            e.Load("Main", 1);
            NoLeaks(e);
            // Networks are initialised exactly once if the controller got as far as inicializado,
            // and not at all otherwise.
            Assert.Equal(e.Controller.inicializado ? 1 : 0, e.Network("Admob").InitCount);
        }
    }
}
