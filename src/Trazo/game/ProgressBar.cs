using System.Numerics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// A progress bar for a wait of unknown length: it fills quickly at first and ever more slowly, so
/// it keeps moving for the whole wait and never claims to be done before the scene moves on.
/// </summary>
public sealed class ProgressBar : Component
{
    /// <summary>Editor-set: the fill image, laid out from the left edge of the track.</summary>
    public ImageWidget? fill;

    /// <summary>Editor-set: the width of the full track, reference pixels.</summary>
    public float trackWidth = 300;

    /// <summary>Editor-set: seconds in which the bar reaches about two thirds.</summary>
    public float timeConstant = 2.5f;

    private float _elapsed;

    /// <summary>The filled fraction, 0..1.</summary>
    public float Fraction { get; private set; }

    protected override void Start() => Apply();

    protected override void Update()
    {
        _elapsed += Game.Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        Fraction = 0.04f + 0.96f * (1 - MathF.Exp(-_elapsed / timeConstant));
        if (fill is null) return;
        fill.Size = new Vector2(trackWidth * Fraction, fill.Size.Y);
    }
}
