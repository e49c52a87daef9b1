namespace Trazo.Platform.WebView;

/// <summary>
/// Whether a page may hand a link to the system now: only after a press of the player's in its
/// view, and once per press. A page that sets its address to a store link in a loop would otherwise
/// launch the system's opener again and again without anyone touching it. The press stays good for
/// <see cref="Lifetime"/> seconds after its last down or up, long enough for a page that follows
/// the click with a short animation. Main thread only.
/// </summary>
public sealed class PlayerPress
{
    public const double Lifetime = 5;

    private double _until = double.NegativeInfinity;

    /// <summary>The player pressed (or released, or typed Enter) in the view at <paramref name="now"/> real seconds.</summary>
    public void Pressed(double now) => _until = now + Lifetime;

    /// <summary>True, once, when a press is good at <paramref name="now"/>.</summary>
    public bool TryUse(double now)
    {
        if (now > _until) return false;
        _until = double.NegativeInfinity;
        return true;
    }
}
