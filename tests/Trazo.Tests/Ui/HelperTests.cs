using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Tests.Ui;

[Collection("game")]
public sealed class HelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public HelperTests() => Singletons.Reset();

    public void Dispose()
    {
        _host.Dispose();
        Singletons.Reset();
    }

    [Theory]
    [InlineData("Spanish", true)]
    [InlineData("English", false)]
    [InlineData("Catalan", false)]
    [InlineData("Portuguese", false)]
    [InlineData("Unknown", false)]
    public void Texts_and_pictures_follow_the_system_language(string language, bool spanish)
    {
        _host.Device.SystemLanguage = language;
        var obj = _host.Game.CreateObject("o");
        var text = obj.AddComponent<TextWidget>(t => t.Text = "scene");
        obj.AddComponent<LocalizarTexto>(l =>
        {
            l.textoEng = "Hello";
            l.textoEsp = "Hola";
        });
        var picObj = _host.Game.CreateObject("p");
        var image = picObj.AddComponent<ImageWidget>();
        picObj.AddComponent<LocalizarImagen>(l =>
        {
            l.imIng = new Picture("en.png");
            l.imEsp = new Picture("es.png");
        });

        _host.Step();

        Assert.Equal(spanish ? "Hola" : "Hello", text.Text);
        Assert.Equal(spanish ? "es.png" : "en.png", image.Picture!.AssetPath);
    }

    [Theory]
    [InlineData("Spanish")]
    [InlineData("English")]
    public void Every_text_of_the_settings_group_is_in_the_players_language(string language)
    {
        _host.Device.SystemLanguage = language;
        var panel = SettingsPanel.Build(_host.Game);
        _host.Step();
        panel.Script.parametrebutton();
        panel.Script.trueanswerbutton();
        _host.RunSeconds(0.5);

        var texts = panel.Root.SelfAndDescendants().Select(o => o.GetComponent<TextWidget>()).OfType<TextWidget>().Select(t => t.Text).ToList();
        Assert.NotEmpty(texts);
        var table = typeof(Textos).GetProperties().Select(p => (Texto)p.GetValue(null)!).ToList();
        var wanted = table.Select(t => language == "Spanish" ? t.Esp : t.Eng).ToHashSet();
        Assert.All(texts, t => Assert.Contains(t, wanted));
        if (language == "Spanish") Assert.Contains(Textos.Musica.Esp, texts);
    }

    [Fact]
    public void An_effect_copy_removes_itself_after_five_real_seconds_even_with_game_time_paused()
    {
        var template = _host.Game.CreateTemplate("Estrellas");
        template.AddComponent<ParticleEffect>();
        template.AddComponent<destroyparticle>();
        _host.Step();
        _host.Game.Time.TimeScale = 0;
        var copy = _host.Game.Instantiate(template);

        _host.RunSeconds(4.9);
        Assert.False(copy.IsDestroyed);
        _host.RunSeconds(0.2);
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void The_bar_is_painted_the_games_green()
    {
        var image = _host.Game.CreateObject("bar").AddComponent<ImageWidget>(i => i.Color = Color.Black);
        image.Owner.AddComponent<cambiarColorBarra>();
        _host.Step();
        Assert.Equal(157, (int)MathF.Round(image.Color.R * 255));
        Assert.Equal(230, (int)MathF.Round(image.Color.G * 255));
        Assert.Equal(42, (int)MathF.Round(image.Color.B * 255));
        Assert.Equal(1f, image.Color.A);
    }
}
