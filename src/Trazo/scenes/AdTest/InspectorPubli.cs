using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Scenes.AdTest;

/// <summary>
/// The ad inspector: the last requests, live, each with the networks asked in turn, their answers
/// and where the waterfall ended. Fed by the controller's step observer; kept across scenes so
/// that the requests made by scene loads stay in view. The mouse wheel over it scrolls.
/// </summary>
public sealed class InspectorPubli : Component
{
    public const int Filas = 15;
    public const float AltoFila = 24;

    public RegistroPubli registro = new();

    /// <summary>The text rows, top to bottom; the builder sets them.</summary>
    public List<TextWidget> filas = [];

    public TextWidget? cabecera;

    public ImageWidget? panel;

    private PubliController? _controlador;
    private int _versionDibujada = -1;
    private int _desplazamiento;
    private int _desplazamientoDibujado = -1;
    private int _cargadosDibujados = -1;

    /// <summary>First row shown, counted from the newest request's heading.</summary>
    public int Desplazamiento => _desplazamiento;

    public static InspectorPubli Crear(Game game)
    {
        var raiz = game.CreateObject("InspectorPubli");
        raiz.KeepAcrossScenes();
        var fondo = raiz.AddComponent<ImageWidget>(i =>
        {
            i.Color = Estilo.Tinta.WithAlpha(0.94f);
            i.CornerRadius = 16;
            i.SortOrder = 10;
        });
        // Above the bottom strip where banners appear, below the test buttons.
        var alto = 40 + Filas * AltoFila + 12;
        fondo.Place(UiKit.Abajo, new Vector2(0, -96), new Vector2(524, alto));
        var titulo = UiKit.Texto(game, raiz, "Cabecera", "Inspector de anuncios", Estilo.TextoPequeno, Estilo.Acento,
            UiKit.ArribaIzquierda, new Vector2(14, 8), new Vector2(496, 30), TextAlign.Left);
        titulo.Wrap = false;
        var filas = new List<TextWidget>();
        for (var i = 0; i < Filas; i++)
        {
            var fila = UiKit.Texto(game, raiz, "Fila " + i, "", 19, Estilo.TintaClara,
                UiKit.ArribaIzquierda, new Vector2(14, 42 + i * AltoFila), new Vector2(496, AltoFila), TextAlign.Left);
            fila.Wrap = false;
            filas.Add(fila);
        }
        return raiz.AddComponent<InspectorPubli>(c =>
        {
            c.panel = fondo;
            c.cabecera = titulo;
            c.filas = filas;
        });
    }

    protected override void Start() => Suscribir();

    protected override void LateUpdate()
    {
        // The controller may come later than the inspector (or be replaced between tests).
        if (!ReferenceEquals(_controlador, PubliController.publiController)) Suscribir();
        LeerRueda();
        Dibujar();
    }

    protected override void OnDestroy()
    {
        _controlador?.QuitarObservador(registro);
        _controlador = null;
    }

    /// <summary>Scrolls by whole rows; positive goes back to older requests.</summary>
    public void Desplazar(int filasMas)
    {
        var total = LineaInspector.De(registro.Peticiones).Count;
        _desplazamiento = Math.Clamp(_desplazamiento + filasMas, 0, Math.Max(0, total - Filas));
    }

    private void Suscribir()
    {
        _controlador?.QuitarObservador(registro);
        _controlador = PubliController.publiController;
        _controlador?.AgregarObservador(registro);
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

        if (cabecera is not null) cabecera.Text = $"Inspector de anuncios · incentivados cargados: {cargados}";
        var lineas = LineaInspector.De(registro.Peticiones);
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
                fila.Text = i == 0 && lineas.Count == 0 ? "Sin peticiones todavía" : "";
                fila.Color = Estilo.Apagado;
            }
        }
    }
}
