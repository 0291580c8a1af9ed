// A burst emitter: on Play, a number of particles fly out from the object, fall, shrink and fade, then die.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Play emits <see cref="Count"/> particles at once from the object's world position (replaying
/// clears the previous burst first). Each flies off at <see cref="Speed"/> (± <see cref="SpeedRandomness"/>)
/// in a direction within <see cref="Spread"/> degrees around <see cref="Direction"/>, is pulled down
/// by <see cref="Gravity"/>, and over its life goes from the start size and colour to the end ones.
/// <see cref="IsPlaying"/> stays true until the last particle has died. Particles live in world space
/// (moving the emitter does not drag them) and age with scaled time. Disabling the object clears
/// them; with <see cref="PlayOnEnable"/> (the default) enabling it plays a burst, so switching the
/// object off and on replays it.
/// </summary>
public sealed class ParticleBurst : Component, IDrawable
{
    private readonly List<Particle> particles = new();
    private Random random = new();
    private int seed;

    public int Count { get; set; } = 20;
    /// <summary>Seconds a particle lives, before randomness.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>0..1: each particle's lifetime varies by up to this fraction either way.</summary>
    public float LifetimeRandomness { get; set; } = 0.2f;
    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 3f;
    public float SpeedRandomness { get; set; } = 0.3f;
    /// <summary>Centre of the directions, degrees counter-clockwise from +x (90: up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Width of the fan of directions in degrees (360: all round).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Downward pull in world units per second squared (negative lifts).</summary>
    public float Gravity { get; set; } = 4f;
    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 0.1f;
    public float SizeRandomness { get; set; } = 0.3f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Degrees per second each particle turns, at most, either way.</summary>
    public float MaxSpin { get; set; }
    /// <summary>The picture of each particle; without one a soft round dot.</summary>
    public Sprite? Sprite { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Non-zero: the same bursts every run (for tests and screenshots).</summary>
    public int Seed
    {
        get => seed;
        set { seed = value; random = value != 0 ? new Random(value) : new Random(); }
    }

    /// <summary>A burst was played and some of its particles are still alive.</summary>
    public bool IsPlaying => particles.Count > 0;
    public int AliveCount => particles.Count;

    /// <summary>Clears any live particles and emits a new burst.</summary>
    public void Play()
    {
        particles.Clear();
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (var i = 0; i < Count; i++)
        {
            var angle = (Direction + (Random01() - 0.5f) * Spread) * (MathF.PI / 180f);
            var speed = Math.Max(0f, Speed * (1f + (Random01() * 2f - 1f) * SpeedRandomness));
            var life = Math.Max(0.01f, Lifetime * (1f + (Random01() * 2f - 1f) * LifetimeRandomness));
            particles.Add(new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = life,
                SizeFactor = Math.Max(0f, 1f + (Random01() * 2f - 1f) * SizeRandomness),
                Rotation = Random01() * 360f,
                Spin = (Random01() * 2f - 1f) * MaxSpin,
            });
        }
    }

    /// <summary>Removes every particle at once; <see cref="IsPlaying"/> turns false.</summary>
    public void Stop() => particles.Clear();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => particles.Clear();

    protected internal override void Update() => Simulate(Runtime.Clock.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and drops the dead.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0 || particles.Count == 0) return;
        var pull = new Vector2(0, -Gravity * dt);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            particles[i] = p;
        }
    }

    public void Draw(DrawContext context)
    {
        if (particles.Count == 0) return;
        var sprite = Sprite is { IsDrawable: true } own ? own : ParticleDot.Sprite;
        var unit = Math.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
        if (unit <= 0) return;
        var z = Transform.Position.Z;
        foreach (var p in particles)
        {
            var t = p.Age / p.Lifetime;
            var size = (StartSize + (EndSize - StartSize) * t) * p.SizeFactor;
            if (size <= 0) continue;
            var scale = size / unit;
            var m = Matrix4x4.CreateScale(scale, scale, 1) * Matrix4x4.CreateRotationZ(p.Rotation * (MathF.PI / 180f))
                    * Matrix4x4.CreateTranslation(p.Position.X, p.Position.Y, z);
            context.DrawSprite(sprite, m, Color.Lerp(StartColor, EndColor, t));
        }
    }

    /// <summary>World positions of the live particles, oldest first (for tests and tools).</summary>
    public IReadOnlyList<Vector2> Positions => particles.Select(p => p.Position).ToArray();

    private float Random01() => (float)random.NextDouble();
}
