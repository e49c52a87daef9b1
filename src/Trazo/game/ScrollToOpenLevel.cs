using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>Scrolls the level grid on entry so that the first level not yet solved is in view.</summary>
public sealed class ScrollToOpenLevel : Component
{
    /// <summary>Editor-set: levels per row of the grid.</summary>
    public int columns = 5;

    /// <summary>Editor-set: height of one row with its gap, reference pixels.</summary>
    public float rowHeight = 100;

    /// <summary>Editor-set: space above the first row, reference pixels.</summary>
    public float topMargin;

    /// <summary>Editor-set: the number of levels.</summary>
    public int levels = 1;

    protected override void Start()
    {
        var view = GetComponent<ScrollView>();
        if (view is null || levels <= 0) return;
        var open = Math.Clamp(Game.Prefs.GetInt("maxlvl", 0), 0, levels - 1);
        var row = open / Math.Max(1, columns);
        view.ScrollIntoView(topMargin + row * rowHeight, rowHeight);
    }
}
