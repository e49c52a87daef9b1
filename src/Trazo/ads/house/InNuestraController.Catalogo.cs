using System.Globalization;
using System.Text;
using Trazo.Ads.Core;
using Trazo.Ads.Core.Json;
using Trazo.Analytics;
using Trazo.Engine.Http;
using Trazo.Engine.Platform;
using Trazo.Engine.Tasks;
using Trazo.Platform;

namespace Trazo.Ads.House;

// The campaign catalogue: asked once per run, read into campaigns, and the rotation over them.
public sealed partial class InNuestraController
{
    public const string RutaCampanyas = "get_campanas_cliente";

    /// <summary>The catalogue; none until the answer has been read, and none when reading fails.</summary>
    public InCampanya?[]? campanyas;

    /// <summary>Rotation position, shared by the three kinds.</summary>
    public int indiceCampanya;

    /// <summary>The campaign request, or null without a category list. Every value is escaped, so none can add a field.</summary>
    public string? UrlCampanyas()
    {
        var publi = PubliController.publiController;
        if (publi?.categories is not { } categorias) return null;
        var sb = new StringBuilder(TrazoSettings.Join(TrazoSettings.AdServer(Platform), RutaCampanyas));
        sb.Append("?pais=").Append(Escapar(publi.pais));
        sb.Append("&idioma=").Append(Escapar(publi.idioma));
        foreach (var c in categorias) sb.Append("&categorias[]=").Append(Escapar(c));
        sb.Append("&plataforma=Android");
        sb.Append("&user=admin");
        sb.Append("&id=").Append(InAnaliticaController.IDApp.ToString(CultureInfo.InvariantCulture));
        sb.Append("&version=").Append(Escapar(InAnaliticaController.Version));
        return sb.ToString();
    }

    private static string Escapar(string? valor) => Uri.EscapeDataString(valor ?? "");

    /// <summary>Asks the ad server for the campaigns, waits for the answer, and replaces the catalogue.</summary>
    public IEnumerator<Wait?> solicitarCampanyas()
    {
        var url = UrlCampanyas();
        if (url is null) yield break;
        Game.Log.Debug("aaa InNuestraController-70: " + url);
        var peticion = Game.Http.Get(url);
        yield return Wait.Request(peticion);
        // An answer the transport gave up on (too large, too slow) is worth a line: it is an attack or a fault.
        if (peticion.LimitReached) Game.Log.Warning("aaa InNuestraController: campaign answer given up: " + peticion.Error);
        // Whatever the outcome: a failed request's empty body reads as no catalogue.
        try
        {
            campanyas = GetCampanyasFromJson(JsonTree.Parse(peticion.Text), Game.Random);
        }
        catch (Exception e)
        {
            Game.Log.Error("aaa InNuestraController: campaign answer could not be read: " + e.Message);
        }
    }

    /// <summary>
    /// The campaigns of an answer (an array, or an object whose values are campaigns), or none
    /// when it has none. Reading stops at the first campaign that cannot be built (one without
    /// resources): the slots from there on stay empty.
    /// </summary>
    public static InCampanya?[]? GetCampanyasFromJson(JsonTree jsonNode, GameRandom? azar = null)
    {
        if (jsonNode.Count == 0) return null;
        var resultado = new InCampanya?[jsonNode.Count];
        var i = 0;
        try
        {
            foreach (var e in jsonNode.Elementos)
            {
                var id = e["_id"].EsAusente ? "0" : e["_id"].AsString ?? "";
                var idApp = e["id_app"].EsAusente ? -1 : e["id_app"].AsInt;
                var recursos = GetRecursosFromJson(e["recursos"])
                    ?? throw new FormatException("campaign " + id + " has no resources");
                resultado[i++] = new InCampanya(id, idApp, recursos) { azar = azar };
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // The campaigns read so far stay.
        }
        return resultado;
    }

    /// <summary>The resources of a campaign, or none for a container without children; an absent node is a failure.</summary>
    public static InRecurso[]? GetRecursosFromJson(JsonTree jsonNode)
    {
        if (jsonNode.EsAusente) throw new FormatException("no resources");
        if (jsonNode.Count == 0) return null;
        return [.. jsonNode.Elementos.Select(r => new InRecurso(Texto(r, "id"), Texto(r, "url"), Texto(r, "tipo"), Texto(r, "plataforma")))];
    }

    private static string Texto(JsonTree n, string clave) => n[clave].EsAusente ? "" : n[clave].AsString ?? "";

    /// <summary>
    /// Draws a creative of kind <paramref name="tipo"/> by rotating over the catalogue from
    /// <see cref="indiceCampanya"/>: at most one full turn and one more campaign, the position
    /// advancing past every campaign asked. An empty slot is passed like a campaign with nothing
    /// of the kind. Null when no campaign has one, or there is no catalogue.
    /// </summary>
    public (InRecurso Recurso, InCampanya Campanya)? SeleccionarRecurso(string tipo)
    {
        var catalogo = campanyas;
        if (catalogo is null || catalogo.Length == 0) return null;
        var n = catalogo.Length;
        if (indiceCampanya < 0 || indiceCampanya >= n) indiceCampanya = 0;
        for (var intentos = 0; intentos <= n; intentos++)
        {
            var campanya = catalogo[indiceCampanya];
            indiceCampanya = (indiceCampanya + 1) % n;
            var recurso = campanya is null ? null : tipo switch
            {
                InRecurso.Banner => campanya.getBanner(),
                InRecurso.Interstitial => campanya.getInter(),
                InRecurso.Incentivado => campanya.getIncentivado(),
                InRecurso.Nativo => campanya.getNativo(),
                _ => null,
            };
            if (recurso is not null) return (recurso, campanya!);
        }
        return null;
    }
}
