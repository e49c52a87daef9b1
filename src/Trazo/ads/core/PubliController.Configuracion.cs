using System.Globalization;
using System.Text.Json;
using Trazo.Ads.Core.Json;
using Trazo.Engine.Http;
using Trazo.Engine.Tasks;
using Trazo.Platform;

namespace Trazo.Ads.Core;

// The app's ad configuration from the ad server: one pass at start, and after a failed request a
// retry every 30.5 seconds until one gets an answer. Adapters are initialised by the first pass only.
public partial class PubliController
{
    public const string RutaConfiguracion = "get_app_cliente";

    private const double EsperaAntesDePedir = 0.5;
    private const double EsperaReintento = 30;

    /// <summary>The configuration request; every query value is escaped.</summary>
    public string UrlConfiguracion() =>
        TrazoSettings.Join(TrazoSettings.AdServer(Platform), RutaConfiguracion) +
        "?id=" + Uri.EscapeDataString(idApp.ToString(CultureInfo.InvariantCulture)) +
        "&version=" + Uri.EscapeDataString(versionApp ?? "") +
        "&user=admin";

    /// <summary>One configuration pass; <paramref name="error"/> is false for the first and true for every retry.</summary>
    public IEnumerator<Wait?> leerDatosApp(bool error)
    {
        yield return Wait.Seconds(EsperaAntesDePedir);
        HttpRequest? peticion;
        try
        {
            var url = UrlConfiguracion();
            Traza("aaa PubliController: Pidiendo la configuración: " + url);
            peticion = Game.Http.Get(url);
        }
        catch (Exception e)
        {
            Error("aaa PubliController: No se pudo pedir la configuración: " + e.Message);
            peticion = null;
        }
        if (peticion is not null) yield return Wait.Request(peticion);

        var fallo = peticion is null || peticion.IsError;
        if (!fallo) Traza("aaa PubliController: Configuración recibida (" + peticion!.Text.Length + " caracteres)");
        else if (peticion is not null) Aviso("aaa PubliController: Sin configuración de " + peticion.Url + ": " + peticion.Error);
        if (fallo)
        {
            StartTask(LaunchErrorMode());
            SuscribirEscenas();
        }
        if (!(error && fallo))
        {
            try
            {
                AplicarConfiguracion(peticion?.Text ?? "", error, fallo);
            }
            catch (Exception e)
            {
                Error("aaa PubliController: Error leyendo la configuración de la app: " + e.Message);
            }
        }
        pasesTerminados++;
    }

    /// <summary>How many configuration passes have ended, whatever their outcome.</summary>
    internal int pasesTerminados;

    /// <summary>Waits 30 seconds of game time, then runs a retry pass.</summary>
    public IEnumerator<Wait?> LaunchErrorMode()
    {
        yield return Wait.Seconds(EsperaReintento);
        StartTask(leerDatosApp(true));
    }

    /// <summary>
    /// Applies an answer member by member; throws (and stops there) when the body of an answered
    /// request cannot be parsed. A failed request's body that cannot be parsed (an error page) reads
    /// as empty, so the first pass still applies the absent values and starts the adapters.
    /// </summary>
    private void AplicarConfiguracion(string texto, bool error, bool fallo)
    {
        // The server wraps the object in one outer pair of characters.
        var cuerpo = texto.Length >= 4 ? texto[1..^1] : texto;
        NodoJson raiz;
        try
        {
            raiz = NodoJson.Parse(cuerpo);
        }
        catch (JsonException) when (fallo)
        {
            raiz = NodoJson.Ausente;
        }

        var tiempo = raiz["tiempo_entre_inter"];
        tiempoEntreInterstitials = tiempo.EsAusente ? 60 : tiempo.AsInt;
        var variables = raiz["variables_especiales"];
        variablesEspeciales = variables.EsAusente ? "" : variables.AsString;
        tiempos_entre_inters = GetIntArray(raiz["tiempo_entre_inters"], tiempos_entre_inters);
        categories = GetStringArray(raiz["categories"], categories);

        var ubicaciones = GetUbicacionesFromJson(raiz["ubicaciones"]);
        if (ubicaciones is null)
        {
            // An empty list keeps the start-up placements; the pass goes on so the app still gets its adapters.
            Error("aaa PubliController: La configuración no trae ubicaciones");
        }
        else
        {
            asignarOrdenRedesEnUbicaciones(ubicaciones);
            guardarUbicaciones(ubicaciones);
        }

        if (!error) inicializarControladoresRedes();
        SuscribirEscenas();
        inicializado = true;
    }

