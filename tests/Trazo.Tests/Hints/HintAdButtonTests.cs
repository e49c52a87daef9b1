using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Tests.SceneFlow;
using Trazo.Ui;

namespace Trazo.Tests.Hints;

/// <summary>The level's "Get hints" button looks pressable only while a press would show an ad.</summary>
[Collection("game")]
public sealed class HintAdButtonTests
{
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(3, 1, false)]
    [InlineData(1, 0, false)]
    public void It_is_greyed_out_with_a_full_stock_or_no_ad_loaded_and_follows_the_counter(int stock, int loaded, bool offered)
    {
        using var j = GameFlow.Create().WithPrefs(p => p.SetInt("ayudas", stock)).Build();
        j.UntilSplash();
        j.Host.Click(j.Button("Jugar"));
        j.Host.RunFrames(5);
        j.Host.Click(j.CellButton(0));
        j.Host.RunFrames(5);
        var help = j.Game.FindByName("BotonPistas")!.GetComponent<ButtonWidget>()!;

        ControladorIncentivado._Instance!.incentivados_cargados = loaded;
        j.Host.Step();
        Assert.Equal(offered ? Style.Secondary : Style.Muted, help.Face);

        // An ad loading later offers it again (unless the stock is full).
        ControladorIncentivado._Instance.incentivados_cargados = loaded + 1;
        j.Host.Step();
        Assert.Equal(stock <= 2 ? Style.Secondary : Style.Muted, help.Face);
    }
}
