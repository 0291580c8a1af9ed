// Animator: normalized time, speed, events once per pass, triggers and clip-end transitions, poses and rebind.
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>
/// Drives one animator with hand-picked tick lengths and checks state, pose and event calls after
/// them. Make builds the same scene for each test: a "buddy" with a Cues listener and an inactive
/// "Spark" child, playing the Controller text below. Expected numbers come from that text's clip
/// lengths and key times, so a change there shifts the assertions in several tests.
/// </summary>
public sealed class AnimatorTests
{
    /// <summary>Receives animation events by name and writes down what it got.</summary>
    private sealed class Cues : Component
    {
        /// <summary>
        /// Holds the calls in firing order, so tests can check sequence as well as count. Tests
        /// clear it before a new phase.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        public void Count(int n) => Calls.Add("count:" + n);
        public void Say(string text) => Calls.Add("say:" + text);
        // Reached only by name from an animation event, which may call private methods too.
#pragma warning disable IDE0051
        private void Hidden(float f) => Calls.Add("hidden:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
#pragma warning restore IDE0051
        /// <summary>
        /// Throws without adding to Calls, so it shows up only in the runtime's log.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("cue failed");
    }

    /// <summary>
    /// Shares the method name Ping with Cues, to show that one event reaches both components on an
    /// object.
    /// </summary>
    private sealed class SecondListener : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    /// <summary>
    /// The idle state loops every 0.5 s; "tap" lasts 0.4 s and returns to idle at its end; "once"
    /// plays a 1 s clip at speed 2, so 0.5 s of ticks. Neither "once" nor "empty" has a transition
    /// at its end, so they stay current after playing through.
    /// </summary>
    private const string Controller = """
    { "defaultState": "idle",
      "states": [
        { "name": "idle", "loop": true, "clip": { "length": 0.5,
            "tracks": [ { "path": "", "property": "scale", "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.5, "value": [2, 2, 1] } ] } ],
            "events": [ { "time": 0, "function": "Ping" }, { "time": 0.25, "function": "Count", "argument": 3 } ] } },
        { "name": "tap", "clip": { "length": 0.4,
            "tracks": [
              { "path": "", "property": "position", "keys": [ { "time": 0, "value": [0, 0] }, { "time": 0.4, "value": [4, 2] } ] },
              { "path": "Spark", "property": "active", "keys": [ { "time": 0, "value": true }, { "time": 0.2, "value": false } ] },
              { "path": "Spark", "property": "color", "keys": [ { "time": 0, "value": "#FF0000FF" }, { "time": 0.4, "value": "#0000FF00" } ] } ],
            "events": [ { "time": 0.1, "function": "Say", "argument": "hi" }, { "time": 0.4, "function": "Hidden", "argument": 1.5 } ] } },
        { "name": "once", "speed": 2, "clip": { "length": 1, "events": [ { "time": 0.5, "function": "Boom" }, { "time": 1, "function": "Ping" } ] } },
        { "name": "empty" }
      ],
      "transitions": [
        { "from": "idle", "to": "tap", "trigger": "tap" },
        { "from": "any", "to": "once", "trigger": "jump" },
        { "from": "tap", "to": "idle", "onEnd": true }
      ] }
    """;

    /// <summary>
    /// The caller must dispose the returned runtime. Nothing has ticked yet, so a test can still
    /// change the objects or start another state before idle fires its first event.
    /// </summary>
    private static (Runtime rt, Animator animator, Cues cues, GameObject spark) Make()
    {
        var rt = new Runtime();
        var go = new GameObject("buddy");
        var cues = go.AddComponent<Cues>();
        var spark = new GameObject("Spark", go);
        // Inactive and grey differ from what "tap" sets, so a test can see both the pose and the
        // return to these defaults.
        spark.SetActive(false);
        var tint = spark.AddComponent<SpriteRenderer>();
        tint.Color = new Color(0.5f, 0.5f, 0.5f);
        var animator = go.AddComponent<Animator>();
        // The clips are all written inline, so the lookup for clips by path can return null.
        animator.Controller = AnimatorController.Parse(Controller, "buddy", _ => null);
        return (rt, animator, cues, spark);
    }

