using Trazo.Engine;
using Trazo.Engine.Platform;
using Trazo.Engine.Scenes;
using Trazo.Platform;

namespace Trazo.Analytics;

/// <summary>
/// Starts the social SDK when created (or reports another app activation when it is up already),
/// stops game time while the SDK's screens cover the game, and on start fills the run's identity
/// record that the house network and the consent popup read. Not kept across scenes: every scene
/// that holds one reports an activation, and the first start that succeeds fills the record.
/// </summary>
public sealed class InAnaliticaController : Component
{
    // Editor-set fields.
    public int AppID;
    public string VersionCode = "1";

    // Set by whoever creates the component (the scene data); null means the service is absent.
    public ISocialSdk? social;
    public IAndroidBridge? android;

    // The identity record, shared by the whole run.
    public static int IDApp;
    public static string Version = "1";
    public static string id_telefono = "";
    public static string pais = "00";
    public static string idioma = "00";
    public static string app_name = "";
    public static string plataforma = "-";
    public static bool inicializada;

    // The SDK keeps the callbacks after this component's scene has gone; they reach the game through this.
    private Game? _game;

    protected override void Awake()
    {
        _game = Game;
        if (social is not { } sdk) return;
        try
        {
            if (sdk.IsInitialized) Activar(sdk);
            else sdk.Init(InitCallback, OnHideGame);
        }
        catch (Exception e)
        {
            Game.Log.Error("InAnaliticaController - social SDK start failed: " + e.Message);
        }
    }

    protected override void Start()
    {
        if (!inicializada) inicializarDatos();
    }

    /// <summary>The social SDK's initialisation-complete callback.</summary>
    public void InitCallback()
    {
        if (social is not { } sdk || _game is not { } game) return;
        try
        {
            if (sdk.IsInitialized) Activar(sdk);
            else game.Log.Error("InAnaliticaController - the social SDK failed to initialise");
        }
        catch (Exception e)
        {
            game.Log.Error("InAnaliticaController - social SDK start failed: " + e.Message);
        }
    }

    /// <summary>The social SDK's hide-game callback: game time stands still while its screens cover the game.</summary>
    public void OnHideGame(bool isGameShown)
    {
        if (_game is { } game) game.Time.TimeScale = isGameShown ? 1 : 0;
    }

    /// <summary>Fills the identity record; a bridge error leaves it as far as it got, for the next start to redo.</summary>
    public void inicializarDatos()
    {
        IDApp = AppID;
        Version = VersionCode;
        try
        {
            var bridge = android ?? throw new InvalidOperationException("there is no bridge to the device");
            // A phone without the setting answers null; the record keeps text.
            id_telefono = bridge.GetSecureString(IAndroidBridge.AndroidId) ?? "";
            Game.Log.Debug("aaa InAnaliticaController 1 id_telefono: " + id_telefono);

            app_name = (Game.Device.ProductName ?? "").Replace(" ", "", StringComparison.Ordinal);
            pais = "00";
            idioma = "00";
            plataforma = "Android";

            using (var locale = bridge.GetDefaultLocale())
            {
                pais = locale.GetCountry();
                idioma = locale.GetLanguage();
            }
            inicializada = true;
        }
        catch (Exception e)
        {
            Game.Log.Error("InAnaliticaController - device data could not be read: " + e.Message);
        }
    }

    /// <summary>The two-letter code, upper case, of the game's system language.</summary>
    public static string Get2LetterISOCodeFromSystemLanguage(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return Get2LetterISOCodeFromSystemLanguage(game.Device.SystemLanguageId);
    }

    /// <summary>The two-letter code of an engine language number; a number beyond the table gives "EN".</summary>
    public static string Get2LetterISOCodeFromSystemLanguage(SystemLanguageId lang)
    {
        var n = (int)lang;
        return n >= 0 && n < Codigos.Length ? Codigos[n] : "EN";
    }

    /// <summary>Clears the identity record, as at the start of a run.</summary>
    public static void ResetForTests()
    {
        IDApp = 0;
        Version = "1";
        id_telefono = "";
        pais = "00";
        idioma = "00";
        app_name = "";
        plataforma = "-";
        inicializada = false;
    }

    // By engine language number, 0 (Afrikaans) to 39 (Vietnamese). Not all are ISO 639-1 today:
    // Hebrew is "IW", Indonesian "IN", Belarusian "BY", Serbo-Croatian "SH".
    private static readonly string[] Codigos =
    [
        "AF", "AR", "EU", "BY", "BG", "CA", "ZH", "CS", "DA", "NL",
        "EN", "ET", "FO", "FI", "FR", "DE", "EL", "IW", "HU", "IS",
        "IN", "IT", "JA", "KO", "LV", "LT", "NO", "PL", "PT", "RO",
        "RU", "SH", "SK", "SL", "ES", "SV", "TH", "TR", "UK", "VI",
    ];

    private static void Activar(ISocialSdk sdk)
    {
        sdk.SetAdvertiserTrackingEnabled(true);
        sdk.SetAdvertiserIdCollectionEnabled(true);
        sdk.SetAutoLogAppEventsEnabled(true);
        sdk.ActivateApp();
    }
}
