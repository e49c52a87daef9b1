using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Hints;

[Collection("game")]
public sealed class RewardedCounterTests : IDisposable
{
    private const string TextoDeEscena = "Mostrar Incentivado Admob (+1 Coin)";

    private readonly TestGame _e = MediationStage.Create().Boot();

    public RewardedCounterTests() => _e.WaitForFirstPass();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void Loads_from_any_network_are_counted_until_a_reload_resets_the_count_and_loads_again()
    {
        var contador = _e.Game.CreateObject("ControladorIncentivado").AddComponent<ControladorIncentivado>();
        _e.Host.Step();
        Assert.Same(contador, ControladorIncentivado._Instance);
        Assert.True(contador.Owner.KeptAcrossScenes);

        _e.Controller.IncentivadoCargado("Admob");
        _e.Controller.IncentivadoCargado("Unity");
        Assert.Equal(2, contador.getIncentivadosCargados());

        // Showing an ad does not lower the count.
        _e.Controller.mostrarIncentivado(0);
        Assert.Equal(2, contador.getIncentivadosCargados());

        var cargasAntes = _e.Keys.Select(k => _e.Network(k).RewardedLoads).ToArray();
        ControladorIncentivado.recargarIncentivados();
        Assert.Equal(0, contador.getIncentivadosCargados());
        Assert.Equal(cargasAntes.Select(c => c + 1), _e.Keys.Select(k => _e.Network(k).RewardedLoads));

        // It outlives scene loads and keeps counting.
        _e.Load("Otra", 1);
        _e.Controller.IncentivadoCargado("Nuestra");
        Assert.Equal(1, contador.getIncentivadosCargados());
    }

    [Fact]
    public void The_coin_counter_lists_ready_networks_and_pays_one_coin_per_reward()
    {
        _e.Game.Prefs.SetInt("Coins", 5);
        var (monedas, boton, texto) = CrearCoins();
        _e.Host.Step();
        Assert.Equal("Coins: 5", monedas.GetComponent<TextWidget>()!.Text);
        Assert.False(boton.ActiveSelf);

        _e.Controller.IncentivadoCargado("Admob");
        _e.Controller.IncentivadoCargado("Unity");
        Assert.True(boton.ActiveSelf);
        Assert.Equal(TextoDeEscena + "Admob" + " Lista! " + "Unity" + " Lista! ", texto.Text);

        _e.Controller.RecompensaIncentivado("Admob");
        Assert.Equal("Mostrar Incentivado Admob (+1 Coin)", texto.Text);
        Assert.False(boton.ActiveSelf);
        Assert.Equal("Coins: 6", monedas.GetComponent<TextWidget>()!.Text);
        Assert.Equal(6, _e.Game.Prefs.GetInt("Coins", 0));
        Assert.False(_e.Game.Prefs.IsDirty);

        _e.Controller.InterstitialOpened("Unity");
        _e.Controller.InterstitialCerrado("Unity");
        Assert.True(_e.Host.Log.Contains("bbb: Inter abierto: Unity"));
        Assert.True(_e.Host.Log.Contains("bbb: Inter cerrado: Unity"));
    }

    [Fact]
    public void The_coin_counter_stops_listening_when_destroyed()
    {
        var (monedas, boton, texto) = CrearCoins();
        _e.Host.Step();
        monedas.Destroy();
        _e.Host.Step();

        _e.Controller.IncentivadoCargado("Admob");
        _e.Controller.RecompensaIncentivado("Admob");
        Assert.False(boton.ActiveSelf);
        Assert.Equal(TextoDeEscena, texto.Text);
        Assert.Equal(0, _e.Game.Prefs.GetInt("Coins", 0));
    }

    private (SceneObject Monedas, SceneObject Boton, TextWidget Texto) CrearCoins()
    {
        var boton = _e.Game.CreateObject("BotonRecompensa");
        boton.AddComponent<ButtonWidget>();
        var texto = _e.Game.CreateObject("Etiqueta", boton).AddComponent<TextWidget>(t => t.Text = TextoDeEscena);
        boton.SetActive(false);
        var monedas = _e.Game.CreateObject("Coins");
        monedas.AddComponent<TextWidget>();
        monedas.AddComponent<CoinsController>(c => c.botonRecompensa = boton);
        return (monedas, boton, texto);
    }
}
