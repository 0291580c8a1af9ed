// The two touch routers: which object gets begin, move and end, cool-downs, the ban, the touch effect and cancelled touches.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Physics2D;

namespace ChimeCall.Tests.App;

/// <summary>
/// Drives fake fingers through the two touch routers, BaseFramework and TouchEventSystem, and
/// checks which object receives which event. xUnit builds a new instance for each test case, so
/// every case has its own AppWorld, while the static flags are shared and are reset by hand. A test
/// adds the router it needs and boxes to touch, then alternates finger calls with world.Frames so
/// that the routers can react to each step. Results are read from probe counters, receiver
/// callbacks, an animator trigger or the presence of a scene object.
/// </summary>
public class TouchRoutingTests : IDisposable
{
    private readonly AppWorld world = new();

    /// <summary>
    /// The world field is initialised before this body runs, so the camera object is created inside
    /// the new world. The static state is cleared here too, because an earlier test may have left
    /// it set.
    /// </summary>
    public TouchRoutingTests()
    {
        AutoCall.ResetFlags();
        SwipeTest.curState = 0;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
    }

    /// <summary>
    /// The ban and the AutoCall flags are static and outlive the world. Left set, the ban would
    /// stop touch routing in whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        BaseFramework.isTouchBen = false;
        AutoCall.ResetFlags();
        world.Dispose();
    }

    /// <summary>A 2 × 2 unit box at a world position with a probe that counts what it receives.</summary>
    private static T Box<T>(string name, float x, float y, int sortingOrder = 0) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return go.AddComponent<T>();
    }

    /// <summary>Screen pixels of a world point at 1080 × 1920 (100 pixels per unit, origin bottom-left).</summary>
    private static Vector2 Screen(float x, float y) => new(540 + x * 100, 960 + y * 100);

    /// <summary>
    /// These helpers take world units and pass on pixels: (4, 4) becomes (940, 1360). Each step is
    /// followed by at least one frame before its effect is checked.
    /// </summary>
    private void Down(int finger, float x, float y) { var p = Screen(x, y); world.Runtime.Input.FingerDown(finger, p.X, p.Y); }
    private void Move(int finger, float x, float y) { var p = Screen(x, y); world.Runtime.Input.FingerMove(finger, p.X, p.Y); }
    private void Up(int finger, float x, float y) { var p = Screen(x, y); world.Runtime.Input.FingerUp(finger, p.X, p.Y); }

    [Fact]
    public void The_main_router_delivers_to_the_object_a_finger_began_on_even_after_it_slides_off_and_ignores_a_second_finger()
    {
        new GameObject("VTBaseFrameWork").AddComponent<BaseFramework>();
        var probe = Box<InteractiveProbe>("Target", 0, 0);
        world.Frames(1);
        Down(0, 0, 0);
        world.Frames(1);
        Down(1, 0.5f, 0.5f); // a second finger on the same object
        // The box reaches only from -1 to 1 on each axis, so (4, 4) is well outside it, and the
        // later move and end can only come from the binding made at the start of the touch.
        Move(0, 4, 4);       // the first slides off
        world.Frames(1);
        Up(1, 0.5f, 0.5f);
        world.Frames(1);
        Up(0, 4, 4);
        world.Frames(1);
        Assert.Equal(1, probe.begins);
        Assert.True(probe.moves >= 1);
        Assert.Equal(1, probe.ends);
        // Both fingers are up by now, so the router must hold no binding for either of them.
        Assert.Empty(world.Runtime.Scenes.FindObjectOfType<BaseFramework>()!.touchObjs);
    }

    [Fact]
    public void The_ban_stops_all_routing_and_a_cancelled_touch_gets_no_end_from_the_main_router()
    {
        new GameObject("VTBaseFrameWork").AddComponent<BaseFramework>();
        var probe = Box<InteractiveProbe>("Target", 0, 0);
        world.Frames(1);
        BaseFramework.isTouchBen = true;
        Down(0, 0, 0);
        world.Frames(2);
        Up(0, 0, 0);
        world.Frames(2);
        Assert.Equal(0, probe.begins + probe.moves + probe.ends);
        // Lifting the ban in the same test shows that the zero counts came from the ban and not
        // from a probe that cannot be reached.
        BaseFramework.isTouchBen = false;
        Down(0, 0, 0);
        world.Frames(1);
        world.Runtime.Input.FingerCancel(0);
        world.Frames(2);
        Assert.Equal(1, probe.begins);
        Assert.Equal(0, probe.ends);
    }

    [Fact]
    public void The_tap_trigger_waits_out_the_cool_down()
    {
        new GameObject("VTBaseFrameWork").AddComponent<BaseFramework>();
        var go = new GameObject("Icon");
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var animator = go.AddComponent<Engine.Animation.Animator>();
        var icon = go.AddComponent<PlainInteractive>();
        icon.touchBenTime = 1.0f;
        icon.anim = animator;
        world.Frames(1);
        // Clears the trigger first, so that a true result comes from this tap and not from an
        // earlier one. Each call uses two frames.
        bool TapFiresTrigger()
        {
            animator.ResetTrigger("tap");
            Down(0, 0, 0); world.Frames(1); Up(0, 0, 0); world.Frames(1);
            return animator.IsTriggerSet("tap");
        }
        Assert.True(TapFiresTrigger());
        // The first tap already used two frames, so subtracting them puts the second tap 0.5 s
        // after the first began, inside the 1 s cool-down.
        world.Seconds(0.5 - 2 * AppWorld.Frame);
        Assert.False(TapFiresTrigger());
        // The third tap comes about 1.1 s after the first but only about 0.6 s after the refused
        // one, so it fires only if a refused tap does not restart the cool-down.
        world.Seconds(0.6);
        Assert.True(TapFiresTrigger());
    }

    /// <summary>
    /// The rows bracket the edges: the right one lies between 5.2 and 5.3, the top one above 7.89,
    /// and the bottom one no lower than -7.51, so the area is not symmetric about the centre. The
    /// last row touches the centre at depth 1, where only the depth can keep the effect away.
    /// </summary>
    [Theory]
    [InlineData(5.2f, 0f, 2, true)]
    [InlineData(5.3f, 0f, 2, false)]
    [InlineData(0f, 7.89f, 2, true)]
    [InlineData(0f, -7.51f, 2, false)]
    [InlineData(0f, 0f, 1, false)]
    public void The_touch_effect_shows_on_inner_screens_strictly_inside_the_phone_area(float x, float y, int depth, bool shown)
    {
        var router = new GameObject("VTBaseFrameWork").AddComponent<BaseFramework>();
        router.particleTest = EffectTemplate();
        SwipeTest.curState = depth;
        world.Frames(1);
        Down(0, x, y);
        world.Frames(1);
        Assert.Equal(shown, GameObject.Find("Effect") != null);
        // Where the effect was shown, it must also remove itself within this time.
        world.Seconds(0.55);
        Assert.Null(GameObject.Find("Effect"));
        SwipeTest.curState = 0;
    }

    /// <summary>
    /// The template's only object is named "Effect", the name the test searches for. It reads
    /// Runtime.Current, so a world must already exist.
    /// </summary>
    private static Template EffectTemplate() =>
        new(SceneFileData.Parse("""{ "objects": [ { "name": "Effect" } ] }""", "effect.template.json"), Runtime.Current.Resources);

    [Fact]
    public void The_finger_router_binds_the_topmost_receiver_only_and_an_inactive_one_swallows_the_touch()
    {
        new GameObject("TouchEventSystem").AddComponent<TouchEventSystem>();
        var top = Box<TouchReciever>("Top", 0, 0);
        var under = Box<TouchReciever>("Under", 0, 0);
        var topCount = 0;
        var underCount = 0;
        world.Frames(1);
        top.SetOnTouchBegin(_ => topCount++);
        under.SetOnTouchBegin(_ => underCount++);
        // The two boxes coincide, so the test asks the physics world for its order and expects the
        // first hit to win, instead of assuming which box that is.
        var hits = world.Runtime.GetOrAddSystem<PhysicsWorld2D>().OverlapPointAll(Vector2.Zero);
        var first = hits[0].GetComponent<TouchReciever>()!;
        var firstIsTop = first == top;
        Down(0, 0, 0);
        world.Frames(1);
        Up(0, 0, 0);
        world.Frames(1);
        Assert.Equal(firstIsTop ? (1, 0) : (0, 1), (topCount, underCount));

        // The same receiver is still hit first. The total staying at 1 shows that the touch is not
        // handed to the active box beneath.
        first.isActive = false;
        Down(0, 0, 0);
        world.Frames(1);
        Up(0, 0, 0);
        world.Frames(1);
        Assert.Equal(1, topCount + underCount);
    }

    [Fact]
    public void The_finger_router_without_multi_touch_routes_only_the_first_finger_and_ends_a_cancelled_touch()
    {
        new GameObject("TouchEventSystem").AddComponent<TouchEventSystem>();
        var left = Box<TouchReciever>("Left", -2, 0);
        var right = Box<TouchReciever>("Right", 2, 0);
        var log = new List<string>();
        world.Frames(1);
        left.SetOnTouchBegin(_ => log.Add("left begin")).SetOnTouchEnd(_ => log.Add("left end"));
        right.SetOnTouchBegin(_ => log.Add("right begin"));
        Down(0, -2, 0);
        world.Frames(1);
        Down(1, 2, 0);
        world.Frames(1);
        Assert.True(left.isTouchBegan);
        world.Runtime.Input.FingerCancel(0);
        world.Frames(1);
        // Unlike the main router, this one reports a cancelled touch as an end. The missing "right
        // begin" shows that the second finger was not routed.
        Assert.Equal(new[] { "left begin", "left end" }, log);
        Assert.False(left.isTouchBegan);
    }

    [Fact]
    public void An_alert_takes_every_finger_until_it_is_answered()
    {
        new GameObject("VTBaseFrameWork").AddComponent<BaseFramework>();
        new GameObject("TouchEventSystem").AddComponent<TouchEventSystem>();
        // Both lie on the dim layer above the alert's card.
        var interactive = Box<InteractiveProbe>("Piece", -3, 7);
        var receiver = Box<TouchReciever>("Icon", 3, 7);
        var receiverEvents = 0;
        world.Frames(1);
        receiver.SetOnTouchBegin(_ => receiverEvents++).SetOnTouchEnd(_ => receiverEvents++);
        void TapBoth()
        {
            Down(0, 3, 7); world.Frames(1); Up(0, 3, 7); world.Frames(1);
            Down(0, -3, 7); world.Frames(1); Up(0, -3, 7); world.Frames(1);
        }

        var alert = NativePopupOverlay.Instance.ShowAlert("", "Allow the camera?", "Allow", "Don't allow", () => { }, null);
        world.Frames(1);
        TapBoth();
        Assert.Equal((0, 0), (receiverEvents, interactive.begins + interactive.ends));

        // A finger that is down when the alert goes stays with the alert: its release opens nothing.
        Down(0, 3, 7);
        // This frame runs while the alert is still up, so the finger is taken by it before Ok is
        // called.
        world.Frames(1);
        alert.Ok();
        world.Frames(1);
        Up(0, 3, 7);
        world.Frames(1);
        Assert.Equal(0, receiverEvents);

        TapBoth();
        // Each object now gets one begin and one end, which proves both were reachable all along
        // and that the alert alone held the touches back.
        Assert.Equal((2, 2), (receiverEvents, interactive.begins + interactive.ends));
    }

    /// <summary>
    /// The overrides only count and do not call the base methods, so the numbers show what the
    /// router delivered, without the base class's own reaction to a touch.
    /// </summary>
    private sealed class InteractiveProbe : VTBaseInteractive
    {
        public int begins, moves, ends;
        public override void TouchBegenEvent() => begins++;
        public override void TouchMovedEvent() => moves++;
        public override void TouchEndedEvent() => ends++;
    }

    /// <summary>The base behaviour, untouched.</summary>
    private sealed class PlainInteractive : VTBaseInteractive;
}
