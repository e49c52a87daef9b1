using Trazo.Ads.Core.Json;
using Trazo.Engine.Tasks;

namespace Trazo.Ads.Core;

// The app's ad configuration from the ad server (the passes are a ConfigurationPass's), and the
// device's country and language.
public partial class PubliController
{
    public const string ConfigurationPath = "get_app_cliente";

    /// <summary>How many configuration passes have ended, whatever their outcome.</summary>
    internal int pasesTerminados => _configuration.Ended;

    public string ConfigurationUrl() => _configuration.Url();

    /// <summary>One configuration pass; <paramref name="error"/> is false for the first and true for every retry.</summary>
    public IEnumerator<Wait?> leerDatosApp(bool error) => _configuration.Run(error);

    /// <summary>Waits 30 seconds of game time, then runs a retry pass.</summary>
    public IEnumerator<Wait?> LaunchErrorMode() => _configuration.RetryLater();

    /// <summary>The placements of an answer: the fallback placements when absent or null, null when the value has no elements.</summary>
    public List<InUbicacion>? GetUbicacionesFromJson(JsonTree jsonNode) =>
        AppConfigurationReader.Placements(jsonNode, CrearUbicacionesPorDefecto, line => Log.Error(line));

    public static List<string>? GetStringArray(JsonTree jsonNode, List<string>? porDefecto) => AppConfigurationReader.Strings(jsonNode, porDefecto);

    public static List<int>? GetIntArray(JsonTree jsonNode, List<int>? porDefecto) => AppConfigurationReader.Integers(jsonNode, porDefecto);

    /// <summary>The device's country: two upper-case characters, "00" when unknown.</summary>
    public string getPais() => LocaleCodes.Country(Locale, Log);

    /// <summary>The first two letters of the device's language as it names itself, lower case; "00" when unknown.</summary>
    public string getIdioma() => LocaleCodes.Language(Locale, Log);

    private Trazo.Platform.IDeviceLocale Locale => locale ?? new Trazo.Platform.DeviceInfoLocale(Game.Device);
}
