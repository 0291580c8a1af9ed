// The 2D demo scene's motion pieces: the pop-in tween, the hopping animator and its event, bursts and stacking boxes.
using Engine.Animation;
using Engine.Demo;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Physics2D;

public sealed class MotionDemoSceneTests
{
    private const string SceneName = "Scenes/demo/2d";

    [Fact]
    public void The_demo_scene_pops_hops_bursts_and_stacks_its_boxes_at_rest()
    {
        var assets = Path.Combine(TestWorld.RepositoryRoot(), "assets");
        const int width = 1080, height = 1920;
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [assets], ScreenWidth = width, ScreenHeight = height });
        using var device = GraphicsDevice.Offscreen(width, height);
        var renderer = new RenderSystem(device);
        rt.AddSystem(renderer);
        var scene = rt.Resources.Load<SceneAsset>(SceneName) ?? throw new InvalidOperationException("demo scene missing");
        rt.Scenes.LoadSceneNow("demo/2d", scene.Data);

        var badge = GameObject.Find("Badge")!;
        var badgeScales = new List<float>();
        for (var i = 0; i < 60 * 5; i++)
        {
            rt.Tick(1 / 60.0);
            if (i < 60) badgeScales.Add(badge.Transform.LocalScale.X);
        }

        // The badge overshoots (out-back) and settles at full size.
        Assert.True(badgeScales.Max() > 1.05f);
        Assert.Equal(1f, badgeScales[45]);
        // The hopper's clip called its landing cue once per hop: 5 s of 0.9 s hops.
        var hopper = GameObject.Find("Hopper")!;
        Assert.Equal(5, hopper.GetComponent<HopLanding>()!.landings);
        Assert.Equal("hop", hopper.GetComponent<Animator>()!.CurrentStateName);
        // The boxes came to rest on the ground, stacked, asleep.
        var world = rt.GetSystem<PhysicsWorld2D>()!;
        var boxes = new[] { "Box1", "Box2", "Box3", "Box4" }.Select(n => GameObject.Find(n)!.GetComponent<Rigidbody2D>()!).ToArray();
        Assert.All(boxes, b => Assert.True(b.IsSleeping, $"{b.GameObject.Name} still moving at {b.Velocity}"));
        var heights = boxes.Select(b => b.Position.Y).ToArray();
        Assert.Equal(heights.Order(), heights);
        Assert.True(heights[0] < -7.5f && heights[3] > -5.5f, string.Join(", ", heights));
        Assert.True(boxes.Max(b => b.Position.X) - boxes.Min(b => b.Position.X) < 0.6f, "the stack should stand, not topple");
        var mine = new[] { "Badge", "Hopper", "Sparkles", "Ground", "Box", "Ball", "Ramp", "Wall", "Animator", "physics", "tween", "animation" };
        Assert.DoesNotContain(rt.Log.Since(0), l => l.Text.StartsWith("[Exception]") || (l.Text.StartsWith("[Error]") && mine.Any(m => l.Text.Contains(m))));

        // A tap bursts where it lands.
        var sparkles = GameObject.Find("Sparkles")!.GetComponent<ParticleBurst>()!;
        Assert.False(sparkles.IsPlaying);
        // Screen pixels from the bottom left: a quarter of the width left of centre, a fifth of the height up.
        rt.Input.FingerDown(0, width * 0.25f, height * 0.2f);
        rt.Tick(1 / 60.0);
        rt.Input.FingerUp(0, width * 0.25f, height * 0.2f);
        Assert.True(sparkles.IsPlaying);
        Assert.Equal(-2.7f, sparkles.Transform.Position.X, 2);
        Assert.Equal(-5.76f, sparkles.Transform.Position.Y, 2);
        for (var i = 0; i < 12; i++) rt.Tick(1 / 60.0);

        var shots = Environment.GetEnvironmentVariable("CHIMECALL_DEMO_SHOTS");
        if (shots != null)
        {
            string? error = "not drawn";
            renderer.Capture(Path.Combine(shots, "motion-demo.png"), e => error = e);
            rt.Tick(1 / 60.0);
            Assert.Null(error);
        }
    }
}
