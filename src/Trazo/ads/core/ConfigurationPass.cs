using System.Globalization;
using Trazo.Engine.Http;
using Trazo.Engine.Tasks;
using Trazo.Platform;

namespace Trazo.Ads.Core;

/// <summary>
/// The configuration passes: one at start, and after a failed request a retry every 30.5 seconds
/// until one gets an answer. A pass applies the answer member by member to the controller; the
/// first one also initialises the adapters. A body that cannot be read stops the pass at that step.
/// </summary>
internal sealed class ConfigurationPass(PubliController controller)
{
    private const double WaitBeforeRequest = 0.5;
    private const double RetryWait = 30;

    /// <summary>How many passes have ended, whatever their outcome.</summary>
    public int Ended { get; private set; }

    /// <summary>The configuration request; every query value is escaped.</summary>
    public string Url() =>
        TrazoSettings.Join(TrazoSettings.AdServer(controller.Game.Services.Find<TrazoPlatform>()), PubliController.ConfigurationPath) +
        "?id=" + Uri.EscapeDataString(controller.idApp.ToString(CultureInfo.InvariantCulture)) +
        "&version=" + Uri.EscapeDataString(controller.versionApp ?? "") +
        "&user=admin";

    /// <summary>One pass; <paramref name="retry"/> is false for the first and true for every retry.</summary>
    public IEnumerator<Wait?> Run(bool retry)
    {
        var log = controller.Game.Log;
        yield return Wait.Seconds(WaitBeforeRequest);
        HttpRequest? request;
        try
        {
            var url = Url();
            log.Debug("aaa PubliController: Pidiendo la configuración: " + url);
            request = controller.Game.Http.Get(url);
        }
        catch (Exception e)
        {
            log.Error("aaa PubliController: No se pudo pedir la configuración: " + e.Message);
            request = null;
        }
        if (request is not null) yield return Wait.Request(request);

        var failed = request is null || request.IsError;
        if (!failed) log.Debug("aaa PubliController: Configuración recibida (" + request!.Text.Length + " caracteres)");
        else if (request is not null) log.Warning("aaa PubliController: Sin configuración de " + request.Url + ": " + request.Error);
        if (failed)
        {
            controller.StartTask(RetryLater());
            controller.SubscribeToScenes();
        }
        if (!(retry && failed))
        {
            try
            {
                Apply(request?.Text ?? "", retry, failed);
            }
            catch (Exception e)
            {
                log.Error("aaa PubliController: Error leyendo la configuración de la app: " + e.Message);
            }
        }
        Ended++;
    }

    /// <summary>Waits 30 seconds of game time, then runs a retry pass.</summary>
    public IEnumerator<Wait?> RetryLater()
    {
        yield return Wait.Seconds(RetryWait);
        controller.StartTask(controller.leerDatosApp(true));
    }

    /// <summary>Applies an answer member by member; throws (and stops there) when an answered body cannot be parsed.</summary>
    private void Apply(string body, bool retry, bool failed)
    {
        var c = controller;
        var root = AppConfigurationReader.Root(body, failed);
        var gap = root["tiempo_entre_inter"];
        c.tiempoEntreInterstitials = gap.IsAbsent ? 60 : gap.AsInt;
        var special = root["variables_especiales"];
        c.variablesEspeciales = special.IsAbsent ? "" : special.AsString;
        c.tiempos_entre_inters = PubliController.GetIntArray(root["tiempo_entre_inters"], c.tiempos_entre_inters);
        c.categories = PubliController.GetStringArray(root["categories"], c.categories);

        if (c.GetUbicacionesFromJson(root["ubicaciones"]) is { } placements)
        {
            c.asignarOrdenRedesEnUbicaciones(placements);
            c.guardarUbicaciones(placements);
        }
        else
        {
            // An empty list keeps the start-up placements; the pass goes on so the app still gets its adapters.
            c.Game.Log.Error("aaa PubliController: La configuración no trae ubicaciones");
        }

        if (!retry) c.inicializarControladoresRedes();
        c.SubscribeToScenes();
        c.inicializado = true;
    }
}
