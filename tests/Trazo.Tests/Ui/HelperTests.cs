/*
 * Checks small interface components one at a time: the choice of language for texts and pictures,
 * the removal of finished effects and the colour of the bar. Each test builds objects straight
 * into a headless game that was built but never booted into a scene, then steps the host so that
 * the components act on them.
 */
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Tests.Ui;

/// <summary>
/// Building a game resets class-wide instances, so these tests share a collection, within which
/// xUnit runs nothing in parallel.
/// </summary>
[Collection("game")]
public sealed class HelperTests : IDisposable
{
    private readonly TestGame _game = TestGame.Create().Build();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Only "Spanish" picks the Spanish side; related languages such as Catalan and an unknown one
    /// get English.
    /// </summary>
    [Theory]
    [InlineData("Spanish", true)]
    [InlineData("English", false)]
    [InlineData("Catalan", false)]
    [InlineData("Portuguese", false)]
    [InlineData("Unknown", false)]
    public void Texts_and_pictures_follow_the_system_language(string language, bool spanish)
    {
        // The language is set before the components exist and first run. The text begins as
        // "scene", which is neither answer, so the check passes only if the component replaced it.
        Host.Device.SystemLanguage = language;
        var obj = Host.Game.CreateObject("o");
        var text = obj.AddComponent<TextWidget>(t => t.Text = "scene");
        obj.AddComponent<LocalizarTexto>(l =>
        {
            l.textoEng = "Hello";
            l.textoEsp = "Hola";
        });
        var picObj = Host.Game.CreateObject("p");
        var image = picObj.AddComponent<ImageWidget>();
        picObj.AddComponent<LocalizarImagen>(l =>
        {
            l.imIng = new Picture("en.png");
            l.imEsp = new Picture("es.png");
        });

        Host.Step();

        Assert.Equal(spanish ? "Hola" : "Hello", text.Text);
        Assert.Equal(spanish ? "es.png" : "en.png", image.Picture!.AssetPath);
    }

    [Theory]
    [InlineData("Spanish")]
    [InlineData("English")]
    public void Every_text_of_the_settings_group_is_in_the_players_language(string language)
    {
        Host.Device.SystemLanguage = language;
        var panel = SettingsPanel.Build(Host.Game);
        Host.Step();
        // Opens both the settings and the help panel before the texts are gathered.
        panel.Script.parametrebutton();
        panel.Script.trueanswerbutton();
        Host.RunSeconds(0.5);

        var texts = panel.Root.SelfAndDescendants().Select(o => o.GetComponent<TextWidget>()).OfType<TextWidget>().Select(t => t.Text).ToList();
        Assert.NotEmpty(texts);
        // Reads the table by reflection, so a text added to it is accepted here unaided, while one
        // written straight into the panel fails. Each public property of Texts has to be a static
        // LocalText for the cast to hold.
        var table = typeof(Texts).GetProperties().Select(p => (LocalText)p.GetValue(null)!).ToList();
        var wanted = table.Select(t => language == "Spanish" ? t.Spanish : t.English).ToHashSet();
        Assert.All(texts, t => Assert.Contains(t, wanted));
        if (language == "Spanish") Assert.Contains(Texts.Music.Spanish, texts);
    }

    [Fact]
    public void An_effect_copy_removes_itself_after_five_real_seconds_even_with_game_time_paused()
    {
        var template = Host.Game.CreateTemplate("Estrellas");
        template.AddComponent<ParticleEffect>();
        template.AddComponent<destroyparticle>();
        Host.Step();
        // Stops game time only; the host's real time still moves with its frames by default, and
        // that is the clock the removal must follow.
        Host.Game.Time.TimeScale = 0;
        var copy = Host.Game.Instantiate(template);

        // The two runs straddle the limit: the copy is alive at 4.9 seconds and gone at 5.1. The
        // template carries the same component but must outlast its copies.
        Host.RunSeconds(4.9);
        Assert.False(copy.IsDestroyed);
        Host.RunSeconds(0.2);
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void The_bar_is_painted_the_games_green()
    {
        var image = Host.Game.CreateObject("bar").AddComponent<ImageWidget>(i => i.Color = Color.Black);
        image.Owner.AddComponent<cambiarColorBarra>();
        Host.Step();
        // Channels are fractions of one, so each is scaled by 255 and rounded: about 0.616 gives
        // 157. Starting from black shows that the component did the painting.
        Assert.Equal(157, (int)MathF.Round(image.Color.R * 255));
        Assert.Equal(230, (int)MathF.Round(image.Color.G * 255));
        Assert.Equal(42, (int)MathF.Round(image.Color.B * 255));
        Assert.Equal(1f, image.Color.A);
    }
}
