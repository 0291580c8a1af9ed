// The touch effect's motion: its shapes spring out from the finger, spin a little and fade within half a second.
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ChimeCall.Phone;

public sealed class TouchBurst : Component
{
    public const float Seconds = 0.5f;
    /// <summary>How far the shapes travel from the touch point, in world units.</summary>
    public float spread = 1.5f;
    /// <summary>The shapes' size at the height of their pop, as a share of their pictures.</summary>
    public float size = 0.7f;

    private readonly List<(SpriteRenderer Renderer, Vector3 Start, Color Color)> parts = new();
    private float age;

    protected override void OnEnable()
    {
        age = 0;
        parts.Clear();
        foreach (var renderer in GetComponentsInChildren<SpriteRenderer>())
            parts.Add((renderer, renderer.Transform.LocalPosition, renderer.Color));
        Apply();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = Math.Clamp(age / Seconds, 0f, 1f);
        var outward = 1 - (1 - t) * (1 - t);
        var pop = size * (t < 0.25f ? 0.5f + 2f * t : 1f - 0.3f * (t - 0.25f) / 0.75f);
        var fade = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
        foreach (var (renderer, start, color) in parts)
        {
            if (!renderer.IsAlive()) continue;
            var direction = start.LengthSquared() > 1e-6f ? Vector3.Normalize(start) : Vector3.Zero;
            renderer.Transform.LocalPosition = start + direction * spread * outward;
            renderer.Transform.LocalScale = new Vector3(pop, pop, 1);
            renderer.Transform.LocalEulerAngles = new Vector3(0, 0, 40f * t * (start.X >= 0 ? -1 : 1));
            renderer.Color = color with { A = color.A * fade };
        }
    }
}
