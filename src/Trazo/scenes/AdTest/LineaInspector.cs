/*
 * Turns the recorded ad requests into the coloured text rows that the inspector draws. De walks
 * the requests and takes the wording from the Texto and Nombre methods and the colours from the
 * Color ones, all of them plain switches without state. InspectorPubli calls it both to draw and
 * to limit its scrolling, so the number of rows returned decides how far the wheel can go.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Scenes.AdTest;

/// <summary>One text row of the ad inspector.</summary>
public sealed record LineaInspector(string Texto, Color Color)
{
    private static readonly Color Cabecera = Estilo.TintaClara;
    /// <summary>
    /// Used for answers and for ends, so a network that served and the end of its request share one
    /// colour.
    /// </summary>
    private static readonly Color Bien = Color.Hex("#7BE0A0");
    private static readonly Color Pasa = Color.Hex("#F2C879");
    private static readonly Color Mal = Color.Hex("#FF8A70");
    private static readonly Color Espera = Color.Hex("#A9B6C2");

    /// <summary>Rows of every request, newest first: a heading, one row per network asked, then the end.</summary>
    public static List<LineaInspector> De(IReadOnlyList<PeticionPubli> peticiones)
    {
        // Each request gives two rows plus one per network asked. Three requests that asked three
        // networks each give 3 * 5 = 15 rows, which just fills the inspector's 15 without
        // scrolling.
        var lineas = new List<LineaInspector>();
        for (var i = peticiones.Count - 1; i >= 0; i--)
        {
            var p = peticiones[i];
            // The time is shown in UTC, not local time; the invariant culture keeps the colons on
            // every system.
            var hora = DateTimeOffset.FromUnixTimeSeconds(p.Tiempo).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            // The start-up ad has no placement of its own.
            var ubicacion = p.Tipo == TipoAnuncio.CargaApp ? "" : " " + p.Indice;
            lineas.Add(new LineaInspector($"#{p.Numero} {NombreTipo(p.Tipo)}{ubicacion}   {hora}", Cabecera));
            // The number printed is the network's position in the placement's order plus one, so
            // position 0 reads "1.".
            foreach (var r in p.Redes)
                lineas.Add(new LineaInspector($"   {r.Posicion + 1}. {r.Red}: {TextoRespuesta(r.Respuesta)}", ColorRespuesta(r.Respuesta)));
            lineas.Add(new LineaInspector("   => " + TextoFin(p), ColorFin(p.Fin)));
        }
        return lineas;
    }

    public static string NombreTipo(TipoAnuncio tipo) => tipo switch
    {
        TipoAnuncio.Banner => "Banner",
        TipoAnuncio.Interstitial => "Inter",
        TipoAnuncio.Incentivado => "Incentivado",
        _ => "Anuncio inicial",
    };

    /// <summary>
    /// Null, a network that has not answered yet, falls to the last arm.
    /// </summary>
    public static string TextoRespuesta(RespuestaRed? respuesta) => respuesta switch
    {
        RespuestaRed.Servido => "sirvió",
        RespuestaRed.Pasado => "no tenía, pasa a la siguiente",
        RespuestaRed.Fallo => "falló al cargar, pasa a la siguiente",
        RespuestaRed.Excepcion => "excepción",
        _ => "esperando respuesta",
    };

    /// <summary>
    /// RedFin changes meaning with the end: the network that served, or the key that had no
    /// adapter. A null Fin reads as still running.
    /// </summary>
    public static string TextoFin(PeticionPubli p) => p.Fin switch
    {
        FinCascada.Servido => "servido" + (p.RedFin is null ? "" : " por " + p.RedFin),
        FinCascada.SinControlador => "sin controlador para " + (p.RedFin ?? "la red"),
        FinCascada.FinDelOrden => "fin del orden: ninguna red sirvió",
        FinCascada.RechazadoPorTiempo => "rechazado por el tiempo entre inters",
        FinCascada.NoExiste => "la ubicación no existe",
        FinCascada.Agotado => "agotados los intentos",
        _ => "en curso",
    };

    /// <summary>
    /// A pass and a failed load share a colour because both hand the request on; only an exception
    /// is shown as bad.
    /// </summary>
    private static Color ColorRespuesta(RespuestaRed? respuesta) => respuesta switch
    {
        RespuestaRed.Servido => Bien,
        RespuestaRed.Pasado or RespuestaRed.Fallo => Pasa,
        RespuestaRed.Excepcion => Mal,
        _ => Espera,
    };

    /// <summary>
    /// Null needs its own arm here, since the last one paints every end other than served as bad, a
    /// refusal for time included.
    /// </summary>
    private static Color ColorFin(FinCascada? fin) => fin switch
    {
        FinCascada.Servido => Bien,
        null => Espera,
        _ => Mal,
    };
}
