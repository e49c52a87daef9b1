using System.Numerics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// A progress bar for a wait of unknown length: it fills quickly at first and ever more slowly, so
/// it keeps moving for the whole wait and never claims to be done before the scene moves on.
/// </summary>
public sealed class BarraProgreso : Component
{
    /// <summary>Editor-set: the fill image, laid out from the left edge of the track.</summary>
    public ImageWidget? relleno;

    /// <summary>Editor-set: the width of the full track, reference pixels.</summary>
    public float anchoPista = 300;

    /// <summary>Editor-set: seconds in which the bar reaches about two thirds.</summary>
    public float constanteTiempo = 2.5f;

    private float _tiempo;

    /// <summary>The filled fraction, 0..1.</summary>
    public float Fraccion { get; private set; }

    protected override void Start() => Aplicar();

    protected override void Update()
    {
        _tiempo += Game.Time.DeltaTime;
        Aplicar();
    }

    private void Aplicar()
    {
        Fraccion = 0.04f + 0.96f * (1 - MathF.Exp(-_tiempo / constanteTiempo));
        if (relleno is null) return;
        relleno.Size = new Vector2(anchoPista * Fraccion, relleno.Size.Y);
    }
}