    /// <summary>
    /// The placements of an answer: the fallback placements when absent or null, null when the
    /// value has no elements. A placement that cannot be read (a resolution without "x" or with a
    /// non-number) is skipped with an error line.
    /// </summary>
    public List<InUbicacion>? GetUbicacionesFromJson(NodoJson jsonNode)
    {
        if (jsonNode.EsAusenteONulo) return CrearUbicacionesPorDefecto();
        if (jsonNode.Count == 0) return null;
        var resultado = new List<InUbicacion>();
        foreach (var e in jsonNode.Elementos)
        {
            var id = Texto(e["id_ubicacion"], "");
            try
            {
                var resolucion = Texto(e["resolucion_ubicacion"], "0x0px")
                    ?? throw new FormatException("resolución nula");
                var piezas = resolucion.Replace("px", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).Split('x');
                if (piezas.Length < 2) throw new FormatException("resolución sin 'x': " + resolucion);
                var w = int.Parse(piezas[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
                var h = int.Parse(piezas[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
                resultado.Add(new InUbicacion(
                    id,
                    Texto(e["nombre_ubicacion"], ""),
                    w,
                    h,
                    GetStringArray(e["orden_redes"], null),
                    Texto(e["descripcion"], ""),
                    e["ignorarTiempos"].AsBool));
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                Error("aaa PubliController: La ubicación " + id + " no se puede leer, se ignora: " + ex.Message);
            }
        }
        return resultado;
    }

    /// <summary>The list rule for strings: <paramref name="porDefecto"/> when absent or null; null when empty, not a list, or a single empty entry.</summary>
    public static List<string>? GetStringArray(NodoJson jsonNode, List<string>? porDefecto)
    {
        if (jsonNode.EsAusenteONulo) return porDefecto;
        if (!jsonNode.EsContenedor || jsonNode.Count == 0) return null;
        var lista = jsonNode.Elementos.Select(e => e.AsString ?? "").ToList();
        return lista is [""] ? null : lista;
    }

    /// <summary>The list rule for integers: <paramref name="porDefecto"/> when absent or null; null when empty, not a list, or a single 0.</summary>
    public static List<int>? GetIntArray(NodoJson jsonNode, List<int>? porDefecto)
    {
        if (jsonNode.EsAusenteONulo) return porDefecto;
        if (!jsonNode.EsContenedor || jsonNode.Count == 0) return null;
        var lista = jsonNode.Elementos.Select(e => e.AsInt).ToList();
        return lista is [0] ? null : lista;
    }

    private static string? Texto(NodoJson n, string siAusente) => n.EsAusente ? siAusente : n.AsString;

    /// <summary>The device's country: two upper-case characters, "00" when unknown.</summary>
    public string getPais()
    {
        string texto;
        try
        {
            texto = (locale ?? new DeviceInfoLocale(Game.Device)).Country ?? "";
        }
        catch (Exception e)
        {
            Traza("aaa: 1654781 " + e.Message);
            texto = "00";
        }
        return Recortar(texto).ToUpperInvariant();
    }

    /// <summary>The first two letters of the device's language as it names itself, lower case; "00" when unknown.</summary>
    public string getIdioma()
    {
        string texto;
        try
        {
            texto = (locale ?? new DeviceInfoLocale(Game.Device)).DisplayLanguage ?? "";
        }
        catch (Exception e)
        {
            Traza("aaa: 1654782 " + e.Message);
            texto = "00";
        }
        return Recortar(texto).ToLowerInvariant();
    }

    private static string Recortar(string texto) => texto.Length > 2 ? texto[..2] : texto.Length < 2 ? "00" : texto;
}