    /// <summary>
    /// Frame times for 30, 60 and 144 frames a second, then an uneven mix with one long 0.1 s
    /// frame. Each row wraps its array in another, so the theory receives it as a single argument.
    /// </summary>
    public static IEnumerable<object[]> FramePatterns() =>
    [
        [new[] { 1 / 30.0 }],
        [new[] { 1 / 60.0 }],
        [new[] { 1 / 144.0 }],
        [new[] { 0.016, 0.051, 0.003, 0.033, 0.1, 0.0071, 0.02 }],
    ];

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void Events_fire_once_per_pass_at_any_frame_rate(double[] pattern)
    {
        var (rt, animator, cues, _) = Make();
        // A variable from a deconstruction can't be declared with using, so a second one disposes
        // the runtime.
        using var owned = rt;
        double elapsed = 0;
        var frame = 0;
        // 1.1 s of the looping idle (0.5 s a pass): passes 0, 1 and the start of 2.
        while (elapsed < 1.1)
        {
            var dt = pattern[frame++ % pattern.Length];
            rt.Tick(dt);
            elapsed += dt;
        }
        // Pings fall at 0, 0.5 and 1.0 s, counts at 0.25 and 0.75 s. The longest frame is 0.1 s,
        // so the loop stops before 1.2 s and can't reach the next count at 1.25 s.
        Assert.Equal(3, cues.Calls.Count(c => c == "ping"));
        Assert.Equal(2, cues.Calls.Count(c => c == "count:3"));
        Assert.Equal(new[] { "ping", "count:3", "ping", "count:3", "ping" }, cues.Calls);
        Assert.InRange(animator.NormalizedTime, 2.0f, 2.4f);

        // A state that plays once fires each event once (one at its very end too), then its clip-end
        // transition takes it back to idle, whose start fires idle's first event.
        cues.Calls.Clear();
        animator.Play("tap");
        // Runs a little past the 0.4 s clip so the return to idle is included. The frame index
        // carries on, so the uneven pattern starts at a different place.
        for (elapsed = 0; elapsed < 0.45; frame++)
        {
            var dt = pattern[frame % pattern.Length];
            rt.Tick(dt);
            elapsed += dt;
        }
        Assert.Equal(new[] { "say:hi", "hidden:1.5", "ping" }, cues.Calls.Take(3));
        cues.Calls.Clear();
        animator.Play("once");
        // Three seconds is six times what "once" needs, so a repeated event would show. Boom fires
        // too but records nothing.
        for (elapsed = 0; elapsed < 3; frame++)
        {
            var dt = pattern[frame % pattern.Length];
            rt.Tick(dt);
            elapsed += dt;
        }
        Assert.Equal(new[] { "ping" }, cues.Calls);
    }

    [Fact]
    public void Normalized_time_passes_1_when_a_state_has_played_through_and_speed_0_freezes_it()
    {
        var (rt, animator, cues, _) = Make();
        using var owned = rt;
        animator.Play("empty");   // no clip: one second long
        rt.Tick(0.25);
        Assert.Equal("empty", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);

        animator.Play("once");   // a 1 s clip at state speed 2
        Assert.Equal(0f, animator.NormalizedTime);
        var frames = 0;
        while (animator.NormalizedTime <= 1.0f) { rt.Tick(1 / 60.0); frames++; }
        // Each tick adds 2/60, so 30 ticks come to 1.0; rounding decides whether that already
        // counts as above 1 or a 31st is needed.
        Assert.InRange(frames, 30, 31);
        Assert.Equal("once", animator.CurrentStateName);   // no clip-end transition: it stays, time goes on
        rt.Tick(0.1);
        Assert.True(animator.NormalizedTime > 1.1f);
        // The failing cue is logged and the next one still fires.
        Assert.True(rt.Log.Contains("cue failed"));
        // Play("empty") came before the first tick, so idle never fired its own ping and this one
        // is from the end of "once".
        Assert.Equal(new[] { "ping" }, cues.Calls.Where(c => c == "ping").ToArray());

        // The last argument is normalized: 0.5 starts 0.25 s into the 0.5 s clip. One 1/60 s tick
        // then adds 0.033, which gives the 0.53 to 0.54 expected below.
        animator.Play("idle", 0, 0.5f);
        Assert.Equal(0.5f, animator.NormalizedTime);
        rt.Tick(1 / 60.0);
        var scale = animator.Transform.LocalScale;
        animator.Speed = 0;
        cues.Calls.Clear();
        // A second of ticks would be two full passes of idle, so any movement or event would be
        // noticed.
        for (var i = 0; i < 60; i++) rt.Tick(1 / 60.0);
        Assert.Equal(scale, animator.Transform.LocalScale);
        Assert.InRange(animator.NormalizedTime, 0.53f, 0.54f);
        Assert.Empty(cues.Calls);
        animator.Speed = 1;
        // With the animator's speed back at 1, a zero time scale on the clock must hold it still
        // as well.
        rt.Clock.TimeScale = 0;
        for (var i = 0; i < 60; i++) rt.Tick(1 / 60.0);
        Assert.InRange(animator.NormalizedTime, 0.53f, 0.54f);
    }

