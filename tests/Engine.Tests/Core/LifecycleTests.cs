// Lifecycle order, activation, deferred destruction and look-ups by name.
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// Pins down when component callbacks run and when objects appear, switch off and die. Most tests
/// attach a Recorder, which appends each callback to its journal under its label, then step frames
/// and compare the journal with the expected order. Activation takes effect at once, Start waits
/// for a frame, and destruction waits for the end of one. The remaining tests cover finding
/// objects, surviving a scene load and the rule against parent cycles.
/// </summary>
public class LifecycleTests
{
    [Fact]
    public void A_component_runs_awake_enable_start_update_late_then_disable_destroy_in_order()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent when the object is active, before any frame;
        // Start does not.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.journal);
        w.Frames(2);
        // Destroyed between frames, the object still gets one full frame. That is why the journal
        // has three Update and LateUpdate pairs: two from the first frames and one from the frame
        // that removes it.
        go.Destroy();
        Assert.True(go.IsAlive()); // destruction waits for the end of the frame
        w.Frames(1);
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate",
            "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy",
        }, r.journal);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_waits_for_activation()
    {
        using var w = new TestWorld();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child itself was never switched off; it is inactive through its parent, which is
        // enough to hold back even Awake.
        var child = new GameObject("child", parent);
        var r = child.AddComponent<Recorder>();
        w.Frames(3);
        Assert.Empty(r.journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Reactivating the parent wakes the child immediately, without waiting for a frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.journal);
        w.Frames(1);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, r.journal);

        parent.SetActive(false);
        Assert.Equal("r.OnDisable", r.journal[^1]);
        parent.SetActive(true);
        Assert.Equal("r.OnEnable", r.journal[^1]); // Awake and Start run once only
        // Checks that the entry occurs exactly once in the journal, so a second Awake on
        // reactivation would fail here.
        Assert.Single(r.journal, "r.Awake");
        w.Frames(1);
        Assert.Single(r.journal, "r.Start");
    }

    [Fact]
    public void An_object_destroyed_during_its_own_update_finishes_the_frame_then_goes()
    {
        using var w = new TestWorld();
        var go = new GameObject("self-destruct");
        var r = go.AddComponent<Recorder>();
        var other = new GameObject("other").AddComponent<Recorder>();
        // The label changes after Awake and OnEnable were recorded, so those entries carry the old
        // prefix and later ones begin with "o.".
        other.label = "o";
        r.onUpdate = me => me.GameObject.Destroy();
        w.Frames(1);
        Assert.False(go.IsAlive());
        // LateUpdate still follows the Update that asked for destruction; OnDisable and OnDestroy
        // come after it, at the end of the same frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, r.journal);
        w.Frames(1);
        Assert.Equal(2, other.journal.Count(j => j == "o.Update"));
        // The first four entries end with the one expected Update, so any later match would mean
        // the dead component was updated again.
        Assert.DoesNotContain("r.Update", r.journal.Skip(4));
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame()
    {
        using var w = new TestWorld();
        var go = new GameObject("spawner");
        Recorder? late = null;
        // The ??= creates the object in the first Update only; otherwise a new one would appear
        // every frame and replace the one under test.
        go.AddComponent<Recorder>().onUpdate = _ => late ??= new GameObject("late").AddComponent<Recorder>();
        w.Frames(1);
        Assert.NotNull(late);
        // Awake and OnEnable run even in the middle of an update, but Start and the first Update
        // wait, so a newcomer does not join a frame already under way.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, late!.journal);
        w.Frames(1);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, late.journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_object()
    {
        using var w = new TestWorld();
        var r = new GameObject("a").AddComponent<Recorder>();
        w.Frames(1);
        r.Enabled = false;
        // Counted after disabling, because setting Enabled records OnDisable right away. Two more
        // frames must then add nothing.
        var before = r.journal.Count;
        w.Frames(2);
        Assert.Equal(before, r.journal.Count);
        Assert.Equal("r.OnDisable", r.journal[^1]);
        Assert.True(r.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_their_steps()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        var r = child.AddComponent<Recorder>();
        // The step never finishes by itself, so IsDone can become true here only because its owner
        // was destroyed along with the parent.
        var step = r.StartStep(Forever());
        parent.Destroy();
        w.Frames(1);
        Assert.False(child.IsAlive());
        Assert.True(step.IsDone);
        Assert.Contains("r.OnDestroy", r.journal);
        Assert.Null(GameObject.Find("c"));
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Two kinds of look-up differ on inactive objects: the global Find skips them, while
    /// FindChild, called on a known parent, still returns them. Switching off a parent also hides
    /// its descendants from Find, as the last assertion shows with Depth1.
    /// </summary>
    [Fact]
    public void Find_sees_only_active_objects_by_name_or_path_and_children_by_index_name_and_path()
    {
        using var w = new TestWorld();
        var root = new GameObject("Canvas_BG");
        var a = new GameObject("Parant", root);
        var b = new GameObject("Depth1", a);
        var hidden = new GameObject("Hidden", root);
        hidden.SetActive(false);
        var tagged = new GameObject("T") { Tag = "PopUp" };

        Assert.Same(b, GameObject.Find("Depth1"));
        Assert.Same(b, GameObject.Find("Canvas_BG/Parant/Depth1"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(hidden, root.FindChild("Hidden"));
        Assert.Same(b, root.FindPath("Parant/Depth1"));
        Assert.Same(a, root.GetChild(0));
        Assert.Same(tagged, GameObject.FindWithTag("PopUp"));
        a.SetActive(false);
        Assert.Null(GameObject.Find("Depth1"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_single_scene_load()
    {
        using var w = new TestWorld();
        w.LoadScene("""{ "objects": [ { "name": "First" } ] }""", "one");
        var kept = new GameObject("Kept");
        // The mark must be set before the next load, which destroys the unmarked First.
        kept.DontDestroyOnLoad();
        var first = w.Find("First");
        w.LoadScene("""{ "objects": [ { "name": "Second" } ] }""", "two");
        Assert.False(first.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.NotNull(GameObject.Find("Kept"));
        Assert.Equal("two", w.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_parent_cannot_become_its_own_descendant()
    {
        using var w = new TestWorld();
        var a = new GameObject("a");
        var b = new GameObject("b", a);
        // b is already under a, so putting a under b would close a loop that a walk up the parents
        // could not leave. The call must throw.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
