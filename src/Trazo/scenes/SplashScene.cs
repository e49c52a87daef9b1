using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Ui;

namespace Trazo.Scenes;

/// <summary>
/// The main menu: the title over a finished logo, the play button, a grid of the other menu
/// entries, and the settings panel <see cref="SplashController.menuSettings"/>.
/// </summary>
public static class SplashScene
{
    /// <summary>The logo on the menu: the first level, solved.</summary>
    public const string CoverPhoto = "levels/pictures/000_complete.png";

    private const float EntryWidth = 236;
    private const float EntryHeight = 68;
    private const float Hueco = 16;
    private const float PlayTop = 522;
    private const float PlayHeight = 88;
    private const float PlayBottom = 20;

    public static SplashController Build(Game game, TrazoPlatform platform)
    {
        var scene = Backdrop.Create(game);
        StartupScene.Title(game, scene, 50);

        // The last row of entries ends at 866 reference pixels, clear of the banner strip, which
        // begins at 893 or lower (UiKit.BannerTop of a reference height of 960 or more).
        var cover = UiKit.Card(game, scene, "Portada", UiKit.Top, new Vector2(0, 282), new Vector2(220, 220));
        cover.Pivot = new Vector2(0.5f, 0);
        cover.RaycastTarget = false;
        var logo = game.CreateObject("Logo", cover.Owner).AddComponent<ImageWidget>(i =>
        {
            i.Picture = new Picture(CoverPhoto);
            i.RaycastTarget = false;
        });
        logo.Stretch(inset: 18);

        var controller = game.CreateObject("SplashController").AddComponent<SplashController>(s => s.plataforma = platform);

        var play = UiKit.Button(game, scene, "Jugar", Texts.Play.English, UiKit.Top, new Vector2(0, PlayTop),
            new Vector2(EntryWidth * 2 + Hueco, PlayHeight), Style.Primary, fontSize: 40);
        play.Pivot = new Vector2(0.5f, 0);
        Connect(play, Texts.Play, controller.avanzarScene);

        (LocalText Texto, Action Accion, Color Cara)[] entries =
        [
            (Texts.Settings, controller.abrirSetings, Style.Secondary),
            (Texts.Share, controller.shareApp, Style.Secondary),
            (Texts.RateUs, controller.rateUs, Style.Accent),
            (Texts.MoreGames, controller.moreApss, Style.Accent),
            (Texts.Privacy, controller.privacy, Style.InkSoft),
            (Texts.AdSettings, controller.adSetings, Style.InkSoft),
        ];
        for (var i = 0; i < entries.Length; i++)
        {
            var (text, action, face) = entries[i];
            var column = i % 2;
            var row = i / 2;
            var x = (column == 0 ? -1 : 1) * (EntryWidth + Hueco) / 2;
            var y = PlayTop + PlayHeight + PlayBottom + row * (EntryHeight + Hueco);
            var button = UiKit.Button(game, scene, "Entrada" + i, text.English, UiKit.Top, new Vector2(x, y),
                new Vector2(EntryWidth, EntryHeight), face, Style.BodySize);
            button.Pivot = new Vector2(0.5f, 0);
            Connect(button, text, action);
        }

        controller.menuSettings = BuildSettingsMenu(game, controller);
        controller.toast = toastMessage.Build(game);
        var menu = controller.menuSettings;
        controller.Owner.AddComponent<BackKey>(b =>
        {
            b.panels.Add(() =>
            {
                if (!menu.ActiveSelf) return false;
                controller.cerrarSetings();
                return true;
            });
            b.back = () => BackKey.AskToQuit(game);
        });
        Curtain(game);
        return controller;
    }

    /// <summary>The settings panel: music and sound switches over a dimmed backdrop, hidden until asked for.</summary>
    private static SceneObject BuildSettingsMenu(Game game, SplashController controller)
    {
        var layer = UiKit.Layer(game, null, "MenuSettings", Color.Clear, Style.PanelLayer);
        var panel = layer.Owner;
        var veil = UiKit.Layer(game, panel, "Velo", Style.Veil);
        // A tap beside the card closes the panel as its close button does.
        veil.Owner.AddComponent<ButtonWidget>().OnClick.Add(controller.cerrarSetings);

        var card = UiKit.Card(game, panel, "Tarjeta", UiKit.Center, Vector2.Zero, new Vector2(440, 480)).Owner;
        var title = UiKit.Text(game, card, "Titulo", Texts.Settings.English, Style.TitleSize, Style.Ink, UiKit.Top,
            new Vector2(0, 36), new Vector2(380, 60));
        title.Pivot = new Vector2(0.5f, 0);
        LocalizarTexto.Add(title, Texts.Settings);

        var script = panel.AddComponent<parametrescript>(p =>
        {
            p.musicon = Icons.MusicOn;
            p.musicoff = Icons.MusicOff;
            p.soundon = Icons.SoundOn;
            p.soundoff = Icons.SoundOff;
        });
        // Rows and the close button keep a clear gap between them, whatever the language.
        var music = SettingsPanel.Row(game, card, "FilaMusica", Texts.Music, Icons.MusicOn, 116, 96);
        var sound = SettingsPanel.Row(game, card, "FilaSonido", Texts.Sound, Icons.SoundOn, 228, 96);
        script.musicimage = UiKit.Icon(music);
        script.soundimage = UiKit.Icon(sound);
        SettingsPanel.ShowState(script);
        music.OnClick.Add(script.musicbutton);
        sound.OnClick.Add(script.soundbutton);
        music.OnClick.Add(manageraudio.PlaySound("button"));
        sound.OnClick.Add(manageraudio.PlaySound("button"));

        var close = UiKit.Button(game, card, "Cerrar", Texts.Close.English, UiKit.Bottom, new Vector2(0, -34), new Vector2(300, 76), Style.Secondary);
        close.Pivot = new Vector2(0.5f, 1);
        Connect(close, Texts.Close, controller.cerrarSetings);

        panel.SetActive(false);
        return panel;
    }

    /// <summary>A sheet of paper over the menu that fades away as the scene opens, then hides itself.</summary>
    private static void Curtain(Game game)
    {
        var layer = UiKit.Layer(game, null, "Cortina", Style.Background, Style.ToastLayer - 1);
        layer.RaycastTarget = false;
        var closeButton = layer.Owner.AddComponent<closiit>();
        layer.Owner.AddComponent<Animator>().AddState(new AnimatorState("Desvanecer", 0.35f, (_, t) =>
        {
            layer.Alpha = 1 - Easing.EaseOut(t);
            if (t >= 1) closeButton.lastframe();
        }));
    }

    private static void Connect(ButtonWidget button, LocalText text, Action action)
    {
        LocalizarTexto.Add(UiKit.Label(button)!, text);
        button.OnClick.Add(action);
        button.OnClick.Add(manageraudio.PlaySound("button"));
    }
}
