using System.Globalization;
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

    private const double WaitBeforeRequest = 0.5;
    private const double RetryWait = 30;

    /// <summary>How many configuration passes have ended, whatever their outcome.</summary>
    internal int pasesTerminados;

    /// <summary>The configuration request; every query value is escaped.</summary>
    public string UrlConfiguracion() =>
        TrazoSettings.Join(TrazoSettings.AdServer(Platform), RutaConfiguracion) +
        "?id=" + Uri.EscapeDataString(idApp.ToString(CultureInfo.InvariantCulture)) +
        "&version=" + Uri.EscapeDataString(versionApp ?? "") +
        "&user=admin";

    /// <summary>One configuration pass; <paramref name="error"/> is false for the first and true for every retry.</summary>
    public IEnumerator<Wait?> leerDatosApp(bool error)
    {
        yield return Wait.Seconds(WaitBeforeRequest);
        HttpRequest? request;
        try
        {
            var url = UrlConfiguracion();
            Log.Debug("aaa PubliController: Pidiendo la configuración: " + url);
            request = Game.Http.Get(url);
        }
        catch (Exception e)
        {
            Log.Error("aaa PubliController: No se pudo pedir la configuración: " + e.Message);
            request = null;
        }
        if (request is not null) yield return Wait.Request(request);

        var failed = request is null || request.IsError;
        if (!failed) Log.Debug("aaa PubliController: Configuración recibida (" + request!.Text.Length + " caracteres)");
        else if (request is not null) Log.Warning("aaa PubliController: Sin configuración de " + request.Url + ": " + request.Error);
        if (failed)
        {
            StartTask(LaunchErrorMode());
            SubscribeToScenes();
        }
        if (!(error && failed))
        {
            try
            {
                Apply(request?.Text ?? "", error, failed);
            }
            catch (Exception e)
            {
                Log.Error("aaa PubliController: Error leyendo la configuración de la app: " + e.Message);
            }
        }
        pasesTerminados++;
    }

    /// <summary>Waits 30 seconds of game time, then runs a retry pass.</summary>
    public IEnumerator<Wait?> LaunchErrorMode()
    {
        yield return Wait.Seconds(RetryWait);
        StartTask(leerDatosApp(true));
    }

    /// <summary>Applies an answer member by member; throws (and stops there) when an answered body cannot be parsed.</summary>
    private void Apply(string body, bool error, bool failed)
    {
        var root = AppConfigurationReader.Root(body, failed);
        var gap = root["tiempo_entre_inter"];
        tiempoEntreInterstitials = gap.EsAusente ? 60 : gap.AsInt;
        var special = root["variables_especiales"];
        variablesEspeciales = special.EsAusente ? "" : special.AsString;
        tiempos_entre_inters = GetIntArray(root["tiempo_entre_inters"], tiempos_entre_inters);
        categories = GetStringArray(root["categories"], categories);

        if (GetUbicacionesFromJson(root["ubicaciones"]) is { } placements)
        {
            asignarOrdenRedesEnUbicaciones(placements);
            guardarUbicaciones(placements);
        }
        else
        {
            // An empty list keeps the start-up placements; the pass goes on so the app still gets its adapters.
            Log.Error("aaa PubliController: La configuración no trae ubicaciones");
        }

        if (!error) inicializarControladoresRedes();
        SubscribeToScenes();
        inicializado = true;
    }

    /// <summary>The placements of an answer: the fallback placements when absent or null, null when the value has no elements.</summary>
    public List<InUbicacion>? GetUbicacionesFromJson(JsonTree jsonNode) =>
        AppConfigurationReader.Placements(jsonNode, CrearUbicacionesPorDefecto, line => Log.Error(line));

    public static List<string>? GetStringArray(JsonTree jsonNode, List<string>? porDefecto) => AppConfigurationReader.Strings(jsonNode, porDefecto);

    public static List<int>? GetIntArray(JsonTree jsonNode, List<int>? porDefecto) => AppConfigurationReader.Integers(jsonNode, porDefecto);

    /// <summary>The device's country: two upper-case characters, "00" when unknown.</summary>
    public string getPais() => TwoLetters(l => l.Country, "aaa: 1654781 ").ToUpperInvariant();

    /// <summary>The first two letters of the device's language as it names itself, lower case; "00" when unknown.</summary>
    public string getIdioma() => TwoLetters(l => l.DisplayLanguage, "aaa: 1654782 ").ToLowerInvariant();

    private string TwoLetters(Func<IDeviceLocale, string?> read, string failureTrace)
    {
        string text;
        try
        {
            text = read(locale ?? new DeviceInfoLocale(Game.Device)) ?? "";
        }
        catch (Exception e)
        {
            Log.Debug(failureTrace + e.Message);
            text = "00";
        }
        return text.Length > 2 ? text[..2] : text.Length < 2 ? "00" : text;
    }
}
