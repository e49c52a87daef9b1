using System.Globalization;
using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Ads.House;

/// <summary>
/// The house pages' close buttons and the rewarded countdown, found by their place in the layout
/// (see <see cref="HouseAdLayout"/>); a layout that lacks one leaves it empty.
/// </summary>
internal sealed class HouseCloseControls
{
    public SceneObject? InterstitialClose { get; set; }

    public SceneObject? RewardedClose { get; set; }

    public SceneObject? Countdown { get; set; }

    public TextWidget? CountdownText { get; set; }

    public void Find(SceneObject owner)
    {
        InterstitialClose = Child(Child(owner, 0), 1);
        RewardedClose = Child(Child(owner, 2), 1);
        Countdown = Child(RewardedClose, 1);
        CountdownText = RewardedClose?.GetComponentInChildren<TextWidget>(includeInactive: true);
    }

    /// <summary>Lays out both close buttons and the countdown text for the current screen (see <see cref="HouseCloseLayout"/>).</summary>
    public void Layout(Game game)
    {
        var (side, x, y, font) = HouseCloseLayout.For(game.Device.ScreenWidth, game.Device.ScreenHeight);
        // Widgets lay out in reference pixels, y down; the layout is in screen pixels, y up.
        var scale = game.Ui.ScaleFactor;
        if (scale <= 0) return;
        foreach (var button in new[] { InterstitialClose, RewardedClose })
        {
            if (button?.GetComponent<ButtonWidget>() is not { } widget) continue;
            widget.Size = new Vector2(side, side) / scale;
            widget.AnchoredPosition = new Vector2(x, -y) / scale;
        }
        if (CountdownText is not null) CountdownText.FontSize = font / scale;
    }

    public void ShowSecondsLeft(long seconds)
    {
        if (CountdownText is not null) CountdownText.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    private static SceneObject? Child(SceneObject? o, int i) => o is not null && i < o.ChildCount ? o.GetChild(i) : null;
}
