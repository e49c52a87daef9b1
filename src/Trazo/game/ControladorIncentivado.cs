using Trazo.Ads.Core;
using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>
/// Counts the rewarded ads that networks have reported loaded, so that the game asks for one only
/// when some network has one. Kept across scenes; the instance that started last is the one read.
/// </summary>
public sealed class ControladorIncentivado : Component
{
    public static ControladorIncentivado? _Instance;

    public int incentivados_cargados;

    // The controller subscribed to, so that the handler leaves the same list it joined.
    private PubliController? _controller;

    protected override void Start()
    {
        _Instance = this;
        Owner.KeepAcrossScenes();
        // The ad layer reaches the reload through this service, never this type.
        if (Game.Services.Find<IRewardedReload>() is null) Game.Services.Provide<IRewardedReload>(new RewardedReload());
        Game.Log.Debug("aaab: ControladorIncentivado iniciado");
        _controller = PubliController.publiController;
        if (_controller is null)
        {
            Game.Log.Warning("aaab: ControladorIncentivado sin PubliController; no se cuentan incentivados");
            return;
        }
        _controller.OnIncentivadoCargado += incentivadoCargado;
    }

    protected override void OnDestroy()
    {
        if (_controller is not null) _controller.OnIncentivadoCargado -= incentivadoCargado;
        _controller = null;
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    public void incentivadoCargado(object? sender, IncentivadoEventArgs args)
    {
        Game.Log.Debug("aaab: Incentivado Cargado: " + args.Red);
        incentivados_cargados += 1;
    }

    /// <summary>Forgets the loads counted so far and asks every network for a new rewarded ad.</summary>
    public static void recargarIncentivados()
    {
        if (_Instance is not null) _Instance.incentivados_cargados = 0;
        var controlador = PubliController.publiController;
        if (controlador is null) return;
        controlador.cargarIncentivado();
        controlador.Game.Log.Debug("aaab: Recargando Incentivados");
    }

    public int getIncentivadosCargados() => incentivados_cargados;
}
