using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>Scrolls the level grid on entry so that the first level not yet solved is in view.</summary>
public sealed class IrAlNivelAbierto : Component
{
    /// <summary>Editor-set: levels per row of the grid.</summary>
    public int columnas = 5;

    /// <summary>Editor-set: height of one row with its gap, reference pixels.</summary>
    public float altoFila = 100;

    /// <summary>Editor-set: space above the first row, reference pixels.</summary>
    public float margenSuperior;

    /// <summary>Editor-set: the number of levels.</summary>
    public int niveles = 1;

    protected override void Start()
    {
        var vista = GetComponent<ScrollView>();
        if (vista is null || niveles <= 0) return;
        var abierto = Math.Clamp(Game.Prefs.GetInt("maxlvl", 0), 0, niveles - 1);
        var fila = abierto / Math.Max(1, columnas);
        vista.ScrollIntoView(margenSuperior + fila * altoFila, altoFila);
    }
}
