// Demo: a particle burst wherever the screen is touched, drawn as little spinning stars.
using System.Numerics;
using Engine.Particles;

namespace Engine.Demo;

public sealed class TapBurst : Component
{
    /// <summary>Gives the burst the demo's star picture when it has no sprite of its own.</summary>
    public bool stars = true;

    protected override void Awake()
    {
        if (stars && GetComponent<ParticleBurst>() is { Sprite: null } burst) burst.Sprite = DemoShapes.Get(ShapeKind.Star, 64);
    }

    protected override void Update()
    {
        if (GetComponent<ParticleBurst>() is not { } burst || Camera.Main is not { } camera) return;
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase != TouchPhase.Began) continue;
            var world = camera.ScreenToWorldPoint(touch.Position);
            Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
            burst.Play();
        }
    }
}