    [Fact]
    public void Triggers_switch_states_once_wait_for_a_state_that_listens_and_can_be_reset()
    {
        var (rt, animator, _, spark) = Make();
        using var owned = rt;
        rt.Tick(1 / 60.0);
        animator.SetTrigger("tap");
        rt.Tick(1 / 60.0);
        Assert.Equal("tap", animator.CurrentStateName);
        // Taking the transition uses the trigger up.
        Assert.False(animator.IsTriggerSet("tap"));
        Assert.True(spark.ActiveSelf);

        // "tap" does not listen for "tap": the trigger waits, and fires on return to idle.
        animator.SetTrigger("tap");
        rt.Tick(0.2);
        Assert.Equal("tap", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("tap"));
        // The cap of 20 ticks, one second, keeps the test from hanging if the clip end never
        // leaves "tap".
        for (var i = 0; i < 20 && animator.CurrentStateName == "tap"; i++) rt.Tick(0.05);
        Assert.Equal("idle", animator.CurrentStateName);   // clip end took it back to idle
        rt.Tick(1 / 60.0);
        Assert.Equal("tap", animator.CurrentStateName);    // where the waiting trigger took it on

        // A reset trigger is forgotten; "any" reaches every state.
        animator.Play("idle");
        animator.SetTrigger("tap");
        animator.ResetTrigger("tap");
        // Idle has no "jump" transition of its own; the one from "any" applies.
        animator.SetTrigger("jump");
        rt.Tick(1 / 60.0);
        Assert.Equal("once", animator.CurrentStateName);
        rt.Tick(1 / 60.0);
        Assert.Equal("once", animator.CurrentStateName);
    }

