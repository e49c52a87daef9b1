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
    public const int Niveles = 213;
    public const int Columnas = 5;
    public const float Lado = 84;
    public const float Hueco = 16;
    public const float AltoCabecera = 132;
    public const float MargenGrid = 20;

    /// <summary>Reference pixels between the grid's bottom edge and the banner strip.</summary>
    public const float HuecoBanner = 4;

    public static float AltoFila => Lado + Hueco;

    public static ControladorSeleccionNivel Build(Game game, int niveles = Niveles)
    {
        var escena = Backdrop.Crear(game);
        var controlador = escena.AddComponent<ControladorSeleccionNivel>();

        var vistaObj = game.CreateObject("Niveles", escena);
        var vista = vistaObj.AddComponent<ScrollView>();
        vista.AnchorMin = Vector2.Zero;
        // Below the header, down to just above the banner strip: no row is ever under the banner,
        // whatever the window's shape (the strip's top is whole pixels, rounded down).
        vista.AnchorMax = new Vector2(1, UiKit.BannerTop);
        vista.Pivot = new Vector2(0.5f, 0.5f);
        vista.AnchoredPosition = new Vector2(0, (AltoCabecera - HuecoBanner) / 2);
        vista.Size = new Vector2(0, -AltoCabecera - HuecoBanner);

        var filas = (niveles + Columnas - 1) / Columnas;
        var alto = MargenGrid * 2 + filas * AltoFila - Hueco;
        var contenido = game.CreateObject("Contenido", vistaObj);
        var contenidoWidget = contenido.AddComponent<ImageWidget>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        contenidoWidget.AnchorMin = Vector2.Zero;
        contenidoWidget.AnchorMax = new Vector2(1, 0);
        contenidoWidget.Pivot = new Vector2(0.5f, 0);
        contenidoWidget.Size = new Vector2(0, alto);
        vista.Content = contenido;
        vista.ContentHeight = alto;

        var toast = toastMessage.Build(game);
        for (var n = 0; n < niveles; n++) Celda(game, contenido, controlador, toast, n);

        vistaObj.AddComponent<ScrollToOpenLevel>(i =>
        {
            i.columns = Columnas;
            i.rowHeight = AltoFila;
            i.topMargin = MargenGrid;
            i.levels = niveles;
        });

        Cabecera(game, controlador);
        escena.AddComponent<BackKey>(b => b.back = controlador.volverSplash);
        return controlador;
    }

    /// <summary>The centre of level <paramref name="n"/>'s button in the content, reference pixels from the content's top centre.</summary>
    public static Vector2 PosicionCelda(int n)
    {
        var columna = n % Columnas;
        var fila = n / Columnas;
        var x = (columna - (Columnas - 1) / 2f) * (Lado + Hueco);
        var y = MargenGrid + fila * AltoFila + Lado / 2;
        return new Vector2(x, y);
    }

    private static void Celda(Game game, SceneObject contenido, ControladorSeleccionNivel controlador, toastMessage toast, int n)
    {
        // The cell holds the button and, drawn over it, its lock: the lock is not below the button,
        // so a press on it reaches no button.
        var celda = game.CreateObject("Nivel" + n, contenido);
        celda.AddComponent<ImageWidget>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        }).Place(UiKit.Top, PosicionCelda(n), new Vector2(Lado, Lado), UiKit.Center);

        var boton = UiKit.Button(game, celda, "Boton", (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            UiKit.Center, Vector2.Zero, new Vector2(Lado, Lado), Style.Primary, n + 1 >= 100 ? Style.BodySize : Style.SubtitleSize);
        boton.CornerRadius = Style.ButtonRadius;
        var nivel = n;
        boton.OnClick.Add(() => controlador.abrirScene(nivel));
        boton.OnClick.Add(manageraudio.Sonar("button"));

        if (n > 0) Candado(game, celda, toast, n);
    }

    private static void Candado(Game game, SceneObject celda, toastMessage toast, int n)
    {
        var candado = game.CreateObject("Candado", celda);
        candado.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted;
            i.CornerRadius = Style.ButtonRadius;
        });
        // A press on a lock opens nothing, but says which level opens it.
        var aviso = candado.AddComponent<ButtonWidget>();
        aviso.OnClick.Add(() => Feedback.Toast(toast, Feedback.LockedLevel(game, n - 1)));
        aviso.OnClick.Add(manageraudio.Sonar("button"));
        var tapa = candado.GetComponent<ImageWidget>()!;
        tapa.Stretch();
        // A little taller than the button, over its drop shadow too.
        tapa.Size = new Vector2(0, 6);
        tapa.AnchoredPosition = new Vector2(0, 3);
        candado.AddComponent<DesbloquearCandado>(d => d.nivelCandado = n);

        // A padlock drawn from rounded shapes: the shackle as a ring, the body over its lower half.
        var aro = game.CreateObject("Aro", candado).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.InkLight;
            i.CornerRadius = 13;
            i.RaycastTarget = false;
        });
        aro.Place(UiKit.Center, new Vector2(0, -12), new Vector2(26, 30));
        var hueco = game.CreateObject("Hueco", candado).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted;
            i.CornerRadius = 7;
            i.RaycastTarget = false;
        });
        hueco.Place(UiKit.Center, new Vector2(0, -9), new Vector2(14, 24));
        var cuerpo = game.CreateObject("Cuerpo", candado).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.InkLight;
            i.CornerRadius = 6;
            i.RaycastTarget = false;
        });
        cuerpo.Place(UiKit.Center, new Vector2(0, 10), new Vector2(38, 28));
        var ojo = game.CreateObject("Ojo", candado).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted;
            i.CornerRadius = 3;
            i.RaycastTarget = false;
        });
        ojo.Place(UiKit.Center, new Vector2(0, 9), new Vector2(6, 12));
    }

    /// <summary>The header, drawn over the grid so that rows scrolled under it are covered.</summary>
    private static void Cabecera(Game game, ControladorSeleccionNivel controlador)
    {
        var cabecera = game.CreateObject("Cabecera");
        var fondo = cabecera.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.BackgroundRaised;
            i.SortOrder = 10;
        });
        fondo.AnchorMin = Vector2.Zero;
        fondo.AnchorMax = new Vector2(1, 0);
        fondo.Pivot = new Vector2(0.5f, 0);
        fondo.Size = new Vector2(0, AltoCabecera);
        var linea = game.CreateObject("Linea", cabecera).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted.WithAlpha(0.6f);
            i.RaycastTarget = false;
        });
        linea.AnchorMin = new Vector2(0, 1);
        linea.AnchorMax = new Vector2(1, 1);
        linea.Pivot = new Vector2(0.5f, 1);
        linea.Size = new Vector2(0, 2);

        var volver = UiKit.Button(game, cabecera, "Volver", Texts.Back.English, new Vector2(0, 0.5f), new Vector2(Style.Margin, 0),
            new Vector2(150, 68), Style.Secondary, Style.BodySize);
        volver.Pivot = new Vector2(0, 0.5f);
        LocalizarTexto.Add(UiKit.Label(volver)!, Texts.Back);
        volver.OnClick.Add(controlador.volverSplash);
        volver.OnClick.Add(manageraudio.Sonar("button"));

        var titulo = UiKit.Text(game, cabecera, "Titulo", Texts.Levels.English, Style.TitleSize, Style.Ink, new Vector2(1, 0.5f),
            new Vector2(-Style.Margin, 0), new Vector2(300, 60), TextAlign.Right);
        titulo.Pivot = new Vector2(1, 0.5f);
        LocalizarTexto.Add(titulo, Texts.Levels);
    }
}
