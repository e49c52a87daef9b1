using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

// Hints: the stock in "ayudas", its picture on the reward button, spending one to reveal the
// level's hint markers, and earning more by watching rewarded ads.
public partial class managergaming
{
    public const string HintTag = "PuntoPista";

    // The controller the reward handler joined, so that it leaves that same list.
    private PubliController? _rewardedController;

    /// <summary>Spends one hint: every hint marker of the level becomes visible.</summary>
    public void rewardbutton()
    {
        var prefs = Game.Prefs;
        numeroAyudas = prefs.GetInt(HintsKey, 0);
        if (numeroAyudas is >= 1 and <= 3 && currentlvl is { ChildCount: > 1 } nivel)
        {
            foreach (var punto in nivel.GetChild(1).Children)
            {
                if (punto.Tag == HintTag && punto.GetComponent<ImageWidget>() is { } imagen) imagen.Enabled = true;
                // One event per marker, not per hint: the event counts are read that way.
                MyAnalytic.instance?.pedirAyuda(numcurrentlvl);
            }
            numeroAyudas -= 1;
            prefs.SetInt(HintsKey, numeroAyudas);
        }
        numeroAyudas = prefs.GetInt(HintsKey, 0);
        ShowHintStock();
    }

    /// <summary>Hides the level's hint markers again: a solved logo is shown whole, without them.</summary>
    private void HideHints(SceneObject nivel)
    {
        if (nivel.ChildCount < 2) return;
        foreach (var punto in nivel.GetChild(1).Children)
            if (punto.Tag == HintTag && punto.GetComponent<ImageWidget>() is { } imagen) imagen.Enabled = false;
    }

    /// <summary>Asks for a rewarded ad, while the stock has room and some network has one loaded.</summary>
    public void pedirPubli()
    {
        var log = Game.Log;
        numeroAyudas = Game.Prefs.GetInt(HintsKey, 0);
        log.Info("Numero de ayudas: " + numeroAyudas);
        var cargados = ControladorIncentivado._Instance?.getIncentivadosCargados() ?? 0;
        log.Info("Numero de incentivados: " + cargados);
        if (!AdHelpOffered(numeroAyudas, cargados)) return;
        log.Info("Busca Incentivado");
        PubliController.publiController?.mostrarIncentivado(0);
    }

    /// <summary>Whether asking for an ad shows one: room in the stock and some network with an ad loaded.</summary>
    public static bool AdHelpOffered(int ayudas, int cargados) => ayudas <= 2 && cargados > 0;

    /// <summary>Whether <see cref="pedirPubli"/> would show an ad now.</summary>
    public bool AdHelpOffered() =>
        AdHelpOffered(Game.Prefs.GetInt(HintsKey, 0), ControladorIncentivado._Instance?.getIncentivadosCargados() ?? 0);

    /// <summary>Reward handler: one more hint, whoever asked for the ad.</summary>
    public void sumarPista(object? sender, IncentivadoEventArgs args)
    {
        var s = Game.Prefs.GetInt(HintsKey, 0);
        // A stored stock at the top of the range stays there rather than wrapping to a negative one.
        var nuevo = s == int.MaxValue ? s : s + 1;
        numeroAyudas = nuevo;
        Game.Prefs.SetInt(HintsKey, nuevo);
        ShowHintStock();
    }

    /// <summary>Shows the hint stock on the reward button.</summary>
    private void ShowHintStock()
    {
        var imagen = buttonReward?.GetComponent<ImageWidget>();
        if (imagen is null) return;
        imagen.Picture = HintPicture(numeroAyudas);
    }

    /// <summary>The picture of a stock: 1 to 3 have their own; any other stock shows the empty one.</summary>
    private Picture? HintPicture(int stock) => stock switch
    {
        1 => imagenAyuda1,
        2 => imagenAyuda2,
        3 => imagenAyuda3,
        _ => imagenAyuda0,
    };

    /// <summary>Adds the reward handler to the controller's reward event.</summary>
    private void SubscribeToReward()
    {
        UnsubscribeFromReward();
        _rewardedController = PubliController.publiController;
        if (_rewardedController is null)
        {
            Game.Log.Warning("managergaming: no PubliController; rewards will not add hints");
            return;
        }
        _rewardedController.DarRecompensaIncentivado += sumarPista;
    }

    /// <summary>Removes the reward handler again.</summary>
    private void UnsubscribeFromReward()
    {
        if (_rewardedController is not null) _rewardedController.DarRecompensaIncentivado -= sumarPista;
        _rewardedController = null;
    }
}