    [Fact]
    public void Clips_pose_positions_colours_and_child_objects_and_rebind_puts_the_defaults_back()
    {
        var (rt, animator, _, spark) = Make();
        using var owned = rt;
        var go = animator.GameObject;
        // Set before "tap" first poses the object, so this, and not the origin, is the default to
        // come back to.
        go.Transform.LocalPosition = new Vector3(9, 9, 0);
        var renderer = spark.GetComponent<SpriteRenderer>()!;
        animator.Play("tap");
        rt.Tick(0.1);
        // A quarter of the 0.4 s clip has passed: position is a quarter of (4, 2), red has dropped
        // from 1 to 0.75 and blue has risen to 0.25.
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), go.Transform.LocalPosition) < 1e-5f);
        Assert.True(spark.ActiveSelf);
        Assert.Equal(0.75f, renderer.Color.R, 4);
        Assert.Equal(0.25f, renderer.Color.B, 4);
        // At 0.25 s the key at 0.2 s has switched the child off. The next tick reaches 0.35 s,
        // seven eighths of the way, hence (3.5, 1.75).
        rt.Tick(0.15);
        Assert.False(spark.ActiveSelf);
        rt.Tick(0.1);
        Assert.Equal("tap", animator.CurrentStateName);
        Assert.True(Vector3.Distance(new Vector3(3.5f, 1.75f, 0), go.Transform.LocalPosition) < 1e-5f);
        rt.Tick(0.06);
        Assert.Equal("idle", animator.CurrentStateName);
        // Entering idle (which animates only scale) put position, active and colour back.
        Assert.Equal(new Vector3(9, 9, 0), go.Transform.LocalPosition);
        Assert.False(spark.ActiveSelf);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), renderer.Color);

        rt.Tick(0.2);
        Assert.True(go.Transform.LocalScale.X > 1.3f);
        // Takes effect without a tick: the scale default is back and the default state stands at
        // its start.
        animator.Rebind();
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void A_state_started_from_code_shows_its_pose_at_once_even_after_a_rebind()
    {
        var (rt, animator, _, spark) = Make();
        using var owned = rt;
        rt.Tick(0.3);
        Assert.True(animator.Transform.LocalScale.X > 1.2f);
        // Code runs after the animators in a frame: what it starts must not wait a frame (showing the defaults) to appear.
        animator.Rebind();
        // Starts at a quarter of 0.4 s, so the pose for 0.1 s must show before any tick. The 0.15
        // s tick below then passes the key at 0.2 s that hides the child.
        animator.Play("tap", 0, 0.25f);
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), animator.Transform.LocalPosition) < 1e-5f);
        Assert.True(spark.ActiveSelf);
        rt.Tick(0.15);
        Assert.False(spark.ActiveSelf);
    }

    [Fact]
    public void Events_reach_every_component_with_the_method_and_unknown_states_and_receivers_are_logged()
    {
        var (rt, animator, cues, _) = Make();
        using var owned = rt;
        var second = animator.GameObject.AddComponent<SecondListener>();
        rt.Tick(1 / 60.0);
        Assert.Equal(1, second.Pings);
        Assert.Equal(new[] { "ping" }, cues.Calls);

        // An unknown name leaves the current state playing and only logs.
        animator.Play("nowhere");
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.True(rt.Log.Contains("no state 'nowhere'"));

        second.Destroy();
        rt.Tick(1 / 60.0);
        // This object has nothing but an Animator, so idle's event at time 0 finds no Ping method
        // to call.
        var lonely = new GameObject("lonely").AddComponent<Animator>();
        lonely.Controller = animator.Controller;
        rt.Tick(1 / 60.0);
        Assert.True(rt.Log.Contains("animation event 'Ping' has no receiver on 'lonely'"));
    }

    [Fact]
    public void A_new_controller_puts_the_old_ones_properties_back_and_then_leaves_them_alone()
    {
        var (rt, animator, _, _) = Make();
        using var owned = rt;
        var go = animator.GameObject;
        animator.Play("tap");
        rt.Tick(0.2);
        Assert.NotEqual(Vector3.Zero, go.Transform.LocalPosition);
        animator.Controller = AnimatorController.Parse("""
            { "states": [ { "name": "grow", "clip": { "length": 0.2, "tracks": [ { "property": "scale",
                "keys": [ { "time": 0, "value": [1, 1] }, { "time": 0.2, "value": [3, 3] } ] } ] } },
              { "name": "again" } ],
              "transitions": [ { "from": "grow", "to": "again", "onEnd": true }, { "from": "again", "to": "grow", "onEnd": true } ] }
            """, "other", _ => null);
        // Checked before any tick: assigning the controller itself restores the position.
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);   // the old clip's default
        go.Transform.LocalPosition = new Vector3(7, 7, 0);
        // The "grow" state takes 0.2 s and "again", having no clip, 1 s. The 100 ticks, about 1.67
        // s, cover more than one full round, and no state entry may write the old position default
        // over the value set by hand.
        for (var i = 0; i < 100; i++) rt.Tick(1 / 60.0);   // through several state changes
        Assert.Equal(new Vector3(7, 7, 0), go.Transform.LocalPosition);
        Assert.Equal("other", animator.Controller!.Name);
    }
}
