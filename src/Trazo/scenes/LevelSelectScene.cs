using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Scenes;

/// <summary>
/// Level select: a header with the back button, and the level buttons in a scrolling grid. Every
/// level but the first has a lock over its button that <see cref="DesbloquearCandado"/> removes
/// once the level before it is solved.
/// </summary>
public static class LevelSelectScene
{
    public const int LevelCount = 213;
    public const int Columns = 5;
    public const float CellSide = 84;
    public const float Gap = 16;
    public const float HeaderHeight = 132;
    public const float GridMargin = 20;

    /// <summary>Reference pixels between the grid's bottom edge and the banner strip.</summary>
    public const float BannerGap = 4;

    public static float RowHeight => CellSide + Gap;

    public static ControladorSeleccionNivel Build(Game game, int levels = LevelCount)
    {
        var scene = Backdrop.Create(game);
        var controller = scene.AddComponent<ControladorSeleccionNivel>();

        var viewObject = game.CreateObject("Niveles", scene);
        var view = viewObject.AddComponent<ScrollView>();
        view.AnchorMin = Vector2.Zero;
        // Below the header, down to just above the banner strip: no row is ever under the banner,
        // whatever the window's shape (the strip's top is whole pixels, rounded down).
        view.AnchorMax = new Vector2(1, UiKit.BannerTop);
        view.Pivot = new Vector2(0.5f, 0.5f);
        view.AnchoredPosition = new Vector2(0, (HeaderHeight - BannerGap) / 2);
        view.Size = new Vector2(0, -HeaderHeight - BannerGap);

        var rows = (levels + Columns - 1) / Columns;
        var height = GridMargin * 2 + rows * RowHeight - Gap;
        var content = game.CreateObject("Contenido", viewObject);
        var contentWidget = content.AddComponent<ImageWidget>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        contentWidget.AnchorMin = Vector2.Zero;
        contentWidget.AnchorMax = new Vector2(1, 0);
        contentWidget.Pivot = new Vector2(0.5f, 0);
        contentWidget.Size = new Vector2(0, height);
        view.Content = content;
        view.ContentHeight = height;

        var toast = toastMessage.Build(game);
        for (var n = 0; n < levels; n++) Cell(game, content, controller, toast, n);

        viewObject.AddComponent<ScrollToOpenLevel>(i =>
        {
            i.columns = Columns;
            i.rowHeight = RowHeight;
            i.topMargin = GridMargin;
            i.levels = levels;
        });

        Header(game, controller);
        scene.AddComponent<BackKey>(b => b.back = controller.volverSplash);
        return controller;
    }

    /// <summary>The centre of level <paramref name="n"/>'s button in the content, reference pixels from the content's top centre.</summary>
    public static Vector2 CellPosition(int n)
    {
        var column = n % Columns;
        var row = n / Columns;
        var x = (column - (Columns - 1) / 2f) * (CellSide + Gap);
        var y = GridMargin + row * RowHeight + CellSide / 2;
        return new Vector2(x, y);
    }

    private static void Cell(Game game, SceneObject content, ControladorSeleccionNivel controller, toastMessage toast, int n)
    {
        // The cell holds the button and, drawn over it, its lock: the lock is not below the button,
        // so a press on it reaches no button.
        var cell = game.CreateObject("Nivel" + n, content);
        cell.AddComponent<ImageWidget>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        }).Place(UiKit.Top, CellPosition(n), new Vector2(CellSide, CellSide), UiKit.Center);

        var button = UiKit.Button(game, cell, "Boton", (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            UiKit.Center, Vector2.Zero, new Vector2(CellSide, CellSide), Style.Primary, n + 1 >= 100 ? Style.BodySize : Style.SubtitleSize);
        button.CornerRadius = Style.ButtonRadius;
        var level = n;
        button.OnClick.Add(() => controller.abrirScene(level));
        button.OnClick.Add(manageraudio.PlaySound("button"));

        if (n > 0) Padlock(game, cell, toast, n);
    }

    private static void Padlock(Game game, SceneObject cell, toastMessage toast, int n)
    {
        var padlock = game.CreateObject("Candado", cell);
        padlock.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted;
            i.CornerRadius = Style.ButtonRadius;
        });
        // A press on a lock opens nothing, but says which level opens it.
        var notice = padlock.AddComponent<ButtonWidget>();
        notice.OnClick.Add(() => Feedback.Toast(toast, Feedback.LockedLevel(game, n - 1)));
        notice.OnClick.Add(manageraudio.PlaySound("button"));
        var lid = padlock.GetComponent<ImageWidget>()!;
        lid.Stretch();
        // A little taller than the button, over its drop shadow too.
        lid.Size = new Vector2(0, 6);
        lid.AnchoredPosition = new Vector2(0, 3);
        padlock.AddComponent<DesbloquearCandado>(d => d.nivelCandado = n);

        // A padlock drawn from rounded shapes: the shackle as a ring, the body over its lower half.
        var ring = game.CreateObject("Aro", padlock).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.InkLight;
            i.CornerRadius = 13;
            i.RaycastTarget = false;
        });
        ring.Place(UiKit.Center, new Vector2(0, -12), new Vector2(26, 30));
        var gap = game.CreateObject("Hueco", padlock).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted;
            i.CornerRadius = 7;
            i.RaycastTarget = false;
        });
        gap.Place(UiKit.Center, new Vector2(0, -9), new Vector2(14, 24));
        var body = game.CreateObject("Cuerpo", padlock).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.InkLight;
            i.CornerRadius = 6;
            i.RaycastTarget = false;
        });
        body.Place(UiKit.Center, new Vector2(0, 10), new Vector2(38, 28));
        var eye = game.CreateObject("Ojo", padlock).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted;
            i.CornerRadius = 3;
            i.RaycastTarget = false;
        });
        eye.Place(UiKit.Center, new Vector2(0, 9), new Vector2(6, 12));
    }

    /// <summary>The header, drawn over the grid so that rows scrolled under it are covered.</summary>
    private static void Header(Game game, ControladorSeleccionNivel controller)
    {
        var header = game.CreateObject("Cabecera");
        var background = header.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.BackgroundRaised;
            i.SortOrder = 10;
        });
        background.AnchorMin = Vector2.Zero;
        background.AnchorMax = new Vector2(1, 0);
        background.Pivot = new Vector2(0.5f, 0);
        background.Size = new Vector2(0, HeaderHeight);
        var line = game.CreateObject("Linea", header).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted.WithAlpha(0.6f);
            i.RaycastTarget = false;
        });
        line.AnchorMin = new Vector2(0, 1);
        line.AnchorMax = new Vector2(1, 1);
        line.Pivot = new Vector2(0.5f, 1);
        line.Size = new Vector2(0, 2);

        var back = UiKit.Button(game, header, "Volver", Texts.Back.English, new Vector2(0, 0.5f), new Vector2(Style.Margin, 0),
            new Vector2(150, 68), Style.Secondary, Style.BodySize);
        back.Pivot = new Vector2(0, 0.5f);
        LocalizarTexto.Add(UiKit.Label(back)!, Texts.Back);
        back.OnClick.Add(controller.volverSplash);
        back.OnClick.Add(manageraudio.PlaySound("button"));

        var title = UiKit.Text(game, header, "Titulo", Texts.Levels.English, Style.TitleSize, Style.Ink, new Vector2(1, 0.5f),
            new Vector2(-Style.Margin, 0), new Vector2(300, 60), TextAlign.Right);
        title.Pivot = new Vector2(1, 0.5f);
        LocalizarTexto.Add(title, Texts.Levels);
    }
}
