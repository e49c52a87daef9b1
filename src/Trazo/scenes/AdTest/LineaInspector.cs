/*
 * Builds the inspector's rows from a list of PeticionPubli, giving each row its final text and
 * colour. De drives the work: it asks NombreTipo, TextoRespuesta and TextoFin for words in the
 * system language, and ColorRespuesta and ColorFin for the colours. Text and colour come from
 * separate switches over the same value, so a new answer or end needs a look at both.
 */
using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Scenes.AdTest;

/// <summary>One text row of the ad inspector, in the system language.</summary>
public sealed record LineaInspector(string Texto, Color Color)
{
    /// <summary>
    /// Static fields take no part in the record's equality, which compares only Texto and Color.
    /// </summary>
    private static readonly Color Cabecera = Style.InkLight;
    private static readonly Color Bien = Color.Hex("#7BE0A0");
    private static readonly Color Pasa = Color.Hex("#F2C879");
    private static readonly Color Mal = Color.Hex("#FF8A70");
    private static readonly Color Espera = Color.Hex("#A9B6C2");

    /// <summary>Rows of every request, newest first: a heading, one row per network asked, then the end.</summary>
    public static List<LineaInspector> De(Game game, IReadOnlyList<PeticionPubli> peticiones)
    {
        var lineas = new List<LineaInspector>();
        // Reads the list from its end, so the last request added comes out first; an empty list
        // gives no rows at all.
        for (var i = peticiones.Count - 1; i >= 0; i--)
        {
            var p = peticiones[i];
            // FromUnixTimeSeconds yields a UTC time, and the invariant culture keeps the colons
            // fixed: 7325 becomes "02:02:05". The date is not shown.
            var hora = DateTimeOffset.FromUnixTimeSeconds(p.Tiempo).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            // The start-up ad has no placement of its own.
            var ubicacion = p.Tipo == TipoAnuncio.CargaApp ? "" : " " + p.Indice;
            lineas.Add(new LineaInspector($"#{p.Numero} {NombreTipo(game, p.Tipo)}{ubicacion}   {hora}", Cabecera));
            // Posicion is zero-based, so the first network of the order reads "1."; a request that
            // asked none goes straight from heading to end.
            foreach (var r in p.Redes)
                lineas.Add(new LineaInspector($"   {r.Posicion + 1}. {r.Red}: {TextoRespuesta(game, r.Respuesta)}", ColorRespuesta(r.Respuesta)));
            lineas.Add(new LineaInspector("   => " + TextoFin(game, p), ColorFin(p.Fin)));
        }
        return lineas;
    }

    /// <summary>
    /// The default covers CargaApp, whose heading De leaves without an index.
    /// </summary>
    public static string NombreTipo(Game game, TipoAnuncio tipo) => GameLanguage.Pick(game, tipo switch
    {
        TipoAnuncio.Banner => TextosPrueba.TipoBanner,
        TipoAnuncio.Interstitial => TextosPrueba.TipoInter,
        TipoAnuncio.Incentivado => TextosPrueba.TipoIncentivado,
        _ => TextosPrueba.AnuncioInicial,
    });

    /// <summary>
    /// A null answer matches none of the named cases and falls to the waiting text, as would a
    /// value added to RespuestaRed without a case here.
    /// </summary>
    public static string TextoRespuesta(Game game, RespuestaRed? respuesta) => GameLanguage.Pick(game, respuesta switch
    {
        RespuestaRed.Servido => TextosPrueba.Servido,
        RespuestaRed.Pasado => TextosPrueba.Pasado,
        RespuestaRed.Fallo => TextosPrueba.Fallo,
        RespuestaRed.Excepcion => TextosPrueba.Excepcion,
        _ => TextosPrueba.EsperandoRespuesta,
    });

    /// <summary>
    /// When RedFin is null, a served end drops the "by" wording, and a missing controller names a
    /// generic network picked in the same language as the sentence around it.
    /// </summary>
    public static string TextoFin(Game game, PeticionPubli p) => p.Fin switch
    {
        FinCascada.Servido => p.RedFin is null ? GameLanguage.Pick(game, TextosPrueba.FinServido) : TextosPrueba.Con(game, TextosPrueba.FinServidoPor, p.RedFin),
        FinCascada.SinControlador => TextosPrueba.Con(game, TextosPrueba.SinControlador, p.RedFin ?? GameLanguage.Pick(game, TextosPrueba.LaRed)),
        FinCascada.FinDelOrden => GameLanguage.Pick(game, TextosPrueba.FinDelOrden),
        FinCascada.RechazadoPorTiempo => GameLanguage.Pick(game, TextosPrueba.RechazadoPorTiempo),
        FinCascada.NoExiste => GameLanguage.Pick(game, TextosPrueba.NoExiste),
        FinCascada.Agotado => GameLanguage.Pick(game, TextosPrueba.Agotado),
        _ => GameLanguage.Pick(game, TextosPrueba.EnCurso),
    };

    /// <summary>
    /// Pasado and Fallo share one colour because neither is the end of the request; just an
    /// exception is painted as bad.
    /// </summary>
    private static Color ColorRespuesta(RespuestaRed? respuesta) => respuesta switch
    {
        RespuestaRed.Servido => Bien,
        RespuestaRed.Pasado or RespuestaRed.Fallo => Pasa,
        RespuestaRed.Excepcion => Mal,
        _ => Espera,
    };

    /// <summary>
    /// Null is tested before the default so that a request still running is not painted as failed.
    /// </summary>
    private static Color ColorFin(FinCascada? fin) => fin switch
    {
        FinCascada.Servido => Bien,
        null => Espera,
        _ => Mal,
    };
}
