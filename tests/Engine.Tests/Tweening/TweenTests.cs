// Tweens: exact end values at any frame rate, ease overshoot, kills, time scale and waiting from steps.
using System.Collections;
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// Drives tweens with hand-picked frame steps and checks the values, callbacks and waiting steps
/// they leave behind. The usual path is to make a Runtime, create objects and start tweens on them,
/// call Tick with chosen seconds, then compare the state with what that much time should give.
/// Tinted supplies a colour to animate, and Waiter records the frame on which a condition let its
/// step go on. The runtime is created before the objects and tweens, and nothing advances between
/// ticks, so the number and size of the ticks decide each expected result.
/// </summary>
public sealed class TweenTests
{
    /// <summary>A tinted thing for colour and fade tweens.</summary>
    private sealed class Tinted : Component, IColorTarget
    {
        public Color Color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays -1 until the step gets past its condition, so a wait that never ended cannot be
        /// mistaken for a real frame number.
        /// </summary>
        public long ResumedFrame = -1;
        public IEnumerator WaitFor(IWaitCondition condition)
        {
            yield return condition;
            ResumedFrame = Runtime.Clock.FrameCount;
        }
    }

    /// <summary>
    /// The steps repeat in a cycle until the duration is used up. For 0.37 s that takes 12 frames
    /// at 30 fps, 23 at 60 and 54 at 144; the uneven row also needs 12, going from 0.3331 to 0.4331
    /// s on its last step, so it overruns the end by far the most.
    /// </summary>
    public static IEnumerable<object[]> FramePatterns() =>
    [
        ["30 fps", new[] { 1 / 30.0 }],
        ["60 fps", new[] { 1 / 60.0 }],
        ["144 fps", new[] { 1 / 144.0 }],
        ["uneven", new[] { 0.016, 0.051, 0.003, 0.033, 0.1, 0.0071, 0.02 }],
    ];

    private static readonly Vector3 EndPosition = new(1.3f, -2.7f, 0.1f);
    private static readonly Color EndColor = new(0.9f, 0.15f, 0.33f, 0.29f);
    private const float Duration = 0.37f;

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void Every_kind_of_tween_ends_on_its_exact_value_at_the_frame_its_time_is_up(string name, double[] pattern)
    {
        _ = name;
        using var rt = new Runtime();
        var go = new GameObject("thing");
        var parent = new GameObject("parent");
        // An offset, scaled and turned parent makes the child's world and local positions differ,
        // so a world move that wrote its target straight into the local position would fail.
        parent.Transform.LocalPosition = new Vector3(0.7f, 0.3f, 0);
        parent.Transform.LocalScale = new Vector3(1.7f);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 33);
        var child = new GameObject("child", parent);
        var tinted = go.AddComponent<Tinted>();
        var waiter = go.AddComponent<Waiter>();
        rt.Tick(1 / 60.0);

        var completions = new List<string>();
        // OutBack goes beyond the end value and comes back, so the exact checks below also cover a
        // curve that leaves the 0 to 1 range. The label tells which tween called back.
        Tween Track(string label, Tween t) => t.OnComplete(() => completions.Add(label)).SetEase(Ease.OutBack);
        var move = Track("move", child.Transform.MoveTo(EndPosition, Duration));
        var local = Track("local", go.Transform.LocalMoveTo(EndPosition, Duration));
        var scaled = new GameObject("scaled");
        var scale = Track("scale", scaled.Transform.ScaleTo(new Vector3(0.3f, 2.9f, 1f), Duration));
        var colour = Track("colour", tinted.ColorTo(EndColor, Duration));
        var punchTarget = new GameObject("punched");
        punchTarget.Transform.LocalPosition = new Vector3(0.11f, 0.13f, 0);
        var punch = Track("punch", punchTarget.Transform.PunchPosition(new Vector3(0.4f, 0, 0), Duration));
        var fadeTarget = new GameObject("faded").AddComponent<Tinted>();
        var fade = Track("fade", fadeTarget.FadeTo(0.123f, Duration));
        waiter.StartStep(waiter.WaitFor(move));
        var timer = go.AddComponent<Waiter>();
        // The condition fixes its end time when it is constructed, so it must be made here, with
        // no tick between it and the tweens, for both waits to cover the same span.
        timer.StartStep(timer.WaitFor(new WaitSecondsCondition(rt, Duration)));

