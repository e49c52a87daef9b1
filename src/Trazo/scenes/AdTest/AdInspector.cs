using System.Drawing;
using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Scenes.AdTest;

/// <summary>
/// The ad inspector: the last requests, live, each with the networks asked in turn, their answers
/// and where the waterfall ended. Fed by the controller's step observer; kept across scenes so
/// that the requests made by scene loads stay in view. It sits in the room the scene's buttons
/// leave, below them or beside them, above the banner strip, and shows as many rows as fit there.
/// The mouse wheel over it scrolls.
/// </summary>
public sealed class AdInspector : Component
{
    public const int MaxRows = 40;
    public const float RowHeight = 24;
    public const float Width = 524;

    // Header above the rows and margin below them, reference pixels.
    private const float HeaderText = 42;
    private const float Footer = 10;
    private const float Margin = 12;

    // Narrower than this beside the buttons, the inspector goes below them.
    private const float MinimumWidth = 320;

    public AdRequestLog log = new();

    /// <summary>The text rows, top to bottom; the builder sets them. Only the first <see cref="VisibleRows"/> show.</summary>
    public List<TextWidget> rows = [];

    public TextWidget? header;

    public ImageWidget? panel;

    private PubliController? _controller;
    private int _versionDrawn = -1;
    private int _offset;
    private int _offsetDrawn = -1;
    private int _loadedDrawn = -1;
    private RectangleF? _placed;

    /// <summary>First row shown, counted from the newest request's heading.</summary>
    public int Offset => _offset;

    /// <summary>How many rows fit where the inspector sits now.</summary>
    public int VisibleRows { get; private set; } = MaxRows;

