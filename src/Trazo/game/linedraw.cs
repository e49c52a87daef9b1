using System.Numerics;
using System.Runtime.InteropServices;
using Trazo.Engine.Rendering;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// Records the player's stroke while the pointer is down, shows it as a line, and when the pointer
/// lifts counts the target markers of the current level that the stroke passed close to. The level
/// manager decides what the count means; each stroke is judged alone.
/// </summary>
public sealed class linedraw : Component
{
    public const float HitRadius = 0.2f;
    public const string TargetTag = "PuntoReal";

    // Comfortably above the radius squared: anything at or beyond it is out of reach.
    private const float QuickRejectSquared = HitRadius * HitRadius * 1.01f;

    public LineDisplay? line;
    public Camera? cam;
    public bool candraw;
    public List<Vector3> linepos = [];

    // Editor-set.
    public managergaming? manager;

    /// <summary>Editor-set: shows the lifted stroke while it is judged, and fades it out when it missed.</summary>
    public StrokeFade? fade;

    protected override void Start()
    {
        candraw = false;
        cam = Game.Camera;
        line = GetComponent<LineDisplay>();
    }

    protected override void Update()
    {
        var input = Game.Input;
        if (input.PointerPressed)
        {
            // A press that lands on a button is that button's, not the start of a stroke: otherwise
            // every tap on Next or a hint button would be judged as a failed stroke.
            candraw = Game.Ui.PressedButton is null;
        }
        else if (input.PointerReleased && candraw)
        {
            checkifwinorlose();
            fade?.Hold(linepos);
            candraw = false;
            linepos.Clear();
            if (line is not null)
            {
                line.PositionCount = 0;
                line.SetPositions(linepos);
            }
        }
        if (candraw)
        {
            drawing();
            updateline();
        }
    }

    /// <summary>Counts the target markers hit by the stroke and hands the count to the level manager.</summary>
    public void checkifwinorlose()
    {
        if (manager is null) return;
        var count = manager.currentlvl is { } nivel ? CountHits(nivel.GetChild(1).Children, linepos) : 0;
        manager.numcurrenttruepos = count;
        manager.trueanswer = true;
    }

    public void drawing()
    {
        var p = (cam ?? Game.Camera).ScreenToWorld(Game.Input.PointerPosition);
        linepos.Add(new Vector3(p.X, p.Y, 0f));
    }

    public void updateline()
    {
        if (line is null) return;
        line.PositionCount = linepos.Count;
        line.SetPositions(linepos);
    }

    /// <summary>
    /// The number of distinct markers tagged <see cref="TargetTag"/> that lie strictly closer than
    /// <see cref="HitRadius"/> to some stroke point, measured in x and y only.
    /// </summary>
    public static int CountHits(IReadOnlyList<SceneObject> marcadores, IReadOnlyList<Vector3> puntos) =>
        puntos is List<Vector3> lista ? CountHits(marcadores, CollectionsMarshal.AsSpan(lista)) : CountHits(marcadores, [.. puntos]);

    public static int CountHits(IReadOnlyList<SceneObject> marcadores, ReadOnlySpan<Vector3> puntos)
    {
        var count = 0;
        for (var m = 0; m < marcadores.Count; m++)
        {
            var marcador = marcadores[m];
            if (marcador.Tag != TargetTag) continue;
            var pos = marcador.Position;
            for (var i = 0; i < puntos.Length; i++)
            {
                var dx = pos.X - puntos[i].X;
                var dy = pos.Y - puntos[i].Y;
                var d2 = dx * dx + dy * dy;
                // Far points skip the square root; near ones get the exact test.
                if (d2 < QuickRejectSquared && MathF.Sqrt(d2) < HitRadius)
                {
                    count++;
                    break;
                }
            }
        }
        return count;
    }
}
