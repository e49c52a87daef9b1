/*
 * Plays the part of an ad network for PubliController: a request it serves becomes a panel drawn
 * in the game, and a banner, interstitial or rewarded request it cannot serve goes back to the
 * controller with the same index. Interstitial and rewarded ads run as tasks that wait, draw
 * through Screen and report to the controller; a rewarded ad must first be loaded by
 * cargarIncentivado. At most one full-screen panel is held, in _screen, while the banner is a
 * separate object, hidden and shown again.
 */
using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;
using Trazo.Engine.Widgets;
using Trazo.Ui;

namespace Trazo.Ads.Networks.Demo;

/// <summary>
/// A stand-in network for the ad test scenes: it serves or hands on by its settings, after a load
/// time, and draws its ads as plain panels. It lets every road of the waterfall be seen in the
/// inspector before (and besides) the real networks.
/// </summary>
public sealed class DemoNetwork : InControladorRedParent
{
    /// <summary>
    /// Read in Awake to fill the network's name, so it must be set before then; a later change does
    /// not reach red.
    /// </summary>
    public string Key = "Demo";
    public bool ServesBanner;
    public bool ServesInterstitial;
    public bool ServesRewarded;
    public bool ServesAppOpen;

    /// <summary>Seconds a load takes; a failed interstitial is handed on only then, as real SDKs do.</summary>
    public float LoadSeconds = 0.6f;

    /// <summary>Seconds a rewarded ad must be watched before it pays.</summary>
    public float RewardedSeconds = 2f;

    private SceneObject? _banner;
    private SceneObject? _screen;
    private bool _rewardedReady;
    private bool _loading;

    public bool BannerVisible => _banner is { ActiveSelf: true, IsAlive: true };

    public bool ScreenVisible => _screen is { IsAlive: true };

    protected override void Awake()
    {
        red = Key;
        nombrePublico = Key + " (demo)";
        linkPoliticas = "about:blank";
    }

    public override void inicializar(PubliController iac) => Game.Log.Info("DemoNetwork " + red + ": inicializada");

    public override bool isIncentivadoListo(int indice) => _rewardedReady;

    public override bool IsCargaAppAdAvailable() => ServesAppOpen;

    public override void mostrarBanner(int indice)
    {
        var publi = PubliController.publiController;
        if (publi is null) return;
        if (!ServesBanner)
        {
            publi.cargarSiguienteBanner(indice);
            return;
        }
        foreach (var other in publi.GetRedesAparteDe(red)) publi.OcultarBanner(other);
        _banner ??= CreateBanner();
        _banner.SetActive(true);
    }

    public override void ocultarBanner() => _banner?.SetActive(false);

    public override void mostrarInterstitial(int indice) => StartTask(Interstitial(indice));

    public override void cargarIncentivado()
    {
        if (_rewardedReady || _loading) return;
        StartTask(LoadRewarded());
    }

    /// <summary>
    /// An unready ad starts a load for a later request and hands this one on at once, without
    /// waiting for that load.
    /// </summary>
    public override void mostrarIncentivado(int indice)
    {
        if (!_rewardedReady)
        {
            cargarIncentivado();
            PubliController.publiController?.cargarSiguienteIncentivado(indice);
            return;
        }
        // Cleared before the show begins, so one load gives one show and a second request made
        // meanwhile is handed on.
        _rewardedReady = false;
        StartTask(ShowRewarded());
    }

    public override void mostrarAppCargaAd(int indice) => StartTask(ShowAppOpen());

    private IEnumerator<Wait?> Interstitial(int indice)
    {
        yield return Wait.RealSeconds(LoadSeconds);
        // Looked up after the wait, because the controller may have gone while it lasted.
        var publi = PubliController.publiController;
        if (publi is null) yield break;
        if (!ServesInterstitial)
        {
            publi.cargarSiguienteInter(indice);
            yield break;
        }
        Screen("Interstitial " + red, withClose: true);
        publi.InterstitialOpened(red);
    }

    private IEnumerator<Wait?> LoadRewarded()
    {
        _loading = true;
        yield return Wait.RealSeconds(LoadSeconds);
        _loading = false;
        // Ends without a report to the controller; _loading is already false, so the next request
        // can try again.
        if (!ServesRewarded) yield break;
        _rewardedReady = true;
        PubliController.publiController?.IncentivadoCargado(red);
    }

    private IEnumerator<Wait?> ShowRewarded()
    {
        var text = Screen("Incentivado " + red, withClose: false);
        PubliController.publiController?.InterstitialOpened(red);
        // With the default 2 seconds, left runs 2, 1.75 and so on to 0.25: eight steps of a
        // quarter second, showing 2 for the first four and 1 for the last four. Zero or less skips
        // the countdown and pays at once.
        for (var left = RewardedSeconds; left > 0; left -= 0.25f)
        {
            text.Text = $"Incentivado {red}\n{MathF.Ceiling(left)}";
            yield return Wait.RealSeconds(0.25);
        }
        text.Text = $"Incentivado {red}\nRecompensa ganada";
        PubliController.publiController?.RecompensaIncentivado(red);
        // The button comes only after the reward is reported, so the player cannot use it to close
        // the panel before the ad has paid.
        AddCloseButton();
    }

    private IEnumerator<Wait?> ShowAppOpen()
    {
        Screen("Anuncio inicial " + red, withClose: false);
        yield return Wait.RealSeconds(1.5);
        CloseScreen();
        Game.Prefs.SetInt(PubliController.CargaInicial, 1);
        Game.Prefs.Save();
    }

    private SceneObject CreateBanner()
    {
        // A root of its own, kept with the network, so that the scene rules decide when it goes.
        var obj = Game.CreateObject("Banner " + red);
        obj.KeepAcrossScenes();
        var background = obj.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Accent;
            i.SortOrder = Style.PanelLayer;
        });
        background.Place(UiKit.Bottom, Vector2.Zero, new Vector2(540, 90));
        UiKit.Text(Game, obj, "Texto", "Banner " + red, Style.BodySize, Style.Ink, UiKit.Center, Vector2.Zero, new Vector2(520, 80));
        return obj;
    }

    private TextWidget Screen(string title, bool withClose)
    {
        // The older screen is destroyed first; once _screen is overwritten, CloseScreen could no
        // longer reach it and it would stay up.
        CloseScreen();
        var obj = UiKit.Layer(Game, null, "Pantalla " + red, Style.Secondary, Style.DialogLayer).Owner;
        obj.KeepAcrossScenes();
        _screen = obj;
        var text = UiKit.Text(Game, obj, "Texto", title, Style.TitleSize, Style.InkLight, UiKit.Center, Vector2.Zero, new Vector2(480, 200));
        if (withClose) AddCloseButton();
        return text;
    }

    private void AddCloseButton()
    {
        if (_screen is null) return;
        var button = UiKit.Button(Game, _screen, "Cerrar", "Cerrar", UiKit.Bottom, new Vector2(0, -120), new Vector2(240, 84), Style.Danger);
        button.OnClick.Add(() =>
        {
            // Closes before it reports, so that a new screen opened in answer to the report is not
            // the one destroyed here.
            CloseScreen();
            PubliController.publiController?.InterstitialCerrado(red);
        });
    }

    private void CloseScreen()
    {
        _screen?.Destroy();
        _screen = null;
    }

    /// <summary>
    /// Both objects are kept across scenes on their own, so they would outlive the network if it
    /// did not destroy them.
    /// </summary>
    protected override void OnDestroy()
    {
        _banner?.Destroy();
        CloseScreen();
    }
}