    public static AdInspector Create(Game game)
    {
        var root = game.CreateObject("AdInspector");
        root.KeepAcrossScenes();
        var background = root.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Ink.WithAlpha(0.94f);
            i.CornerRadius = 16;
            i.SortOrder = AdTestScenes.InspectorLayer;
        });
        // Until the first frame places it: the bottom of the screen, above the banner strip.
        background.Place(UiKit.Bottom, new Vector2(0, -96), new Vector2(Width, HeaderText + 15 * RowHeight + Footer));
        var title = UiKit.Text(game, root, "Cabecera", "", Style.SmallSize, Style.Accent,
            UiKit.TopLeft, new Vector2(14, 8), new Vector2(Width - 28, 30), TextAlign.Left);
        title.Wrap = false;
        var rows = new List<TextWidget>();
        for (var i = 0; i < MaxRows; i++)
        {
            var row = UiKit.Text(game, root, "Fila " + i, "", 19, Style.InkLight,
                UiKit.TopLeft, new Vector2(14, HeaderText + i * RowHeight), new Vector2(Width - 28, RowHeight), TextAlign.Left);
            row.Wrap = false;
            rows.Add(row);
        }
        return root.AddComponent<AdInspector>(c =>
        {
            c.panel = background;
            c.header = title;
            c.rows = rows;
        });
    }

    /// <summary>
    /// Where the inspector goes on a screen of <paramref name="screen"/> reference pixels whose
    /// buttons take <paramref name="buttons"/>: beside them when there is room for a panel at least
    /// <see cref="MinimumWidth"/> wide, else below them; always above the banner strip of
    /// <paramref name="bannerStrip"/> at the bottom. None when neither place holds the header.
    /// </summary>
    public static RectangleF? FreeArea(Vector2 screen, RectangleF? buttons, float bannerStrip)
    {
        var background = screen.Y - bannerStrip - Margin;
        var widthBelow = Math.Min(Width, screen.X - 2 * Margin);
        var top = buttons is { } b ? b.Bottom + Margin : Margin;
        var below = new RectangleF((screen.X - widthBelow) / 2, top, widthBelow, background - top);
        if (buttons is { } c)
        {
            var beside = new RectangleF(c.Right + Margin, c.Top, Math.Min(Width * 1.4f, screen.X - c.Right - 2 * Margin), background - c.Top);
            if (beside.Width >= MinimumWidth && beside.Height >= below.Height) return Usable(beside);
        }
        return Usable(below);
    }

    private static RectangleF? Usable(RectangleF r) => r.Width > 0 && r.Height >= HeaderText + Footer ? r : null;

    protected override void Start() => Subscribe();

    protected override void LateUpdate()
    {
        // The controller may come later than the inspector (or be replaced between tests).
        if (!ReferenceEquals(_controller, PubliController.publiController)) Subscribe();
        Place();
        ReadWheel();
        Draw();
    }

    protected override void OnDestroy()
    {
        _controller?.RemoveObserver(log);
        _controller = null;
    }

    /// <summary>Scrolls by whole rows; positive goes back to older requests.</summary>
    public void Scroll(int moreRows)
    {
        var total = InspectorLine.For(Game, log.Requests).Count;
        _offset = Math.Clamp(_offset + moreRows, 0, Math.Max(0, total - VisibleRows));
    }

    private void Subscribe()
    {
        _controller?.RemoveObserver(log);
        _controller = PubliController.publiController;
        _controller?.AddObserver(log);
    }

    // Each frame, as the window and the scene's buttons may have changed.
    private void Place()
    {
        if (panel is null) return;
        var scale = Game.Ui.ScaleFactor;
        if (scale <= 0) return;
        var screen = Game.ScreenSize / scale;
        // The banner strip: a standard banner, or the house network's bottom 7 % of the screen.
        var strip = Math.Max(50, 0.07f * screen.Y);
        // A scene without room (one of the game's, which fill the screen) keeps the first place.
        if (FreeArea(screen, ButtonZone(scale), strip) is not { } gap || gap == _placed) return;
        _placed = gap;
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(gap.X, gap.Y);
        VisibleRows = Math.Clamp((int)((gap.Height - HeaderText - Footer) / RowHeight), 0, rows.Count);
        panel.Size = new Vector2(gap.Width, HeaderText + VisibleRows * RowHeight + Footer);
        if (header is not null) header.Size = header.Size with { X = gap.Width - 28 };
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].Size = rows[i].Size with { X = gap.Width - 28 };
            rows[i].Visible = i < VisibleRows;
        }
        Scroll(0);
    }

    /// <summary>
    /// The reference rectangle round every button of the scene (those kept across scenes are not
    /// the scene's), hidden ones too, so that a button shown later is not covered either.
    /// </summary>
    private RectangleF? ButtonZone(float scale)
    {
        RectangleF? zone = null;
        foreach (var root in Game.Roots)
        {
            if (root.KeptAcrossScenes || root.IsDestroyed) continue;
            foreach (var button in root.SelfAndDescendants().Select(o => o.GetComponent<ButtonWidget>()).OfType<ButtonWidget>())
            {
                var r = Game.Ui.ScreenRect(button);
                var inReference = new RectangleF(r.X / scale, r.Y / scale, r.Width / scale, r.Height / scale);
                zone = zone is { } z ? RectangleF.Union(z, inReference) : inReference;
            }
        }
        return zone;
    }

    private void ReadWheel()
    {
        var wheel = Game.Input.Scroll;
        if (wheel == 0 || panel is null) return;
        var p = Game.Input.PointerPosition;
        if (!Game.Ui.ScreenRect(panel).Contains(p.X, p.Y)) return;
        Scroll(wheel > 0 ? -3 : 3);
    }

    private void Draw()
    {
        var loaded = ControladorIncentivado._Instance?.getIncentivadosCargados() ?? 0;
        if (log.Version == _versionDrawn && _offset == _offsetDrawn && loaded == _loadedDrawn) return;
        _versionDrawn = log.Version;
        _offsetDrawn = _offset;
        _loadedDrawn = loaded;

        if (header is not null) header.Text = AdTestTexts.With(Game, AdTestTexts.Inspector, loaded);
        var lines = InspectorLine.For(Game, log.Requests);
        for (var i = 0; i < rows.Count; i++)
        {
            var n = _offset + i;
            var row = rows[i];
            if (n < lines.Count)
            {
                row.Text = lines[n].Text;
                row.Color = lines[n].Color;
            }
            else
            {
                row.Text = i == 0 && lines.Count == 0 ? GameLanguage.Pick(Game, AdTestTexts.NoRequests) : "";
                row.Color = Style.Muted;
            }
        }
    }
}
