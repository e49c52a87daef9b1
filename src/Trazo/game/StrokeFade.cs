using System.Numerics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Ui;

namespace Trazo.Gameplay;

/// <summary>
/// What is left of a stroke once the pointer lifts: it stays while the level manager judges it,
/// vanishes under a solve, and fades out in the warning colour with a short cue when it missed,
/// so a wrong stroke never just disappears.
/// </summary>
public sealed class StrokeFade : Component
{
    public const float Duration = 0.45f;
    public const string Cue = "miss";

    /// <summary>Editor-set: the line that shows the lifted stroke.</summary>
    public LineDisplay? line;

    /// <summary>Editor-set: the colour of the stroke while it waits, and of a miss as it fades.</summary>
    public Color held = Style.Ink;
    public Color missed = Style.Danger;

    private readonly List<Vector3> _points = [];
    private float _left;

    public bool Fading => _left > 0;

    /// <summary>Shows the lifted stroke as it was drawn until the judgement.</summary>
    public void Hold(IReadOnlyList<Vector3> points)
    {
        _left = 0;
        _points.Clear();
        _points.AddRange(points);
        if (line is null) return;
        line.Color = held;
        line.PositionCount = _points.Count;
        line.SetPositions(_points);
    }

    /// <summary>The stroke missed: it fades out, and the cue plays.</summary>
    public void Fail()
    {
        if (line is null || line.PositionCount == 0) return;
        _left = Duration;
        line.Color = missed;
        manageraudio.instance?.play(Cue);
    }

    public void Clear()
    {
        _left = 0;
        _points.Clear();
        if (line is not null) line.PositionCount = 0;
    }

    protected override void Update()
    {
        if (_left <= 0 || line is null) return;
        _left -= Game.Time.DeltaTime;
        if (_left <= 0)
        {
            Clear();
            return;
        }
        var t = _left / Duration;
        line.Color = missed.WithAlpha(t * t);
    }
}
