/*
 * Registers the level scene with the game and builds its whole object tree each time it loads.
 * Register captures the level list, Load fills it from the game's files, and Build turns each
 * entry into an inactive object through Level. The rest of Build creates the screen controls and
 * hands levels and controls to one managergaming component, which the buttons, stroke and back key
 * then call into. Creation order matters: the manager needs the level objects and buttons first,
 * and the stroke needs the manager.
 */
using System.Numerics;
using Trazo.Analytics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Ui;

namespace Trazo.Scenes;

/// <summary>
/// The level scene "2_Mesa": every level of the content as an inactive object (the logo picture,
/// then the points container with its markers), the stroke, the level manager and the buttons.
/// Pictures are only named here; the backend loads a level's pictures while they are drawn.
/// </summary>
public static class LevelScene
{
    public const string LevelsObject = "Niveles";
    public const string StrokeObject = "Trazo";
    public const string ManagerObject = "Manager";

    /// <summary>Side of a hint marker's disc, world units.</summary>
    public const float HintSide = 0.34f;

    /// <summary>
    /// Order matters: positions 0 to 3 go to the manager's imagenAyuda0 to imagenAyuda3, and
    /// position 0 is also the hint button's first picture.
    /// </summary>
    public static readonly Picture[] HelpPictures =
        [new("ui/ayuda_0.png"), new("ui/ayuda_1.png"), new("ui/ayuda_2.png"), new("ui/ayuda_3.png")];

    private static readonly LocalText MoreHints = new("Get hints", "Más pistas");

    /// <summary>Registers the scene; the level content is read once, at the first load.</summary>
    public static void Register(Game game, TrazoPlatform platform, string folder = LevelCatalog.Folder)
    {
        // Lives in the closure, so loads of this registration share one list, while another
        // Register call would start with its own.
        IReadOnlyList<LevelData>? levels = null;
        game.Scenes.Register(SceneNames.Level, g =>
        {
            // Only null triggers a read. The empty list that Load returns after a failure is not
            // null, so it is kept too and later loads do not try the files again.
            levels ??= Load(g, folder);
            Build(g, platform, levels);
        });
    }