        var all = new[] { move, local, scale, colour, punch, fade };
        double elapsed = 0;
        var frame = 0;
        // Before each tick no tween may be done, and once the summed steps reach the duration all
        // must be complete. Together these pin the finish to one frame, neither early nor late.
        // The 1e-7 margin keeps rounding in the sum from asking for an extra frame.
        while (elapsed < Duration - 1e-7)
        {
            Assert.All(all, t => Assert.False(t.IsDone));
            var dt = pattern[frame++ % pattern.Length];
            rt.Tick(dt);
            elapsed += (float)dt;
        }
        Assert.All(all, t => Assert.True(t.IsComplete));
        // Under a rotated, scaled parent the world position goes through the parent's inverse matrix.
        Assert.True(Vector3.Distance(EndPosition, child.Transform.Position) < 1e-5f);
        Assert.Equal(EndPosition, go.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.3f, 2.9f, 1f), scaled.Transform.LocalScale);
        Assert.Equal(EndColor, tinted.Color);
        // A punch ends where it began, so the expected value is the starting position and not the
        // punch vector.
        Assert.Equal(new Vector3(0.11f, 0.13f, 0), punchTarget.Transform.LocalPosition);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.123f), fadeTarget.Color);
        // Sorted because the order of callbacks within the last frame is not part of the check; a
        // missing or repeated callback still changes the list.
        Assert.Equal(new[] { "colour", "fade", "local", "move", "punch", "scale" }, completions.Order());
        // A step waiting on the tween and a plain wait of the same length resume on its last frame.
        Assert.Equal(rt.Clock.FrameCount, waiter.ResumedFrame);
        Assert.Equal(rt.Clock.FrameCount, timer.ResumedFrame);

        // Further ticks must neither move a finished target nor call its callback again, so the
        // count stays at 6.
        for (var i = 0; i < 5; i++) rt.Tick(1 / 60.0);
        Assert.Equal(EndPosition, go.Transform.LocalPosition);
        Assert.Equal(6, completions.Count);
    }

    /// <summary>Waits like WaitSeconds, but as a condition the test can hand to the helper step.</summary>
    private sealed class WaitSecondsCondition(Runtime rt, float seconds) : IWaitCondition
    {
        private readonly double until = rt.Clock.Time + seconds;
        public bool KeepWaiting => rt.Clock.Time < until - 1e-7;
    }

    /// <summary>
    /// The middles follow from the curve formulas: InQuad is 0.5² = 0.25 and OutQuad mirrors it as
    /// 1 - 0.25. InBack is 2.70158 × 0.125 - 1.70158 × 0.25 = -0.0876975, and OutBack is 1 minus
    /// that.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    public void Curves_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float middle)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        Assert.Equal(middle, EaseCurves.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void Out_back_overshoots_the_end_and_in_back_swells_past_the_start_first()
    {
        using var rt = new Runtime();
        var grow = new GameObject("grow");
        grow.Transform.LocalScale = new Vector3(0, 0, 1);
        var shrink = new GameObject("shrink");
        grow.Transform.ScaleTo(new Vector3(1, 1, 1), 0.2f).SetEase(Ease.OutBack);
        shrink.Transform.ScaleTo(new Vector3(0, 0, 1), 0.2f).SetEase(Ease.InBack);
        float max = 0, swell = 0;
        // At 144 fps a 0.2 s tween takes 29 frames, so 30 ticks finish it and sample the curve
        // finely enough to catch its peak of about 10% beyond the range. Growing 0 to 1 peaks near
        // 1.1, and shrinking 1 to 0 first swells to about the same.
        for (var i = 0; i < 30; i++)
        {
            rt.Tick(1 / 144.0);
            max = Math.Max(max, grow.Transform.LocalScale.X);
            swell = Math.Max(swell, shrink.Transform.LocalScale.X);
        }
        Assert.InRange(max, 1.09f, 1.101f);
        Assert.InRange(swell, 1.09f, 1.101f);
        Assert.Equal(Vector3.One, grow.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, 1), shrink.Transform.LocalScale);
    }

    [Fact]
    public void Killing_a_target_stops_only_its_tweens_with_or_without_completing()
    {
        using var rt = new Runtime();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var tint = a.AddComponent<Tinted>();
        var waiter = b.AddComponent<Waiter>();
        var calls = new List<string>();
        var moveA = a.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("moveA"));
        var fadeA = tint.FadeTo(0f, 1f).OnComplete(() => calls.Add("fadeA"));
        var moveB = b.Transform.LocalMoveTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("moveB"));
        // The waiter sits on b but waits for a tween of a, so only the end of that tween can
        // release it, not anything done to its own object.
        waiter.StartStep(waiter.WaitFor(moveA));
        // 25 ticks of 0.02 s are 0.5 s of a 1 s linear move, which puts a at about x = 5 out of
        // 10.
        for (var i = 0; i < 25; i++) rt.Tick(0.02);   // half way

        // Killing the transform's tweens leaves the colour tween of the same object running.
        Assert.Equal(1, a.Transform.KillTweens());
        var stoppedAt = a.Transform.LocalPosition;
        Assert.InRange(stoppedAt.X, 4.9f, 5.1f);
        Assert.True(moveA.IsKilled);
        Assert.False(fadeA.IsDone);
        rt.Tick(0.02);
        Assert.Equal(stoppedAt, a.Transform.LocalPosition);
        Assert.Equal(rt.Clock.FrameCount, waiter.ResumedFrame);   // a killed tween no longer holds its waiter

        // Killing the object with completion finishes the colour tween at once.
        Assert.Equal(1, a.KillTweens(complete: true));
        Assert.Equal(0f, tint.Color.A);
        // Only the fade reports completion: moveA was killed without completing, so its callback
        // stays silent.
        Assert.Equal(new[] { "fadeA" }, calls);
        Assert.Equal(0, a.KillTweens(complete: true));

        while (!moveB.IsDone) rt.Tick(0.02);
        Assert.Equal(new Vector3(0, 10, 0), b.Transform.LocalPosition);
        Assert.Equal(new[] { "fadeA", "moveB" }, calls);
        Assert.Equal(stoppedAt, a.Transform.LocalPosition);
    }

    [Fact]
    public void A_time_scale_of_0_freezes_tweens_and_they_go_on_from_where_they_were()
    {
        using var rt = new Runtime();
        var go = new GameObject("x");
        var tween = go.Transform.LocalMoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        for (var i = 0; i < 10; i++) rt.Tick(0.02);
        var held = go.Transform.LocalPosition;
        rt.Clock.TimeScale = 0;
        for (var i = 0; i < 100; i++) rt.Tick(0.02);
        Assert.Equal(held, go.Transform.LocalPosition);
        Assert.False(tween.IsDone);
        rt.Clock.TimeScale = 1;
        // Ten ticks used 0.2 s of the 0.5 s before the freeze, so the remaining 0.3 s takes 0.3 /
        // 0.02 = 15 frames. Had the 100 frozen ticks counted, the tween would already be over.
        var frames = 0;
        while (!tween.IsDone) { rt.Tick(0.02); frames++; }
        Assert.Equal(15, frames);
        Assert.Equal(new Vector3(1, 0, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_without_calling_back()
    {
        using var rt = new Runtime();
        var go = new GameObject("x");
        var called = false;
        var tween = go.Transform.ScaleTo(3f, 1f).OnComplete(() => called = true);
        rt.Tick(0.1);
        go.Destroy();
        rt.Tick(0.1);
        // Runs 2 s more, well past the 1 s duration, so a tween that had outlived its object would
        // have had time to call back.
        for (var i = 0; i < 20; i++) rt.Tick(0.1);
        Assert.True(tween.IsKilled);
        Assert.False(called);
        Assert.Equal(0, rt.GetOrAddSystem<TweenSystem>().RunningCount);
    }

    [Fact]
    public void A_punch_swings_to_both_sides_shrinking_and_a_tween_made_in_a_callback_starts_next_frame()
    {
        using var rt = new Runtime();
        var go = new GameObject("x");
        var xs = new List<float>();
        Tween? second = null;
        go.Transform.PunchPosition(new Vector3(40, 0, 0), 0.3f)
            .OnComplete(() => second = go.Transform.LocalMoveTo(new Vector3(0, 1, 0), 0.1f));
        // 0.3 s at 60 fps is 18 frames, so the last sample is the frame on which the punch
        // completes and its callback creates the second tween.
        for (var i = 0; i < 18; i++) { rt.Tick(1 / 60.0); xs.Add(go.Transform.LocalPosition.X); }
        Assert.Equal(0f, xs[^1]);
        Assert.InRange(xs.Max(), 30f, 40f);
        Assert.True(xs.Min() < -15f);
        // Compares the highest point of the first 4 frames with the lowest of the last 6 to show
        // that the swing dies down.
        Assert.True(xs.Take(4).Max() > Math.Abs(xs.Skip(12).Min()));
        Assert.NotNull(second);
        // Still 0 although it was made during a tick: the frame that creates a tween does not
        // advance it, the next one does.
        Assert.Equal(0d, second!.Elapsed);
        rt.Tick(1 / 60.0);
        Assert.True(second.Elapsed > 0);
    }
}
