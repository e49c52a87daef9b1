using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Ui;

namespace Trazo.Gameplay;

/// <summary>
/// The settings group of a scene: a gear button and a help button in the top corners, the
/// settings panel with the music and sound switches, and the help panel, wired to a
/// <see cref="parametrescript"/>. Every press also plays the "button" sound.
/// </summary>
public sealed class SettingsPanel
{
    private SettingsPanel(parametrescript script, AnimatedPanel settings, AnimatedPanel help)
    {
        Script = script;
        Settings = settings;
        Help = help;
    }

    public parametrescript Script { get; }

    public AnimatedPanel Settings { get; }

    public AnimatedPanel Help { get; }

    public ButtonWidget SettingsButton { get; private set; } = null!;

    public ButtonWidget HelpButton { get; private set; } = null!;

    public ButtonWidget MusicButton { get; private set; } = null!;

    public ButtonWidget SoundButton { get; private set; } = null!;

    public ButtonWidget CloseSettingsButton { get; private set; } = null!;

    public ButtonWidget CloseHelpButton { get; private set; } = null!;

    public SceneObject Root => Script.Owner;

    /// <summary>Builds the group under <paramref name="parent"/>, or as a root layer above the scene.</summary>
    public static SettingsPanel Build(Game game, SceneObject? parent = null)
    {
        var layer = UiKit.Layer(game, parent, "Parametres", Color.Clear, Style.PanelLayer);
        layer.RaycastTarget = false;
        var root = layer.Owner;

        // The corner buttons come first in drawing order, so an open panel covers them.
        var settingsButton = UiKit.IconButton(game, root, "BotonAjustes", Icons.Settings, UiKit.TopRight, new Vector2(-Style.Margin, Style.Margin));
        var helpButton = UiKit.IconButton(game, root, "BotonAyuda", Icons.Help, UiKit.TopLeft, new Vector2(Style.Margin, Style.Margin));
        var settings = AnimatedPanel.Build(game, root, "PanelAjustes", new Vector2(440, 470));
        var help = AnimatedPanel.Build(game, root, "PanelAyuda", new Vector2(460, 500));
        var script = root.AddComponent<parametrescript>(p =>
        {
            p.parametreanim = settings.Animator;
            p.helpanim = help.Animator;
            p.musicon = Icons.MusicOn;
            p.musicoff = Icons.MusicOff;
            p.soundon = Icons.SoundOn;
            p.soundoff = Icons.SoundOff;
        });
        var panel = new SettingsPanel(script, settings, help)
        {
            SettingsButton = settingsButton,
            HelpButton = helpButton,
        };
        Connect(settingsButton, script.parametrebutton);
        Connect(helpButton, script.trueanswerbutton);

        var card = settings.Card.Owner;
        Localized(UiKit.Text(game, card, "Titulo", Texts.Settings.English, Style.TitleSize, Style.Ink, UiKit.Top, new Vector2(0, 34), new Vector2(380, 60)), Texts.Settings);
        panel.MusicButton = Row(game, card, "FilaMusica", Texts.Music, Icons.MusicOn, 116);
        panel.SoundButton = Row(game, card, "FilaSonido", Texts.Sound, Icons.SoundOn, 222);
        script.musicimage = UiKit.Icon(panel.MusicButton);
        script.soundimage = UiKit.Icon(panel.SoundButton);
        ShowState(script);
        Connect(panel.MusicButton, script.musicbutton);
        Connect(panel.SoundButton, script.soundbutton);
        panel.CloseSettingsButton = UiKit.Button(game, card, "Cerrar", Texts.Close.English, UiKit.Bottom, new Vector2(0, -32), new Vector2(300, 76), Style.Secondary);
        Localized(UiKit.Label(panel.CloseSettingsButton)!, Texts.Close);
        Connect(panel.CloseSettingsButton, script.parametrebutton);

        var helpCard = help.Card.Owner;
        Localized(UiKit.Text(game, helpCard, "Titulo", Texts.HowToPlay.English, Style.TitleSize, Style.Ink, UiKit.Top, new Vector2(0, 34), new Vector2(400, 60)), Texts.HowToPlay);
        var body = UiKit.Text(game, helpCard, "Texto", Texts.HowToPlayText.English, Style.BodySize, Style.InkSoft, UiKit.Top, new Vector2(0, 116), new Vector2(390, 260));
        Localized(body, Texts.HowToPlayText);
        panel.CloseHelpButton = UiKit.Button(game, helpCard, "Cerrar", Texts.Close.English, UiKit.Bottom, new Vector2(0, -32), new Vector2(300, 76), Style.Secondary);
        Localized(UiKit.Label(panel.CloseHelpButton)!, Texts.Close);
        Connect(panel.CloseHelpButton, script.trueanswerbutton);
        return panel;
    }

    /// <summary>The back key's part: closes the help panel if it is open; true when it did.</summary>
    public bool CloseHelp()
    {
        if (Script.isthisfirsthelp || Script.isclosedhelp) return false;
        Script.trueanswerbutton();
        return true;
    }

    /// <summary>The back key's part: closes the settings panel if it is open; true when it did.</summary>
    public bool CloseSettings()
    {
        if (Script.isthisfirst || Script.isclosed) return false;
        Script.parametrebutton();
        return true;
    }

    /// <summary>Keeps both switches of <paramref name="script"/> on the audio manager's true state.</summary>
    internal static void ShowState(parametrescript script)
    {
        var root = script.Owner;
        root.AddComponent<SwitchShowsState>(s =>
        {
            s.image = script.musicimage;
            s.on = script.musicon;
            s.off = script.musicoff;
            s.isOn = SwitchShowsState.MusicOn;
        });
        root.AddComponent<SwitchShowsState>(s =>
        {
            s.image = script.soundimage;
            s.on = script.soundon;
            s.off = script.soundoff;
            s.isOn = SwitchShowsState.SoundOn;
        });
    }

    // A row of a settings card: the name on the left, the round switch on the right.
    internal static ButtonWidget Row(Game game, SceneObject card, string name, LocalText label, Picture icon, float top, float height = 92)
    {
        var row = game.CreateObject(name, card);
        var rowLayout = row.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.BackgroundRaised;
            i.CornerRadius = Style.ButtonRadius;
            i.RaycastTarget = false;
        });
        rowLayout.Place(UiKit.Top, new Vector2(0, top), new Vector2(380, height), new Vector2(0.5f, 0f));
        Localized(UiKit.Text(game, row, "Nombre", label.English, Style.SubtitleSize, Style.Ink, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(220, 60), TextAlign.Left), label);
        return UiKit.IconButton(game, row, "Interruptor", icon, new Vector2(1, 0.5f), new Vector2(-14, 0), 72, Style.Primary);
    }

    private static void Connect(ButtonWidget button, Action action)
    {
        button.OnClick.Add(action);
        button.OnClick.Add(manageraudio.PlaySound("button"));
    }

    private static void Localized(TextWidget widget, LocalText text) => LocalizarTexto.Add(widget, text);
}
