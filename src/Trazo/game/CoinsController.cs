/*
 * Keeps a saved coin count and ties it to the ad controller's events. Start restores and shows the
 * count, then subscribes; a loaded rewarded ad reveals the button, and a granted reward hides it
 * again and adds a coin. Interstitial events are only logged. The ad controller must exist before
 * Start runs, since the lookup is not repeated; without it the count still shows but ads have no
 * effect here.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// A coin counter paid one coin per rewarded ad. Its button lists the networks that reported a
/// rewarded ad ready; its own text shows the count, kept in "Coins".
/// </summary>
public sealed class CoinsController : Component
{
    public const string ButtonText = "Mostrar Incentivado Admob (+1 Coin)";

    public int coins;

    /// <summary>The button offering a rewarded ad; its label is a text among its children.</summary>
    public SceneObject? botonRecompensa;

    /// <summary>
    /// The instance subscribed to, held so that OnDestroy detaches from that same one even if the
    /// static reference has changed; null means nothing was subscribed.
    /// </summary>
    private PubliController? _controller;

    protected override void Start()
    {
        coins = Game.Prefs.GetInt("Coins", 0);
        ShowCoins();
        _controller = PubliController.publiController;
        if (_controller is null)
        {
            Game.Log.Warning("bbb: CoinsController sin PubliController");
            return;
        }
        _controller.OnIncentivadoCargado += activarBotonRecomensa;
        _controller.DarRecompensaIncentivado += sumarMonedasPorRecompensa;
        _controller.OnInterstitialOpened += interAbierto;
        _controller.OnInterstitialClosed += interCerrado;
    }

    protected override void OnDestroy()
    {
        if (_controller is null) return;
        _controller.OnIncentivadoCargado -= activarBotonRecomensa;
        _controller.DarRecompensaIncentivado -= sumarMonedasPorRecompensa;
        _controller.OnInterstitialOpened -= interAbierto;
        _controller.OnInterstitialClosed -= interCerrado;
        _controller = null;
    }

    public void activarBotonRecomensa(object? sender, IncentivadoEventArgs args)
    {
        if (botonRecompensa is null) return;
        botonRecompensa.SetActive(true);
        // Appends rather than replaces, so loads from networks A and B leave "A Lista! B Lista! "
        // after the label's text until a reward resets it.
        if (ButtonLabel() is { } texto) texto.Text = texto.Text + args.Red + " Lista! ";
    }

    public void sumarMonedasPorRecompensa(object? sender, IncentivadoEventArgs args)
    {
        // The coin is paid even when no button is set; only the label reset and hiding depend on
        // it.
        if (botonRecompensa is not null)
        {
            if (ButtonLabel() is { } texto) texto.Text = ButtonText;
            botonRecompensa.SetActive(false);
        }
        sumarMoneda();
    }

    public void interAbierto(object? sender, InterstitialEventArgs args) => Game.Log.Info("bbb: Inter abierto: " + args.Red);

    public void interCerrado(object? sender, InterstitialEventArgs args) => Game.Log.Info("bbb: Inter cerrado: " + args.Red);

    public void sumarMoneda()
    {
        coins += 1;
        // Stored and saved with each coin, so the count does not wait for the scene to end.
        Game.Prefs.SetInt("Coins", coins);
        Game.Prefs.Save();
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (GetComponent<TextWidget>() is { } texto) texto.Text = "Coins: " + coins;
    }

    private TextWidget? ButtonLabel()
    {
        if (botonRecompensa is null) return null;
        // Takes the first text found under the button's children, inactive ones included, so a
        // hidden label can still be changed. Null when there is none, and callers then skip the
        // text.
        foreach (var hijo in botonRecompensa.Children)
            if (hijo.GetComponentInChildren<TextWidget>(includeInactive: true) is { } t) return t;
        return null;
    }
}