    private static IReadOnlyList<LevelData> Load(Game game, string folder)
    {
        // File, access and format errors are logged and give an empty list, so the scene is still
        // built, without levels. Other exceptions pass through to the scene load.
        try
        {
            return LevelCatalog.Load(game.Files, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            game.Log.Error($"Level content could not be read: {e.Message}");
            return [];
        }
    }

    public static void Build(Game game, TrazoPlatform platform, IReadOnlyList<LevelData> levels)
    {
        AnalyticsSetup.Ensure(game, platform);
        game.CreateObject("Camara").AddComponent<LayoutCamera>();

        // Sort orders stack the world objects: this at -100 covers the menus' kept paper at -1000,
        // then come the card at -50, hint markers at 5, the released stroke at 9, the live stroke
        // at 10 and the stars at 20.
        var background = game.CreateObject("Fondo");
        background.AddComponent<ImageWidget>(i =>
        {
            i.Space = WidgetSpace.World;
            // Wider and taller than any window's view, whatever its shape.
            i.Size = new Vector2(200, 60);
            i.Color = Style.Background;
            i.SortOrder = -100;
        });
        var card = game.CreateObject("TarjetaLogo");
        card.Position = new Vector3(0, 0.6f, 0);
        card.AddComponent<ImageWidget>(i =>
        {
            i.Space = WidgetSpace.World;
            i.Size = new Vector2(4.8f, 4.8f);
            i.Color = Style.Card;
            i.CornerRadius = Style.CardRadius;
            i.SortOrder = -50;
        });

        var root = game.CreateObject(LevelsObject);
        // ToList creates the objects once, here. A bare Select would create them again on each
        // enumeration.
        var lvls = levels.Select(n => Level(game, root, n)).ToList();

        var stars = game.CreateTemplate("Estrellas");
        stars.AddComponent<ParticleEffect>(p =>
        {
            p.SortOrder = 20;
            p.BurstCount = 48;
        });
        stars.AddComponent<destroyparticle>();

        var canvas = game.CreateObject("Canvas");
        var textLogo = UiKit.Text(game, canvas, "Marca", "", Style.TitleSize, Style.Ink,
            UiKit.Top, new Vector2(0, 104), new Vector2(500, 72));
        // With the pivot on the top edge, the offset measures to that edge: the name spans 104 to
        // 176 reference pixels below the canvas top.
        textLogo.Pivot = UiKit.Top;

        var menu = UiKit.Button(game, canvas, "BotonMenu", GameLanguage.Pick(game, Texts.Menu), UiKit.TopLeft,
            new Vector2(Style.Margin - 8, Style.Margin - 8), new Vector2(150, 60), Style.Secondary, Style.SmallSize);

        var truelogo = UiKit.Card(game, canvas, "Bien", UiKit.Top, new Vector2(0, 664), new Vector2(320, 72), Style.Green);
        truelogo.Pivot = UiKit.Top;
        var good = UiKit.Text(game, truelogo.Owner, "Texto", GameLanguage.Pick(game, Texts.Solved), Style.SubtitleSize, Style.Ink,
            UiKit.Center, Vector2.Zero, Vector2.Zero);
        // The text is created with zero size because stretching it makes it follow the card.
        good.Stretch();
        truelogo.Owner.AddComponent<PlayOnEnable>(c => c.clip = "solve");
        truelogo.Owner.SetActive(false);

        // Offsets grow downwards, so the negative value lifts the row above the bottom edge.
        var rowY = -(Style.Margin + 28);
        var rowWidth = new Vector2(230, Style.ButtonHeight);
        // Two 230-wide buttons centred at -125 and 125 span -240 to -10 and 10 to 240, leaving a
        // gap of 20 between them.
        var help = UiKit.Button(game, canvas, "BotonPistas", GameLanguage.Pick(game, MoreHints), UiKit.Bottom,
            new Vector2(-125, rowY), rowWidth, Style.Secondary, Style.BodySize);
        help.Pivot = UiKit.Bottom;
        var reward = UiKit.Button(game, canvas, "BotonAyuda", GameLanguage.Pick(game, Texts.Hint), UiKit.Bottom,
            new Vector2(125, rowY), rowWidth, Style.Primary, Style.BodySize);
        reward.Pivot = UiKit.Bottom;
        // The picture shows the hint stock; it is the button's look.
        reward.Owner.AddComponent<ImageWidget>(i =>
        {
            i.Picture = HelpPictures[0];
            i.Color = Color.White;
            i.CornerRadius = Style.ButtonRadius;
            i.PreserveAspect = false;
        });
        // Moves the caption 28 right and 12 up, off the centre of the picture.
        if (UiKit.Label(reward) is { } caption) caption.AnchoredPosition = new Vector2(28, -12);
        // Centred on the same row as the two hint buttons, so it would overlap them if shown
        // together; it starts hidden.
        var next = UiKit.Button(game, canvas, "BotonSiguiente", GameLanguage.Pick(game, Texts.Next), UiKit.Bottom,
            new Vector2(0, rowY), new Vector2(Style.ButtonWidth, Style.ButtonHeight), Style.Primary);
        next.Pivot = UiKit.Bottom;
        next.Owner.SetActive(false);

        var manager = game.CreateObject(ManagerObject).AddComponent<managergaming>(m =>
        {
            // These four lists are parallel: index i means the same level in each, because all
            // come from levels in its order. Filtering or sorting one alone would pair a logo with
            // another level's brand, picture or marker count.
            m.lvls = lvls;
            m.numposrequired = [.. levels.Select(n => n.Required)];
            m.completephotos = [.. levels.Select(n => new Picture(n.CompletePicture))];
            m.nombreMarca = [.. levels.Select(n => n.Brand)];
            m.particlestars = stars;
            m.truelogo = truelogo.Owner;
            m.textLogo = textLogo.Owner;
            m.buttonHelp = help.Owner;
            m.buttonReward = reward.Owner;
            m.buttonNext = next.Owner;
            m.imagenAyuda0 = HelpPictures[0];
            m.imagenAyuda1 = HelpPictures[1];
            m.imagenAyuda2 = HelpPictures[2];
            m.imagenAyuda3 = HelpPictures[3];
        });
        foreach (var b in new[] { menu, next, help, reward }) b.OnClick.Add(manageraudio.PlaySound("button"));
        menu.OnClick.Add(manager.volverMenu);
        next.OnClick.Add(manager.nextbutton);
        help.OnClick.Add(manager.pedirPubli);
        help.Owner.AddComponent<AdHelpButtonLook>(l =>
        {
            // The same colour the button is created with; change both together.
            l.manager = manager;
            l.offered = Style.Secondary;
            l.withheld = Style.Muted;
        });
        reward.OnClick.Add(manager.rewardbutton);

        // Music, sound and how-to-play panels; the menu button holds the top-left corner, so help sits beside the gear.
        var settings = SettingsPanel.Build(game);
        // Steps in from the right by the margin, one icon side and a gap of 12, keeping the
        // button's size.
        settings.HelpButton.Place(UiKit.TopRight, new Vector2(-Style.Margin - Style.IconSide - 12, Style.Margin), settings.HelpButton.Size);

        var stroke = game.CreateObject(StrokeObject);
        stroke.AddComponent<LineDisplay>(l =>
        {
            l.Width = 0.14f;
            l.Color = Style.Ink;
            l.SortOrder = 10;
        });
        var failed = game.CreateObject("TrazoSoltado");
        // The line is added inside the fade's setup, so the fade has it once configured. Width and
        // colour repeat the live stroke's, so both lines look alike.
        var fade = failed.AddComponent<StrokeFade>(f => f.line = failed.AddComponent<LineDisplay>(l =>
        {
            l.Width = 0.14f;
            l.Color = Style.Ink;
            l.SortOrder = 9;
        }));
        // Set here and not in the manager's own setup, because the fade is created after the
        // manager.
        manager.strokeFade = fade;
        stroke.AddComponent<linedraw>(l =>
        {
            l.manager = manager;
            l.fade = fade;
        });
        stroke.AddComponent<PlayOnTap>();

        game.CreateObject("Atras").AddComponent<BackKey>(b =>
        {
            // The help panel opens over the settings corner, so it is asked first.
            b.panels.Add(settings.CloseHelp);
            b.panels.Add(settings.CloseSettings);
            // The same exit as the menu button.
            b.back = manager.volverMenu;
        });
    }

    private static SceneObject Level(Game game, SceneObject root, LevelData data)
    {
        // The index is padded to three digits, so 7 gives "Nivel_007".
        var level = game.CreateObject($"Nivel_{data.Index:000}", root);
        var logo = game.CreateObject("Logo", level);
        logo.Position = new Vector3(data.LogoCenter, 0);
        logo.AddComponent<ImageWidget>(i =>
        {
            i.Space = WidgetSpace.World;
            i.Size = data.LogoSize;
            i.Picture = new Picture(data.IncompletePicture);
        });
        var points = game.CreateObject("Puntos", level);
        foreach (var m in data.Markers)
        {
            var marker = game.CreateObject(m.Tag, points);
            marker.Tag = m.Tag;
            marker.Position = new Vector3(m.Position, 0);
            // Target markers get no picture, only a tag and a position. The others carry a disc
            // that starts disabled while its object stays active.
            if (m.Tag != linedraw.TargetTag)
            {
                // Hidden until a hint reveals the level's hint markers.
                marker.AddComponent<ImageWidget>(i =>
                {
                    i.Space = WidgetSpace.World;
                    i.Size = new Vector2(HintSide, HintSide);
                    // Radii are reference pixels: half the side makes a disc.
                    i.CornerRadius = HintSide / 2 * UiSystem.ReferenceHeight / Engine.Rendering.Camera.DefaultViewHeight;
                    i.Color = Style.Accent;
                    i.SortOrder = 5;
                    i.Enabled = false;
                });
            }
        }
        // Switches off the whole level, logo and markers included, whatever their own state.
        level.SetActive(false);
        return level;
    }
}
