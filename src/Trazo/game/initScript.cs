using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;

namespace Trazo.Gameplay;

/// <summary>
/// The start-up scene's script: measures the device, runs a deletion asked for in an earlier run,
/// asks for the start-up ad a second after start, and hands over to the splash once the start-up
/// ad is over ("CargaInicial" reads 1).
/// </summary>
public sealed class initScript : Component
{
    public const string SplashScene = SceneNames.Splash;

    /// <summary>
    /// Where the hand-over goes; null loads the splash. The host's "open a level" switch sets it,
    /// so that the kept systems of the start-up still exist when the level opens.
    /// </summary>
    internal Action? handover;

    protected override void Start()
    {
        var prefs = Game.Prefs;
        var device = Game.Device;

        prefs.SetInt("Landscape", device.ScreenWidth > device.ScreenHeight ? 1 : 0);
        prefs.Save();

        prefs.SetInt("CalidadMaxima", MaxQuality(device.GraphicsMemorySize, device.SystemMemorySize, device.ProcessorCount, device.ProcessorFrequency));
        prefs.Save();

        if (prefs.GetInt("borrar", 0) == 1)
        {
            // Cleared first, so that a deletion that fails is not tried again at every start.
            prefs.SetInt("borrar", 0);
            prefs.Save();
            DeleteFile(prefs.GetString("borrarRuta", "0"));
        }

        StartTask(InicioLento());
    }

    protected override void LateUpdate()
    {
        if (Game.Prefs.GetInt(PubliController.CargaInicial, 0) != 1) return;
        Game.Prefs.SetInt(PubliController.CargaInicial, 0);
        Game.Prefs.Save();
        if (handover is not null) handover();
        else Game.Scenes.Load(SplashScene);
    }

    /// <summary>The device class: 360 for weak graphics or processors, 540 for strong machines, else 480.</summary>
    public static int MaxQuality(int memoriaGrafica, int memoriaSistema, int procesadores, int frecuenciaMHz)
    {
        if (memoriaGrafica < 1024 || (long)procesadores * frecuenciaMHz < 12001) return 360;
        if (memoriaSistema > 3000 && memoriaGrafica > 1024) return 540;
        return 480;
    }

    private IEnumerator<Wait?> InicioLento()
    {
        yield return Wait.Seconds(1);
        var controlador = PubliController.publiController;
        if (controlador is null)
        {
            Game.Log.Warning("aaa initScript: no PubliController for the start-up ad");
            yield break;
        }
        controlador.LlamarAnuncioInicial();
    }

    /// <summary>
    /// The stored path comes from the preference file, which anything on the machine can edit, so
    /// only a file inside the game's data folder may be deleted.
    /// </summary>
    private void DeleteFile(string ruta)
    {
        try
        {
            if (!Game.Files.IsInsideDataDir(ruta, out var completa))
                throw new UnauthorizedAccessException($"'{ruta}' is not a file inside the game's data folder");
            if (Directory.Exists(completa))
                throw new UnauthorizedAccessException($"'{ruta}' is a folder, not a file");
            File.Delete(completa);
        }
        catch (Exception e)
        {
            Game.Log.Warning("Error deleting " + e.Message);
        }
    }
}
