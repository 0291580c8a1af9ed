// Timed steps: waits, cancellation, end-of-frame order and awaitable continuations.
using System.Collections;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// Checks when timed steps and awaited delays resume, in which order, and how they end. Most tests
/// start an iterator on a probe component, or an async routine on the engine's synchronization
/// context, then advance the world by frames, seconds or ticks and compare a log list with the
/// expected order. Nothing moves between those calls, so the exact frame of each resume can be
/// checked. Async routines have to start with the engine's context current, because that is what
/// their awaits capture.
/// </summary>
public class StepTests
{
    /// <summary>
    /// Logs each resume with the type name of the wait that ended. With waits of null and null the
    /// log becomes begin, after null, after null, end, and the last two entries are added in the
    /// same resume.
    /// </summary>
    private static IEnumerator Record(List<string> log, params object?[] waits)
    {
        log.Add("begin");
        foreach (var wait in waits)
        {
            yield return wait;
            log.Add("after " + (wait?.GetType().Name ?? "null"));
        }
        log.Add("end");
    }

    [Fact]
    public void A_step_runs_to_its_first_wait_at_once_and_resumes_once_per_frame()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<StepRunnerProbe>();
        var step = host.StartStep(Record(log, null, null));
        // Nothing has advanced yet, so "begin" shows that `StartStep` itself runs the routine up
        // to its first wait.
        Assert.Equal(new[] { "begin" }, log);
        w.Frames(1);
        Assert.Equal(2, log.Count);
        w.Frames(1);
        Assert.True(step.IsDone);
        Assert.False(step.WasStopped);
        Assert.Equal("end", log[^1]);
    }

    /// <summary>
    /// A test frame lasts 1/60 second, so 1.0 needs 60 frames and 0.5 needs 30. A wait of 0.01 is
    /// shorter than a frame but still takes one.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(0.01, 1)]
    public void Waiting_seconds_resumes_on_the_frame_that_reaches_the_time(double seconds, int frames)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        new GameObject("h").AddComponent<StepRunnerProbe>().StartStep(Record(log, new WaitSeconds((float)seconds)));
        // Stops one frame short to show that the wait does not end early; for the 0.01 case this
        // runs no frames at all.
        w.Frames(frames - 1);
        Assert.DoesNotContain("end", log);
        w.Frames(1);
        Assert.Contains("end", log);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_real_time_waits()
    {
        using var w = new TestWorld();
        var scaled = new List<string>();
        var real = new List<string>();
        var h = new GameObject("h").AddComponent<StepRunnerProbe>();
        h.StartStep(Record(scaled, new WaitSeconds(0.5f)));
        h.StartStep(Record(real, new WaitRealSeconds(0.5f)));
        // Both waits have already started when time is stopped, so this checks that running waits
        // follow the scale as it changes.
        w.Runtime.Clock.TimeScale = 0;
        w.Seconds(1);
        Assert.DoesNotContain("end", scaled);
        Assert.Contains("end", real);
        w.Runtime.Clock.TimeScale = 1;
        // The second spent at scale zero counted for nothing, so the scaled wait still needs its
        // full 0.5 seconds; 0.6 leaves a margin.
        w.Seconds(0.6);
        Assert.Contains("end", scaled);
    }

    /// <summary>
    /// Three ways to end up with a finished step: stopping its handle, deactivating its object, and
    /// starting it on an object that is already inactive.
    /// </summary>
    [Fact]
    public void Stopping_a_handle_or_deactivating_the_object_ends_the_step()
    {
        using var w = new TestWorld();
        var h = new GameObject("h").AddComponent<StepRunnerProbe>();
        var a = h.StartStep(Record(new List<string>(), null, null, null));
        var b = h.StartStep(Record(new List<string>(), null, null, null));
        a.Stop();
        Assert.True(a.IsDone && a.WasStopped);
        h.GameObject.SetActive(false);
        Assert.True(b.IsDone && b.WasStopped);
        h.GameObject.SetActive(true);
        w.Frames(3);
        Assert.True(b.WasStopped); // steps do not come back with the object
        // A step cannot start on an inactive object; it is reported and comes back finished.
        h.GameObject.SetActive(false);
        var c = h.StartStep(Record(new List<string>(), WaitNextFrame.Instance));
        Assert.True(c.IsDone);
        Assert.True(w.Runtime.Log.Contains("step not started"));
    }

    /// <summary>
    /// The counterpart of deactivating the object: steps depend on the object being active, not on
    /// the component being enabled.
    /// </summary>
    [Fact]
    public void Disabling_only_the_component_keeps_its_steps_running()
    {
        using var w = new TestWorld();
        var h = new GameObject("h").AddComponent<StepRunnerProbe>();
        var log = new List<string>();
        var s = h.StartStep(Record(log, null, null));
        h.Enabled = false;
        w.Frames(2);
        Assert.True(s.IsDone);
        Assert.Equal("end", log[^1]);
    }

    [Fact]
    public void Waiting_on_another_step_a_condition_or_a_nested_routine_resumes_when_it_is_done()
    {
        using var w = new TestWorld();
        var h = new GameObject("h").AddComponent<StepRunnerProbe>();
        var inner = h.StartStep(Record(new List<string>(), new WaitSeconds(0.1f)));
        var flag = false;
        var log = new List<string>();
        // `Nested(log)` only creates the iterator here. Its body starts when the outer routine
        // yields it, so "nested" cannot appear in the log before the condition is true.
        h.StartStep(Record(log, inner, new WaitUntil(() => flag), Nested(log)));
        // Long enough for the inner 0.1 second wait to end and the outer routine to move on to the
        // condition, where it stays while `flag` is false.
        w.Seconds(0.2);
        Assert.Equal(new[] { "begin", "after TimedStep" }, log);
        flag = true;
        w.Frames(1);
        // The nested routine runs inline: it starts in the same frame the condition came true.
        Assert.Equal(new[] { "begin", "after TimedStep", "after WaitUntil", "nested" }, log);
        w.Frames(1);
        Assert.Equal("end", log[^1]);
    }

    /// <summary>
    /// Its one wait keeps the outer routine from finishing in the frame in which this one starts.
    /// </summary>
    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
    }

    [Fact]
    public void Frame_stages_run_update_steps_late_update_end_of_frame_then_destroys()
    {
        using var w = new TestWorld();
        var order = new List<string>();
        var probe = new GameObject("p").AddComponent<OrderProbe>();
        probe.order = order;
        // Gets the first frame over with, so that the frame measured below holds only the regular
        // stages.
        w.Frames(1); // Start
        order.Clear();
        probe.StartStep(Stages(order, probe));
        order.Clear();
        w.Frames(1);
        Assert.Equal(new[] { "Update", "step", "LateUpdate", "end of frame", "OnDestroy" }, order);
    }

    /// <summary>
    /// Waits once for the steps stage and once for the end of the same frame. The object is
    /// destroyed only after the last entry is logged, so OnDestroy can come only after it.
    /// </summary>
    private static IEnumerator Stages(List<string> order, Component probe)
    {
        yield return null;
        order.Add("step");
        yield return WaitEndOfFrame.Instance;
        order.Add("end of frame");
        probe.GameObject.Destroy();
    }

    [Fact]
    public async Task Awaited_delays_resume_on_the_engine_thread_within_frames()
    {
        using var w = new TestWorld();
        var thread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, long Frame)>();
        async Task Routine()
        {
            await w.Runtime.MainThread.Delay(0.5f);
            seen.Add((Environment.CurrentManagedThreadId, w.Runtime.Clock.FrameCount));
            await w.Runtime.MainThread.NextFrame();
            seen.Add((Environment.CurrentManagedThreadId, w.Runtime.Clock.FrameCount));
        }
        var previous = SynchronizationContext.Current;
        // The awaits inside `Routine` capture this context and so resume through the engine. The
        // old context is put back in `finally`, so the rest of the test does not run under the
        // engine's.
        SynchronizationContext.SetSynchronizationContext(w.Runtime.MainThread);
        Task task;
        try { task = Routine(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        // Half a second is 30 frames, and the delay must resume within them, while the wait for
        // the next frame that follows it must not.
        w.Seconds(0.5);
        Assert.Single(seen);
        w.Frames(1);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.Equal(thread, s.Thread));
        Assert.Equal(seen[0].Frame + 1, seen[1].Frame);
        // The routine has finished by now; awaiting it rethrows any exception it ended with.
        await task;
    }

    [Fact]
    public void A_fixed_step_wait_resumes_right_after_the_next_fixed_step_once_per_fixed_step()
    {
        using var w = new TestWorld();
        var order = new List<string>();
        var probe = new GameObject("p").AddComponent<FixedProbe>();
        probe.order = order;
        var fixedStep = w.Runtime.Clock.FixedDeltaTime;
        w.Runtime.Tick(0); // Start
        order.Clear();
        IEnumerator Routine()
        {
            // Three rounds match the three fixed steps run below: one from the two half ticks and
            // two from the double tick.
            for (var i = 0; i < 3; i++)
            {
                yield return WaitFixedStep.Instance;
                order.Add("step");
            }
        }
        probe.StartStep(Routine());
        w.Runtime.Tick(fixedStep / 2); // no fixed step in this frame: the step waits on
        Assert.Equal(new[] { "Update" }, order);
        order.Clear();
        // The two halves add up to one fixed step, so the time left over from the last tick must
        // have been carried into this one.
        w.Runtime.Tick(fixedStep / 2);
        Assert.Equal(new[] { "FixedUpdate", "step", "Update" }, order);
        order.Clear();
        w.Runtime.Tick(2 * fixedStep); // two fixed steps in one frame: one resume after each
        Assert.Equal(new[] { "FixedUpdate", "step", "FixedUpdate", "step", "Update" }, order);
    }

    /// <summary>Starts an async routine on the engine's context, as an engine callback would.</summary>
    private static Task OnEngine(TestWorld w, Func<Task> routine)
    {
        // The context needs to be set only until `routine` returns at its first unfinished await,
        // since the await has captured it by then. Restoring it in `finally` covers a routine that
        // throws directly.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(w.Runtime.MainThread);
        try { return routine(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    [Fact]
    public void Awaits_that_fall_due_in_the_same_frame_resume_in_the_order_they_were_started()
    {
        using var w = new TestWorld();
        var order = new List<string>();
        // Adds the name only after the wait has ended, so the list shows the order of resumes and
        // not of starts.
        async Task Wait(string name, Func<Task> wait)
        {
            await wait();
            order.Add(name);
        }
        var main = w.Runtime.MainThread;
        // Started in this order; "early" falls due frames before the rest, which all fall due together.
        var tasks = new[]
        {
            OnEngine(w, () => Wait("delay a", () => main.Delay(0.2f))),
            OnEngine(w, () => Wait("early", () => main.Delay(0.05f))),
            OnEngine(w, () => Wait("delay b", () => main.Delay(0.2f))),
            OnEngine(w, () => Wait("real", () => main.Delay(0.2f, realTime: true))),
            OnEngine(w, () => Wait("delay c", () => main.Delay(0.2f))),
        };
        w.Seconds(0.2);
        // "early" comes first because it is due sooner. The others share a due frame and keep
        // their start order, with the real-time delay in its place among the scaled ones rather
        // than in a group of its own.
        Assert.Equal(new[] { "early", "delay a", "delay b", "real", "delay c" }, order);

        order.Clear();
        var frameTasks = new[]
        {
            OnEngine(w, () => Wait("zero delay", () => main.Delay(0))),
            OnEngine(w, () => Wait("frame 1", () => main.NextFrame())),
            OnEngine(w, () => Wait("frame 2", () => main.NextFrame())),
            OnEngine(w, () => Wait("zero delay 2", () => main.Delay(0))),
        };
        w.Frames(1);
        // A delay of zero still waits for the next frame. Had it completed on the spot, "zero
        // delay 2" would stand before "frame 1".
        Assert.Equal(new[] { "zero delay", "frame 1", "frame 2", "zero delay 2" }, order);
        Assert.All(tasks.Concat(frameTasks), t => Assert.True(t.IsCompletedSuccessfully));
    }

    [Fact]
    public void A_cancelled_delay_or_next_frame_ends_as_cancelled_on_the_engine_thread_and_never_resumes()
    {
        using var w = new TestWorld();
        var main = w.Runtime.MainThread;
        var thread = Environment.CurrentManagedThreadId;
        var outcomes = new List<string>();
        // Catches the cancellation and notes it, with " off-thread" added if it arrives on another
        // thread, so the comparisons below fail for a wrong thread as well.
        async Task Wait(string name, Func<Task> wait)
        {
            try
            {
                await wait();
                outcomes.Add(name + " resumed");
            }
            catch (OperationCanceledException)
            {
                outcomes.Add(name + " cancelled" + (Environment.CurrentManagedThreadId == thread ? "" : " off-thread"));
            }
        }
        using var delayCancel = new CancellationTokenSource();
        using var frameCancel = new CancellationTokenSource();
        var delay = OnEngine(w, () => Wait("delay", () => main.Delay(1f, cancel: delayCancel.Token)));
        var frame = OnEngine(w, () => Wait("frame", () => main.NextFrame(frameCancel.Token)));
        // With a token that is cancelled beforehand the returned task is already cancelled,
        // without any frame being run.
        var already = main.Delay(1f, cancel: new CancellationToken(true));
        // Shares its token with "delay" but is due earlier, at 0.5 instead of 1 second. It is
        // still expected second, so cancelled waits go by start order and not by due time.
        var kept = OnEngine(w, () => Wait("kept", () => main.Delay(0.5f, cancel: delayCancel.Token)));
        Assert.True(already.IsCanceled);

        frameCancel.Cancel();
        w.Frames(1);
        Assert.Equal(new[] { "frame cancelled" }, outcomes);
        // Cancelled from another thread, the routines still go on in a frame of the engine, in start order.
        var canceller = new Thread(delayCancel.Cancel);
        canceller.Start();
        canceller.Join();
        w.Frames(1);
        Assert.Equal(new[] { "frame cancelled", "delay cancelled", "kept cancelled" }, outcomes);
        // Passes the due times of both delays. A count that stays at 3 shows that a cancelled wait
        // is gone and does not resume later.
        w.Seconds(1.5);
        Assert.Equal(3, outcomes.Count);
        // The tasks succeed although their waits were cancelled, because `Wait` handles the
        // exception itself.
        Assert.All(new[] { delay, frame, kept }, t => Assert.True(t.IsCompletedSuccessfully));
    }

    /// <summary>
    /// Adds nothing of its own; it gives the tests a component on which to call `StartStep`.
    /// </summary>
    private sealed class StepRunnerProbe : Component;

    private sealed class FixedProbe : Component
    {
        /// <summary>
        /// The test replaces this with its own list, so that entries from the probe and from the
        /// step fall into one sequence.
        /// </summary>
        public List<string> order = new();
        protected override void FixedUpdate() => order.Add("FixedUpdate");
        protected override void Update() => order.Add("Update");
    }

    /// <summary>
    /// Logs the frame stages around a step, and OnDestroy, into the list that `Stages` also writes
    /// to.
    /// </summary>
    private sealed class OrderProbe : Component
    {
        public List<string> order = new();
        protected override void Update() => order.Add("Update");
        protected override void LateUpdate() => order.Add("LateUpdate");
        protected override void OnDestroy() => order.Add("OnDestroy");
    }
}
