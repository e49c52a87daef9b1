using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Scenes;

/// <summary>
/// Screen widgets are drawn over the world, so the menus' kept paper backdrop would hide the logo
/// and the stroke. While the level scene is open the paper is not drawn (the scene has a world
/// backdrop of the same colour); it shows again when the scene goes.
/// </summary>
public sealed class TaparPapel : Component
{
    public const string Papel = "Papel";

    private ImageWidget? _papel;

    protected override void Awake()
    {
        _papel = Game.Roots.FirstOrDefault(r => r.Name == Papel && r.IsAlive && r.KeptAcrossScenes)?.GetComponent<ImageWidget>();
        if (_papel is not null) _papel.Visible = false;
    }

    protected override void OnDestroy()
    {
        if (_papel is { IsDestroyed: false }) _papel.Visible = true;
    }
}
