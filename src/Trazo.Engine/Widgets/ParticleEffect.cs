/*
 * Simulates short-lived particles in world space and exposes them for drawing. Start may emit a
 * burst, and Emit can be called again, adding to the particles still alive. Update then ages,
 * moves and spins each one by the frame's time step and drops those that have reached their life.
 * Particles are changed in place, so a reader of the list sees the current values.
 */
using System.Numerics;

namespace Trazo.Engine.Widgets;

public enum ParticleShape
{
    Star,
    Circle,
}

/// <summary>A burst of particles from the object's world position, simulated in game time.</summary>
public sealed class ParticleEffect : Widget
{
    private List<Particle> _particles = [];

    public ParticleEffect() => Space = WidgetSpace.World;

    public int BurstCount { get; set; } = 40;

    public float Lifetime { get; set; } = 1.6f;

    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    public float Gravity { get; set; } = -4f;

    /// <summary>World units.</summary>
    public float ParticleSize { get; set; } = 0.22f;

    public ParticleShape Shape { get; set; } = ParticleShape.Star;

    public Color[] Colors { get; set; } = [Color.Hex("#FFD23F"), Color.Hex("#FF8C42"), Color.Hex("#FFF3B0")];

    public bool PlayOnStart { get; set; } = true;

    public IReadOnlyList<Particle> Particles => _particles;

    public bool IsAlive => _particles.Count > 0;

    protected internal override void Start()
    {
        if (PlayOnStart) Emit();
    }

    public void Emit()
    {
        MarkPictureChanged();
        var origin = Owner.Position;
        for (var i = 0; i < BurstCount; i++)
        {
            var angle = Game.Random.Range(0f, MathF.Tau);
            var speed = Speed * Game.Random.Range(0.35f, 1f);
            // Speed, life and size are each scaled by their own random draw, so a burst spreads
            // out: with the defaults, speed runs from 3.5 * 0.35 = 1.225 to 3.5 and life from 0.96
            // to 1.6. An empty palette falls back to white instead of being indexed.
            _particles.Add(new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Lifetime * Game.Random.Range(0.6f, 1f),
                Size = ParticleSize * Game.Random.Range(0.6f, 1.3f),
                Spin = Game.Random.Range(-4f, 4f),
                Color = Colors.Length == 0 ? Color.White : Colors[Game.Random.Range(0, Colors.Length)],
            });
        }
    }

    protected internal override void Update()
    {
        if (_particles.Count == 0) return;
        // Particles move every frame they live, and the last one's going changes the picture too.
        MarkPictureChanged();
        var dt = Game.Time.DeltaTime;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles.RemoveAt(i);
                continue;
            }
            // Velocity changes before position, so gravity already acts on this frame's move.
            p.Velocity += new Vector2(0, Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>
    /// A list shared with the source would be aged by both effects, so a clone starts with no
    /// particles.
    /// </summary>
    protected internal override void OnCloned() => _particles = [];
}

public sealed class Particle
{
    public Vector2 Position { get; set; }

    public Vector2 Velocity { get; set; }

    public float Age { get; set; }

    public float Life { get; set; }

    public float Size { get; set; }

    public float Rotation { get; set; }

    public float Spin { get; set; }

    public Color Color { get; set; }

    /// <summary>1 when born, 0 when gone.</summary>
    public float Remaining => Life <= 0 ? 0 : 1 - Age / Life;
}
