using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>
/// A lock over a level button. It does not touch the button: it blocks it by covering it, and
/// goes away once "maxlvl" reaches <see cref="nivelCandado"/>, that is once the level before is solved.
/// </summary>
public sealed class DesbloquearCandado : Component
{
    /// <summary>Editor-set: the "maxlvl" value from which this lock is removed.</summary>
    public int nivelCandado;

    protected override void Start()
    {
        if (Game.Prefs.GetInt("maxlvl", 0) >= nivelCandado) Owner.Destroy();
    }
}
