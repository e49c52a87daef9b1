using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Scenes.AdTest;

/// <summary>One text row of the ad inspector, in the system language.</summary>
public sealed record InspectorLine(string Texto, Color Color)
{
    private static readonly Color Cabecera = Style.InkLight;
    private static readonly Color Bien = Color.Hex("#7BE0A0");
    private static readonly Color Pasa = Color.Hex("#F2C879");
    private static readonly Color Mal = Color.Hex("#FF8A70");
    private static readonly Color Espera = Color.Hex("#A9B6C2");

    /// <summary>Rows of every request, newest first: a heading, one row per network asked, then the end.</summary>
    public static List<InspectorLine> De(Game game, IReadOnlyList<AdRequestRecord> peticiones)
    {
        var lineas = new List<InspectorLine>();
        for (var i = peticiones.Count - 1; i >= 0; i--)
        {
            var p = peticiones[i];
            var hora = DateTimeOffset.FromUnixTimeSeconds(p.Time).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            // The start-up ad has no placement of its own.
            var ubicacion = p.Kind == AdKind.AppOpen ? "" : " " + p.Index;
            lineas.Add(new InspectorLine($"#{p.Number} {NombreTipo(game, p.Kind)}{ubicacion}   {hora}", Cabecera));
            foreach (var r in p.Networks)
                lineas.Add(new InspectorLine($"   {r.Position + 1}. {r.Network}: {TextoRespuesta(game, r.Answer)}", ColorRespuesta(r.Answer)));
            lineas.Add(new InspectorLine("   => " + TextoFin(game, p), ColorFin(p.End)));
        }
        return lineas;
    }

    public static string NombreTipo(Game game, AdKind tipo) => GameLanguage.Pick(game, tipo switch
    {
        AdKind.Banner => AdTestTexts.TipoBanner,
        AdKind.Interstitial => AdTestTexts.TipoInter,
        AdKind.Rewarded => AdTestTexts.TipoIncentivado,
        _ => AdTestTexts.AnuncioInicial,
    });

    public static string TextoRespuesta(Game game, NetworkAnswer? respuesta) => GameLanguage.Pick(game, respuesta switch
    {
        NetworkAnswer.Served => AdTestTexts.Servido,
        NetworkAnswer.HandedOn => AdTestTexts.Pasado,
        NetworkAnswer.FailedLater => AdTestTexts.Fallo,
        NetworkAnswer.Threw => AdTestTexts.Excepcion,
        _ => AdTestTexts.EsperandoRespuesta,
    });

    public static string TextoFin(Game game, AdRequestRecord p) => p.End switch
    {
        WaterfallEnd.Served => p.EndNetwork is null ? GameLanguage.Pick(game, AdTestTexts.FinServido) : AdTestTexts.Con(game, AdTestTexts.FinServidoPor, p.EndNetwork),
        WaterfallEnd.NoAdapter => AdTestTexts.Con(game, AdTestTexts.SinControlador, p.EndNetwork ?? GameLanguage.Pick(game, AdTestTexts.LaRed)),
        WaterfallEnd.OrderExhausted => GameLanguage.Pick(game, AdTestTexts.FinDelOrden),
        WaterfallEnd.RefusedByPacing => GameLanguage.Pick(game, AdTestTexts.RechazadoPorTiempo),
        WaterfallEnd.NoSuchPlacement => GameLanguage.Pick(game, AdTestTexts.NoExiste),
        WaterfallEnd.GaveUp => GameLanguage.Pick(game, AdTestTexts.Agotado),
        _ => GameLanguage.Pick(game, AdTestTexts.EnCurso),
    };

    private static Color ColorRespuesta(NetworkAnswer? respuesta) => respuesta switch
    {
        NetworkAnswer.Served => Bien,
        NetworkAnswer.HandedOn or NetworkAnswer.FailedLater => Pasa,
        NetworkAnswer.Threw => Mal,
        _ => Espera,
    };

    private static Color ColorFin(WaterfallEnd? fin) => fin switch
    {
        WaterfallEnd.Served => Bien,
        null => Espera,
        _ => Mal,
    };
}
