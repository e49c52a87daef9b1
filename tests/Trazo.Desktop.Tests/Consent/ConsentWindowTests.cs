using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Trazo.Consent;
using Trazo.Desktop.Tests.Window;
using Trazo.Gameplay;
using Trazo.Tests;
using Trazo.Tests.SceneFlow;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Consent;

/// <summary>
/// The consent popup in the real window: a first start in Spain asks, the answer is saved at once,
/// and "Ad settings" on the splash asks again. Button places and the splash's frame come from a
/// headless copy of the game at the same fixed step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ConsentWindowTests(XvfbDisplay xvfb) : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trazo-consent-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_first_start_in_Spain_asks_and_Ad_settings_lets_the_player_change_the_answer()
    {
        var plan = Plan.Make();
        Directory.CreateDirectory(_dir);

        // Asked on the first start, over the splash: the veil darkens the menu and the answers show.
        var asked = Run("asked", plan.Asked, null);
        Assert.Contains(asked.Log, l => l.EndsWith("Scene loaded: 0_Splash", StringComparison.Ordinal));
        Assert.False(asked.Prefs.ContainsKey(InGDPRPopup.ClaveRespuesta));
        Assert.True(IsFace(asked.Shot, plan.Reject, Estilo.Secundario), $"no reject button: {Probe(asked.Shot, plan.Reject)}");
        Assert.True(IsFace(asked.Shot, plan.Accept, Estilo.Primario), $"no accept button: {Probe(asked.Shot, plan.Accept)}");
        Assert.True(Dimmed(asked.Shot), $"the menu is not dimmed: {asked.Shot[8, 8]}");

        // Reject is saved at once; Ad settings opens the popup again and Accept replaces the answer.
        var script = new StringBuilder()
            .Append(Tap(plan.Asked, plan.Reject))
            .Append(Tap(plan.Asked + 30, plan.AdSettings))
            .Append(Tap(plan.Asked + 60, plan.Accept))
            .ToString();
        var input = Path.Combine(_dir, "answers.txt");
        File.WriteAllText(input, script);
        var answered = Run("answered", plan.Asked + 90, input);
        var answers = answered.Log.Where(l => l.Contains("aaa InGDPRPopup-6: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, answers.Count);
        Assert.EndsWith(InGDPRPopup.ClaveRespuesta + " = 2", answers[0], StringComparison.Ordinal);
        Assert.EndsWith(InGDPRPopup.ClaveRespuesta + " = 1", answers[1], StringComparison.Ordinal);
        Assert.Equal(1, answered.Prefs[InGDPRPopup.ClaveRespuesta].GetInt32());
        Assert.False(Dimmed(answered.Shot), "the popup is still showing");

        // The next start does not ask again.
        var again = Run("asked", plan.Asked, null, reuse: true);
        Assert.False(Dimmed(again.Shot), "an answered popup opened by itself");
    }

    [WindowFact]
    public void A_Spanish_speaker_in_Spain_is_asked_in_Spanish()
    {
        var plan = Plan.Make();
        Directory.CreateDirectory(_dir);
        var asked = Run("spanish", plan.Asked, null, lang: "es");
        Assert.Contains(asked.Log, l => l.Contains("aaa InGDPRPopup-5", StringComparison.Ordinal));
        Assert.True(IsFace(asked.Shot, plan.Accept, Estilo.Primario), $"no accept button: {Probe(asked.Shot, plan.Accept)}");
    }

    private sealed record RunResult(string[] Log, Dictionary<string, JsonElement> Prefs, Screenshot Shot);

    private RunResult Run(string name, long frames, string? input, string lang = "en", bool reuse = false)
    {
        var data = Path.Combine(_dir, (reuse ? "answered" : name) + "-data");
        var shot = Path.Combine(_dir, name + (reuse ? "-again" : "") + ".png");
        List<string> args = ["--data-dir", data, "--fixed-dt", Dt.ToString("R", CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--lang", lang, "--country", "ES"];
        if (input is not null) args.AddRange(["--input", input]);
        var result = DesktopProcess.Run(xvfb.Display, [.. args]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(data, "prefs.json")))!;
        return new RunResult(log, prefs, Screenshot.Load(shot));
    }

    private static string Tap(long frame, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame + 1} down {at.X:0} {at.Y:0}\n{frame + 4} up {at.X:0} {at.Y:0}\n");

    // The popup's veil darkens the whole menu; the splash's own corner is light paper.
    private static bool Dimmed(Screenshot shot) => shot[8, 8] is var c && c.R < 160 && c.G < 160;

    private static RColor Probe(Screenshot shot, Vector2 at) => shot[(int)at.X, (int)at.Y - 24];

    private static bool IsFace(Screenshot shot, Vector2 at, Engine.Widgets.Color face) =>
        Screenshot.Near(Probe(shot, at), new RColor((byte)Math.Round(face.R * 255), (byte)Math.Round(face.G * 255), (byte)Math.Round(face.B * 255), (byte)255), 8);

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("TRAZO_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(_dir))
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Where the popup's buttons and "Ad settings" are, and a frame by which the splash is up with the popup over it.</summary>
    private sealed record Plan(long Asked, Vector2 Accept, Vector2 Reject, Vector2 AdSettings)
    {
        public static Plan Make()
        {
            using var game = GameFlow.Create().WithCountry("ES").WithLanguage("English", "en").Build();
            game.Boot();
            long frames = 0;
            while (game.Scene != SceneNames.Splash)
            {
                Assert.True(frames < 60 * 12, "the splash did not open");
                game.Host.Step(Dt);
                frames++;
            }
            var popup = InGDPRPopup.esta!;
            Assert.True(popup.Abierto);
            var adSettings = game.Game.Roots.SelectMany(r => r.SelfAndDescendants())
                .Select(o => o.GetComponent<Engine.Widgets.ButtonWidget>())
                .First(b => b is not null && UiKit.Etiqueta(b)?.Text == Textos.AjustesAnuncios.Eng)!;
            // A second past the splash's opening, for the real server's answers to have come.
            return new Plan(frames + 60, game.Centre(game.Button(popup.aceptar)), game.Centre(game.Button(popup.rechazar)), game.Centre(adSettings));
        }
    }
}
