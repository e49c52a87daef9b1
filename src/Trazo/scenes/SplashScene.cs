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
    public const string FotoPortada = "levels/pictures/000_complete.png";

    private const float AnchoEntrada = 236;
    private const float AltoEntrada = 68;
    private const float Hueco = 16;
    private const float ArribaJugar = 522;
    private const float AltoJugar = 88;
    private const float BajoJugar = 20;

    public static SplashController Build(Game game, TrazoPlatform platform)
    {
        var escena = Backdrop.Crear(game);
        StartupScene.Titulo(game, escena, 50);

        // The last row of entries ends at 866 reference pixels, clear of the banner strip, which
        // begins at 893 or lower (UiKit.BannerTop of a reference height of 960 or more).
        var portada = UiKit.Card(game, escena, "Portada", UiKit.Top, new Vector2(0, 282), new Vector2(220, 220));
        portada.Pivot = new Vector2(0.5f, 0);
        portada.RaycastTarget = false;
        var logo = game.CreateObject("Logo", portada.Owner).AddComponent<ImageWidget>(i =>
        {
            i.Picture = new Picture(FotoPortada);
            i.RaycastTarget = false;
        });
        logo.Stretch(inset: 18);

        var controlador = game.CreateObject("SplashController").AddComponent<SplashController>(s => s.plataforma = platform);

        var jugar = UiKit.Button(game, escena, "Jugar", Texts.Play.English, UiKit.Top, new Vector2(0, ArribaJugar),
            new Vector2(AnchoEntrada * 2 + Hueco, AltoJugar), Style.Primary, fontSize: 40);
        jugar.Pivot = new Vector2(0.5f, 0);
        Conectar(jugar, Texts.Play, controlador.avanzarScene);

        (LocalText Texto, Action Accion, Color Cara)[] entradas =
        [
            (Texts.Settings, controlador.abrirSetings, Style.Secondary),
            (Texts.Share, controlador.shareApp, Style.Secondary),
            (Texts.RateUs, controlador.rateUs, Style.Accent),
            (Texts.MoreGames, controlador.moreApss, Style.Accent),
            (Texts.Privacy, controlador.privacy, Style.InkSoft),
            (Texts.AdSettings, controlador.adSetings, Style.InkSoft),
        ];
        for (var i = 0; i < entradas.Length; i++)
        {
            var (texto, accion, cara) = entradas[i];
            var columna = i % 2;
            var fila = i / 2;
            var x = (columna == 0 ? -1 : 1) * (AnchoEntrada + Hueco) / 2;
            var y = ArribaJugar + AltoJugar + BajoJugar + fila * (AltoEntrada + Hueco);
            var boton = UiKit.Button(game, escena, "Entrada" + i, texto.English, UiKit.Top, new Vector2(x, y),
                new Vector2(AnchoEntrada, AltoEntrada), cara, Style.BodySize);
            boton.Pivot = new Vector2(0.5f, 0);
            Conectar(boton, texto, accion);
        }

        controlador.menuSettings = PanelAjustes(game, controlador);
        controlador.toast = toastMessage.Build(game);
        var menu = controlador.menuSettings;
        controlador.Owner.AddComponent<BackKey>(b =>
        {
            b.panels.Add(() =>
            {
                if (!menu.ActiveSelf) return false;
                controlador.cerrarSetings();
                return true;
            });
            b.back = () => BackKey.AskToQuit(game);
        });
        Cortina(game);
        return controlador;
    }

    /// <summary>The settings panel: music and clip switches over a dimmed backdrop, hidden until asked for.</summary>
    private static SceneObject PanelAjustes(Game game, SplashController controlador)
    {
        var capa = UiKit.Layer(game, null, "MenuSettings", Color.Clear, Style.PanelLayer);
        var panel = capa.Owner;
        var velo = UiKit.Layer(game, panel, "Velo", Style.Veil);
        // A tap beside the card closes the panel as its close button does.
        velo.Owner.AddComponent<ButtonWidget>().OnClick.Add(controlador.cerrarSetings);

        var tarjeta = UiKit.Card(game, panel, "Tarjeta", UiKit.Center, Vector2.Zero, new Vector2(440, 480)).Owner;
        var titulo = UiKit.Text(game, tarjeta, "Titulo", Texts.Settings.English, Style.TitleSize, Style.Ink, UiKit.Top,
            new Vector2(0, 36), new Vector2(380, 60));
        titulo.Pivot = new Vector2(0.5f, 0);
        LocalizarTexto.Add(titulo, Texts.Settings);

        var script = panel.AddComponent<parametrescript>(p =>
        {
            p.musicon = Icons.MusicOn;
            p.musicoff = Icons.MusicOff;
            p.soundon = Icons.SoundOn;
            p.soundoff = Icons.SoundOff;
        });
        // Rows and the close button keep a clear gap between them, whatever the language.
        var musica = SettingsPanel.Fila(game, tarjeta, "FilaMusica", Texts.Music, Icons.MusicOn, 116, 96);
        var sonido = SettingsPanel.Fila(game, tarjeta, "FilaSonido", Texts.Sound, Icons.SoundOn, 228, 96);
        script.musicimage = UiKit.Icon(musica);
        script.soundimage = UiKit.Icon(sonido);
        SettingsPanel.ShowState(script);
        musica.OnClick.Add(script.musicbutton);
        sonido.OnClick.Add(script.soundbutton);
        musica.OnClick.Add(manageraudio.Sonar("button"));
        sonido.OnClick.Add(manageraudio.Sonar("button"));

        var cerrar = UiKit.Button(game, tarjeta, "Cerrar", Texts.Close.English, UiKit.Bottom, new Vector2(0, -34), new Vector2(300, 76), Style.Secondary);
        cerrar.Pivot = new Vector2(0.5f, 1);
        Conectar(cerrar, Texts.Close, controlador.cerrarSetings);

        panel.SetActive(false);
        return panel;
    }

    /// <summary>A sheet of paper over the menu that fades away as the scene opens, then hides itself.</summary>
    private static void Cortina(Game game)
    {
        var capa = UiKit.Layer(game, null, "Cortina", Style.Background, Style.ToastLayer - 1);
        capa.RaycastTarget = false;
        var cierre = capa.Owner.AddComponent<closiit>();
        capa.Owner.AddComponent<Animator>().AddState(new AnimatorState("Desvanecer", 0.35f, (_, t) =>
        {
            capa.Alpha = 1 - Easing.EaseOut(t);
            if (t >= 1) cierre.lastframe();
        }));
    }

    private static void Conectar(ButtonWidget boton, LocalText texto, Action accion)
    {
        LocalizarTexto.Add(UiKit.Label(boton)!, texto);
        boton.OnClick.Add(accion);
        boton.OnClick.Add(manageraudio.Sonar("button"));
    }
}
