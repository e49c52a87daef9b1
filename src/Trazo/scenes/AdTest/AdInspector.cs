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
    public const int FilasMaximas = 40;
    public const float AltoFila = 24;
    public const float Ancho = 524;

    // Header above the rows and margin below them, reference pixels.
    private const float Cabecera = 42;
    private const float Pie = 10;
    private const float Margen = 12;

    // Narrower than this beside the buttons, the inspector goes below them.
    private const float AnchoMinimo = 320;

    public AdRequestLog registro = new();

    /// <summary>The text rows, top to bottom; the builder sets them. Only the first <see cref="FilasVisibles"/> show.</summary>
    public List<TextWidget> filas = [];

    public TextWidget? cabecera;

    public ImageWidget? panel;

    private PubliController? _controlador;
    private int _versionDibujada = -1;
    private int _desplazamiento;
    private int _desplazamientoDibujado = -1;
    private int _cargadosDibujados = -1;
    private RectangleF? _colocado;

    /// <summary>First row shown, counted from the newest request's heading.</summary>
    public int Desplazamiento => _desplazamiento;

    /// <summary>How many rows fit where the inspector sits now.</summary>
    public int FilasVisibles { get; private set; } = FilasMaximas;

    public static AdInspector Crear(Game game)
    {
        var raiz = game.CreateObject("AdInspector");
        raiz.KeepAcrossScenes();
        var fondo = raiz.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Ink.WithAlpha(0.94f);
            i.CornerRadius = 16;
            i.SortOrder = AdTestScenes.CapaInspector;
        });
        // Until the first frame places it: the bottom of the screen, above the banner strip.
        fondo.Place(UiKit.Bottom, new Vector2(0, -96), new Vector2(Ancho, Cabecera + 15 * AltoFila + Pie));
        var titulo = UiKit.Text(game, raiz, "Cabecera", "", Style.SmallSize, Style.Accent,
            UiKit.TopLeft, new Vector2(14, 8), new Vector2(Ancho - 28, 30), TextAlign.Left);
        titulo.Wrap = false;
        var filas = new List<TextWidget>();
        for (var i = 0; i < FilasMaximas; i++)
        {
            var fila = UiKit.Text(game, raiz, "Fila " + i, "", 19, Style.InkLight,
                UiKit.TopLeft, new Vector2(14, Cabecera + i * AltoFila), new Vector2(Ancho - 28, AltoFila), TextAlign.Left);
            fila.Wrap = false;
            filas.Add(fila);
        }
        return raiz.AddComponent<AdInspector>(c =>
        {
            c.panel = fondo;
            c.cabecera = titulo;
            c.filas = filas;
        });
    }

    /// <summary>
    /// Where the inspector goes on a screen of <paramref name="pantalla"/> reference pixels whose
    /// buttons take <paramref name="botones"/>: beside them when there is room for a panel at least
    /// <see cref="AnchoMinimo"/> wide, else below them; always above the banner strip of
    /// <paramref name="franjaBanner"/> at the bottom. None when neither place holds the header.
    /// </summary>
    public static RectangleF? Hueco(Vector2 pantalla, RectangleF? botones, float franjaBanner)
    {
        var fondo = pantalla.Y - franjaBanner - Margen;
        var anchoDebajo = Math.Min(Ancho, pantalla.X - 2 * Margen);
        var arriba = botones is { } b ? b.Bottom + Margen : Margen;
        var debajo = new RectangleF((pantalla.X - anchoDebajo) / 2, arriba, anchoDebajo, fondo - arriba);
        if (botones is { } c)
        {
            var alLado = new RectangleF(c.Right + Margen, c.Top, Math.Min(Ancho * 1.4f, pantalla.X - c.Right - 2 * Margen), fondo - c.Top);
            if (alLado.Width >= AnchoMinimo && alLado.Height >= debajo.Height) return Encima(alLado);
        }
        return Encima(debajo);
    }

    private static RectangleF? Encima(RectangleF r) => r.Width > 0 && r.Height >= Cabecera + Pie ? r : null;

    protected override void Start() => Suscribir();

    protected override void LateUpdate()
    {
        // The controller may come later than the inspector (or be replaced between tests).
        if (!ReferenceEquals(_controlador, PubliController.publiController)) Suscribir();
        Colocar();
        LeerRueda();
        Dibujar();
    }

    protected override void OnDestroy()
    {
        _controlador?.RemoveObserver(registro);
        _controlador = null;
    }

    /// <summary>Scrolls by whole rows; positive goes back to older requests.</summary>
    public void Desplazar(int filasMas)
    {
        var total = InspectorLine.De(Game, registro.Requests).Count;
        _desplazamiento = Math.Clamp(_desplazamiento + filasMas, 0, Math.Max(0, total - FilasVisibles));
    }

    private void Suscribir()
    {
        _controlador?.RemoveObserver(registro);
        _controlador = PubliController.publiController;
        _controlador?.AddObserver(registro);
    }

    // Each frame, as the window and the scene's buttons may have changed.
    private void Colocar()
    {
        if (panel is null) return;
        var escala = Game.Ui.ScaleFactor;
        if (escala <= 0) return;
        var pantalla = Game.ScreenSize / escala;
        // The banner strip: a standard banner, or the house network's bottom 7 % of the screen.
        var franja = Math.Max(50, 0.07f * pantalla.Y);
        // A scene without room (one of the game's, which fill the screen) keeps the first place.
        if (Hueco(pantalla, ZonaBotones(escala), franja) is not { } hueco || hueco == _colocado) return;
        _colocado = hueco;
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(hueco.X, hueco.Y);
        FilasVisibles = Math.Clamp((int)((hueco.Height - Cabecera - Pie) / AltoFila), 0, filas.Count);
        panel.Size = new Vector2(hueco.Width, Cabecera + FilasVisibles * AltoFila + Pie);
        if (cabecera is not null) cabecera.Size = cabecera.Size with { X = hueco.Width - 28 };
        for (var i = 0; i < filas.Count; i++)
        {
            filas[i].Size = filas[i].Size with { X = hueco.Width - 28 };
            filas[i].Visible = i < FilasVisibles;
        }
        Desplazar(0);
    }

    /// <summary>
    /// The reference rectangle round every button of the scene (those kept across scenes are not
    /// the scene's), hidden ones too, so that a button shown later is not covered either.
    /// </summary>
    private RectangleF? ZonaBotones(float escala)
    {
        RectangleF? zona = null;
        foreach (var raiz in Game.Roots)
        {
            if (raiz.KeptAcrossScenes || raiz.IsDestroyed) continue;
            foreach (var boton in raiz.SelfAndDescendants().Select(o => o.GetComponent<ButtonWidget>()).OfType<ButtonWidget>())
            {
                var r = Game.Ui.ScreenRect(boton);
                var enReferencia = new RectangleF(r.X / escala, r.Y / escala, r.Width / escala, r.Height / escala);
                zona = zona is { } z ? RectangleF.Union(z, enReferencia) : enReferencia;
            }
        }
        return zona;
    }

    private void LeerRueda()
    {
        var rueda = Game.Input.Scroll;
        if (rueda == 0 || panel is null) return;
        var p = Game.Input.PointerPosition;
        if (!Game.Ui.ScreenRect(panel).Contains(p.X, p.Y)) return;
        Desplazar(rueda > 0 ? -3 : 3);
    }

    private void Dibujar()
    {
        var cargados = ControladorIncentivado._Instance?.getIncentivadosCargados() ?? 0;
        if (registro.Version == _versionDibujada && _desplazamiento == _desplazamientoDibujado && cargados == _cargadosDibujados) return;
        _versionDibujada = registro.Version;
        _desplazamientoDibujado = _desplazamiento;
        _cargadosDibujados = cargados;

        if (cabecera is not null) cabecera.Text = AdTestTexts.Con(Game, AdTestTexts.Inspector, cargados);
        var lineas = InspectorLine.De(Game, registro.Requests);
        for (var i = 0; i < filas.Count; i++)
        {
            var n = _desplazamiento + i;
            var fila = filas[i];
            if (n < lineas.Count)
            {
                fila.Text = lineas[n].Texto;
                fila.Color = lineas[n].Color;
            }
            else
            {
                fila.Text = i == 0 && lineas.Count == 0 ? GameLanguage.Pick(Game, AdTestTexts.SinPeticiones) : "";
                fila.Color = Style.Muted;
            }
        }
    }
}
