// Demo: a particle burst wherever the screen is touched.
using System.Numerics;
using Engine.Particles;

namespace Engine.Demo;

public sealed class TapBurst : Component
{
    protected internal override void Update()
    {
        if (GetComponent<ParticleBurst>() is not { } burst || Camera.Main is not { } camera) return;
        foreach (var touch in Input.Touches)
        {
            // Other phases are skipped, so a held finger plays one burst instead of one per frame.
            if (touch.Phase != TouchPhase.Began) continue;
            var world = camera.ScreenToWorldPoint(touch.Position);
            // Only x and y follow the touch; z stays at the object's own depth.
            Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
            burst.Play();
        }
    }
}
