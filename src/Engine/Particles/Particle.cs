// One live particle of a burst: where it is, how fast it goes, how old it is and how long it lives.
using System.Numerics;

namespace Engine.Particles;

internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>This particle's share of the size (1 ± the size randomness).</summary>
    public float SizeFactor;
    public float Rotation;
    public float Spin;
}
