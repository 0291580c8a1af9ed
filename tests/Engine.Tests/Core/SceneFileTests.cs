// Scene and template files: building, references, held background loads, and the errors a broken file gives.
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// Exercises the loading of scene and template JSON through a fresh `TestWorld` per test, checking
/// the objects built, the references between them and the messages of refused files. Scene text
/// goes in directly through `w.LoadScene`, while templates, background scenes and plain resources
/// are first written to a folder from `NewResourceFolder`, which is then handed to the world. The
/// `Linker` and `Finder` components at the end serve as probes: `Linker` has fields for the loader
/// to fill, and both record in `Awake` what they could see at that moment. Tests that use resources
/// must write their files before loading them, and read the probes only after the scene or copy
/// exists.
/// </summary>
public class SceneFileTests
{
    /// <summary>
    /// Canvas_BG points at Parant and Depth1, which come after it, so its references can be
    /// resolved only once the later entries exist. Depth1 is inactive yet carries a component with
    /// count 7, which separates setting fields from waking.
    /// </summary>
    private const string Scene = """
    { "objects": [
        { "name": "Canvas_BG", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "size": [1080, 1920] },
          "components": [ { "type": "Linker", "target": { "ref": "Canvas_BG/Parant/Depth1" }, "count": 3, "speed": 1.5,
                            "label": "hello", "mode": "Fast", "tint": "#FF000080", "points": [[1, 2], [3, 4]],
                            "others": [ { "ref": "Canvas_BG/Parant" } ], "settings": { "volume": 0.25, "names": ["a", "b"] } } ] },
        { "name": "Parant", "parent": "Canvas_BG", "tag": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] } },
        { "name": "Depth1", "parent": "Canvas_BG/Parant", "active": false, "position": [10, 20], "rotation": 90, "scale": 2,
          "components": [ { "type": "Linker", "count": 7 } ] }
    ] }
    """;

    [Fact]
    public void A_scene_file_builds_objects_with_their_values_and_references()
    {
        using var w = new TestWorld();
        w.LoadScene(Scene);
        var root = w.Find("Canvas_BG");
        var linker = root.GetComponent<Linker>()!;
        var depth1 = root.FindPath("Parant/Depth1")!;
        Assert.Same(depth1, linker.target);
        Assert.Equal(3, linker.count);
        Assert.Equal(1.5f, linker.speed);
        Assert.Equal("hello", linker.label);
        Assert.Equal(LinkMode.Fast, linker.mode);
        // The colour text is read as RRGGBBAA: FF gives red 1, 00 gives green and blue 0, and 80
        // is 128 of 255, an alpha of about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), linker.tint);
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, linker.points);
        // `Single` throws unless the list has exactly one entry, so this also checks that nothing
        // was added twice.
        Assert.Same(root.FindChild("Parant"), linker.others.Single());
        Assert.Equal(0.25f, linker.settings.volume);
        Assert.Equal(new[] { "a", "b" }, linker.settings.names);
        Assert.Equal("Panel", root.FindChild("Parant")!.Tag);
        Assert.False(depth1.ActiveSelf);
        // A single number for rotation is a turn about Z. The comparison rounds to 3 decimals
        // because the angle may not come back as exactly 90.
        Assert.Equal(90f, depth1.Transform.LocalEulerAngles.Z, 3);
        // A single number for scale fills all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), depth1.Transform.LocalScale);
        // Depth1 has no rect entry of its own but sits under objects that do. The cast throws if
        // it was given a plain transform, and its two-number position must land in the anchored
        // position.
        Assert.Equal(new Vector2(10, 20), ((RectTransform)depth1.Transform).AnchoredPosition);
        // The inactive object's component was built and its fields set, but it has not woken.
        Assert.Equal(7, depth1.GetComponent<Linker>()!.count);
        Assert.False(depth1.GetComponent<Linker>()!.awoken);
        Assert.True(linker.awoken);
    }

    /// <summary>
    /// Guards the order of set first, wake second, for a reference to an object further down the
    /// file.
    /// </summary>
    [Fact]
    public void Awake_sees_every_field_of_the_file_already_set()
    {
        using var w = new TestWorld();
        w.LoadScene(Scene);
        // `Linker.Awake` copies the name of its target. Had it run before references were
        // resolved, the target would be null and so would this name.
        Assert.Equal("Depth1", w.Find("Canvas_BG").GetComponent<Linker>()!.targetNameAtAwake);
    }

    /// <summary>
    /// Early is the first entry, so its `Awake` finds Later only if the whole file is built before
    /// any component wakes. Hidden is not marked inactive itself; its parent Off is, and that is
    /// enough to keep it out of a lookup by name.
    /// </summary>
    [Fact]
    public void Awake_finds_by_name_objects_that_come_later_in_the_file_but_not_inactive_ones()
    {
        using var w = new TestWorld();
        w.LoadScene("""
        { "objects": [
            { "name": "Early", "components": [ { "type": "Finder" } ] },
            { "name": "Canvas" }, { "name": "Later", "parent": "Canvas" },
            { "name": "Off", "active": false }, { "name": "Hidden", "parent": "Off" }
        ] }
        """);
        var finder = w.Find("Early").GetComponent<Finder>()!;
        Assert.NotNull(finder.later);
        Assert.Null(finder.hidden);
    }

    /// <summary>
    /// Each row gives the file text, the object path expected in the message and a part of the
    /// reason. The path is null for text that isn't JSON, since there is no object to name. An
    /// unknown object key is reported by index, as objects[0], and a missing parent still appears
    /// in the path, as Z/A.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "A", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Linker", "nope": 1 } ] } ] }""", "A", "has no field 'nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Linker", "count": "three" } ] } ] }""", "A", "expected a number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Linker", "count": 2.5 } ] } ] }""", "A", "whole number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Linker", "target": { "ref": "A/B" } } ] } ] }""", "A", "reference 'A/B' resolves to nothing")]
    [InlineData("""{ "objects": [ { "name": "A", "parent": "Z" } ] }""", "Z/A", "parent 'Z' is not an earlier entry")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": 1 } ] }""", "objects[0]", "unknown object key 'colour'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Linker", "mode": "Sideways" } ] } ] }""", "A", "is not a LinkMode")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [1] } ] }""", "A", "array of 3 numbers")]
    [InlineData("""{ "objects": [ """, null, "not valid JSON")]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "B", "parent": "A" }, { "name": "B", "parent": "A" } ] }""", "A/B", "two siblings have this name")]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "A" } ] }""", "A", "two siblings have this name")]
    public void A_broken_file_fails_with_the_file_the_object_path_and_the_reason(string json, string? path, string reason)
    {
        using var w = new TestWorld();
        var e = Assert.Throws<SceneFileException>(() => w.LoadScene(json, "broken"));
        Assert.StartsWith("broken.scene.json: ", e.Message);
        // The colons on both sides make the path match as a whole part of the message. A bare "A"
        // could match a letter anywhere in it.
        if (path != null) Assert.Contains($": {path}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// References in a template are paths within the template, so every copy has to turn them into
    /// its own objects. Two copies under one holder show a link that leads to the wrong one.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_point_at_their_own_children()
    {
        var dir = NewResourceFolder();
        File.WriteAllText(Path.Combine(dir, "Prefabs", "Row.template.json"), """
        { "objects": [
            { "name": "Row", "components": [ { "type": "Linker", "target": { "ref": "Row/Label" }, "others": [ { "ref": "Row" } ] } ] },
            { "name": "Label", "parent": "Row" }
        ] }
        """);
        using var w = new TestWorld([dir]);
        // The resource name leaves out both the folder root and the .template.json ending:
        // Prefabs/Row stands for Prefabs/Row.template.json in the given folder.
        var template = w.Runtime.Resources.Load<Template>("Prefabs/Row")!;
        var holder = new GameObject("Holder");
        var a = template.Instantiate(holder)!;
        var b = template.Instantiate(holder)!;
        // The checks on both `a` and `b` are needed: if all copies shared one target, at least one
        // of the two would fail.
        Assert.Same(a.FindChild("Label"), a.GetComponent<Linker>()!.target);
        Assert.Same(b.FindChild("Label"), b.GetComponent<Linker>()!.target);
        Assert.Same(b, b.GetComponent<Linker>()!.others[0]);
        Assert.True(a.GetComponent<Linker>()!.awoken);

        // A copy of a live object remaps the same way, and does not share its lists.
        var c = Objects.Instantiate(a, holder);
        // `a` already points at live objects rather than at paths, so copying it has to swap a's
        // Label for c's Label.
        Assert.Same(c.FindChild("Label"), c.GetComponent<Linker>()!.target);
        Assert.Same(c, c.GetComponent<Linker>()!.others[0]);
        // With a shared list, adding to the copy's `others` would change the source object too.
        Assert.NotSame(a.GetComponent<Linker>()!.others, c.GetComponent<Linker>()!.others);
    }

    /// <summary>
    /// Covers the ways a scene can change a template instance: from the entry that places it, and
    /// from a separate override entry that addresses a child by path.
    /// </summary>
    [Fact]
    public void A_scene_uses_a_template_by_reference_and_can_override_inside_it()
    {
        var dir = NewResourceFolder();
        File.WriteAllText(Path.Combine(dir, "Prefabs", "Key.template.json"), """
        { "objects": [ { "name": "Key", "components": [ { "type": "Linker", "count": 1 } ] }, { "name": "Glow", "parent": "Key", "active": false } ] }
        """);
        using var w = new TestWorld([dir]);
        // Key1 and Key2 come from one template but are changed differently: Key1 gets a position
        // and count 5, while only Key2 has its Glow switched on. Whatever leaks from one instance
        // to the other shows up below.
        w.LoadScene("""
        { "objects": [
            { "name": "Pad", "components": [ { "type": "Linker", "target": { "ref": "Pad/Key2" } } ] },
            { "name": "Key1", "parent": "Pad", "template": "Prefabs/Key", "position": [1, 0, 0], "components": [ { "type": "Linker", "count": 5 } ] },
            { "name": "Key2", "parent": "Pad", "template": "Prefabs/Key" },
            { "path": "Pad/Key2/Glow", "override": true, "active": true },
            { "name": "Panel", "components": [ { "type": "Linker", "target": { "ref": "Pad/Key1" }, "others": [ { "ref": "Pad/Key2/Glow" } ] } ] }
        ] }
        """);
        var pad = w.Find("Pad");
        // A reference may name a template instance itself, not only the objects inside it.
        var panel = w.Find("Panel").GetComponent<Linker>()!;
        Assert.Same(pad.FindChild("Key1"), panel.target);
        Assert.Same(pad.FindPath("Key2/Glow"), panel.others.Single());
        Assert.Equal(5, pad.FindChild("Key1")!.GetComponent<Linker>()!.count);
        Assert.Equal(1, pad.FindChild("Key2")!.GetComponent<Linker>()!.count);
        // The template already has a `Linker`, so the one listed in the Key1 entry must set fields
        // on it. A second `Linker` would make this fail even though a count of 5 might still be
        // found.
        Assert.Single(pad.FindChild("Key1")!.GetComponents<Linker>());
        Assert.Equal(new Vector3(1, 0, 0), pad.FindChild("Key1")!.Transform.LocalPosition);
        // The template's own inactive setting survives in Key1, because the override path names
        // Key2 alone.
        Assert.False(pad.FindPath("Key1/Glow")!.ActiveSelf);
        Assert.True(pad.FindPath("Key2/Glow")!.ActiveSelf);
        Assert.Same(pad.FindChild("Key2"), pad.GetComponent<Linker>()!.target); // a reference may name a template's copy
    }

    /// <summary>
    /// The two files fail at different moments. Bad loads as a template and fails only when
    /// instantiated, as its reference is resolved then; Two is refused at load because A and B are
    /// both roots.
    /// </summary>
    [Fact]
    public void A_template_that_fails_to_load_gives_nothing_and_a_log_line()
    {
        var dir = NewResourceFolder();
        File.WriteAllText(Path.Combine(dir, "Prefabs", "Bad.template.json"), """
        { "objects": [ { "name": "Bad", "components": [ { "type": "Linker", "target": { "ref": "Bad/Missing" } } ] } ] }
        """);
        File.WriteAllText(Path.Combine(dir, "Prefabs", "Two.template.json"), """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""");
        using var w = new TestWorld([dir]);
        var bad = w.Runtime.Resources.Load<Template>("Prefabs/Bad")!;
        // Failure here is a null result plus a log line, unlike a broken scene passed to
        // `w.LoadScene`, which throws.
        Assert.Null(bad.Instantiate());
        Assert.True(w.Runtime.Log.Contains("Bad.template.json"));
        Assert.Null(w.Runtime.Resources.Load<Template>("Prefabs/Two")); // two roots: not a template
        Assert.True(w.Runtime.Log.Contains("exactly one root"));
        // No active object named Bad may be left behind by the failed attempt.
        Assert.Null(GameObject.Find("Bad"));
    }

    /// <summary>
    /// Paths identify objects, so two siblings with one name would make a reference ambiguous. The
    /// rule is checked within a template and across the border between a template and the scene
    /// that uses it.
    /// </summary>
    [Fact]
    public void Siblings_of_the_same_name_are_refused_in_a_template_and_beside_a_template_child()
    {
        var dir = NewResourceFolder();
        File.WriteAllText(Path.Combine(dir, "Prefabs", "Twins.template.json"), """
        { "objects": [ { "name": "Twins" }, { "name": "Kid", "parent": "Twins" }, { "name": "Kid", "parent": "Twins" } ] }
        """);
        File.WriteAllText(Path.Combine(dir, "Prefabs", "Key.template.json"), """
        { "objects": [ { "name": "Key" }, { "name": "Glow", "parent": "Key" } ] }
        """);
        using var w = new TestWorld([dir]);
        Assert.Null(w.Runtime.Resources.Load<Template>("Prefabs/Twins"));
        Assert.True(w.Runtime.Log.Contains("Twins.template.json: Twins/Kid: two siblings have this name"));

        // A file that adds a child named like one its template already made names two objects with one path.
        var e = Assert.Throws<SceneFileException>(() => w.LoadScene("""
        { "objects": [ { "name": "Pad" }, { "name": "K", "parent": "Pad", "template": "Prefabs/Key" }, { "name": "Glow", "parent": "Pad/K" } ] }
        """, "pad"));
        // The exception carries the file and the object path as separate values too, so callers
        // need not take the message apart.
        Assert.Equal("pad.scene.json", e.File);
        Assert.Equal("Pad/K/Glow", e.ObjectPath);
        Assert.Contains("two siblings have this name", e.Message);
    }

    /// <summary>
    /// Follows one load through its two phases: reading up to 0.9 while the old scene stays active,
    /// then the switch to the new scene in a single frame once activation is allowed.
    /// </summary>
    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var dir = NewResourceFolder();
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        File.WriteAllText(Path.Combine(dir, "Scenes", "SplashScene.scene.json"), """{ "objects": [ { "name": "Title", "components": [ { "type": "Linker" } ] } ] }""");
        using var w = new TestWorld([dir]);
        w.LoadScene("""{ "objects": [ { "name": "Intro" } ] }""", "intro");
        var op = w.Runtime.Scenes.LoadSceneAsync("SplashScene");
        // The file is read on a worker thread, which a busy machine may start late: wait for it, within a bound.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each pass runs one engine frame, so progress can move on, and sleeps briefly to give the
        // worker time. After 20 seconds the loop ends anyway and the next check fails instead of
        // the test hanging.
        while (op.Progress < 0.9f && clock.Elapsed < TimeSpan.FromSeconds(20)) { w.Frames(1); Thread.Sleep(1); }
        Assert.Equal(0.9f, op.Progress);
        // Five further frames show that the load really holds and was not merely caught on its way
        // to completion.
        w.Frames(5);
        Assert.False(op.IsDone);
        Assert.Equal("intro", w.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Intro"));
        op.AllowSceneActivation = true;
        // One frame is enough to finish the load, replace the active scene, remove Intro and wake
        // the new components.
        w.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("SplashScene", w.Runtime.Scenes.ActiveScene.Name);
        Assert.Null(GameObject.Find("Intro"));
        Assert.True(w.Find("Title").GetComponent<Linker>()!.awoken);
    }

    /// <summary>
    /// A missing scene does not throw. The operation still completes, with the reason in `Failed`,
    /// and the current scene stays active, so a caller has to look at `Failed` as well as `IsDone`.
    /// </summary>
    [Fact]
    public void Loading_a_missing_scene_logs_and_completes_with_the_reason()
    {
        using var w = new TestWorld();
        w.LoadScene("""{ "objects": [ { "name": "Stay" } ] }""", "here");
        var op = w.Runtime.Scenes.LoadScene("Nowhere");
        w.Frames(1);
        Assert.True(op.IsDone);
        Assert.Contains("Nowhere", op.Failed);
        Assert.Equal("here", w.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Resources_load_without_extension_accept_backslashes_and_list_a_folder_in_file_name_order()
    {
        var dir = NewResourceFolder();
        var folder = Path.Combine(dir, "Sounds", "keypad", "number");
        Directory.CreateDirectory(folder);
        // The files are created in reverse of the expected order, so a listing by creation time
        // would fail the last check. The file in the inner folder would sort first if subfolders
        // were included.
        foreach (var name in new[] { "10_ten", "02_two", "01_one" }) File.WriteAllText(Path.Combine(folder, name + ".txt"), name);
        Directory.CreateDirectory(Path.Combine(folder, "inner"));
        File.WriteAllText(Path.Combine(folder, "inner", "00_deeper.txt"), "x");
        using var w = new TestWorld([dir]);
        Assert.Equal("02_two", w.Runtime.Resources.Load<TextAsset>("Sounds\\keypad\\number\\02_two")!.Text);
        Assert.True(w.Runtime.Resources.Exists("Sounds/keypad/number/01_one"));
        Assert.False(w.Runtime.Resources.Exists("Sounds/keypad/number/03_three"));
        Assert.Equal(new[] { "01_one", "02_two", "10_ten" }, w.Runtime.Resources.LoadAll<TextAsset>("Sounds/keypad/number").Select(a => a.Name));
    }

    /// <summary>
    /// A new Guid in the name keeps tests from seeing each other's files. Prefabs is created here
    /// because `File.WriteAllText` does not create folders; a test that needs another folder makes
    /// it itself.
    /// </summary>
    private static string NewResourceFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", "res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Prefabs"));
        return dir;
    }
}

/// <summary>
/// Slow is the default value of a field of this type, so the scene uses Fast: reading Fast back
/// proves that the text was parsed.
/// </summary>
public enum LinkMode { Slow, Fast }

/// <summary>Looks objects up by name while waking.</summary>
public sealed class Finder : Component
{
    /// <summary>
    /// Both fields stay null when the lookup finds nothing, which is the expected end for `hidden`.
    /// </summary>
    public GameObject? later;
    public GameObject? hidden;

    protected override void Awake()
    {
        later = GameObject.Find("Later");
        hidden = GameObject.Find("Hidden");
    }
}

/// <summary>
/// A plain class rather than a component, filled from a nested JSON object, including a list inside
/// it.
/// </summary>
public sealed class LinkSettings
{
    public float volume;
    public List<string> names = new();
}

/// <summary>A component with one field of each kind a scene file can set.</summary>
public sealed class Linker : Component
{
    public GameObject? target;
    /// <summary>
    /// Being an int, it accepts 3 from a file but refuses 2.5 and "three", each with its own
    /// message.
    /// </summary>
    public int count;
    public float speed;
    public string label = "";
    public LinkMode mode;
    /// <summary>
    /// Starts as white, so the half-transparent red read in the scene test can only have come from
    /// the file.
    /// </summary>
    [SerializeField] private Color tintValue = Color.White;
    public Vector2[] points = [];
    /// <summary>
    /// Holds references inside a list, which must be resolved and remapped entry by entry just like
    /// `target`.
    /// </summary>
    public List<GameObject> others = new();
    public LinkSettings settings = new();
    public bool awoken;
    /// <summary>
    /// Remains null if the component wakes without a target, or does not wake at all.
    /// </summary>
    public string? targetNameAtAwake;

    // A property named as the app's components name theirs (camelCase), which scene files must reach the same way.
#pragma warning disable IDE1006
    public Color tint { get => tintValue; set => tintValue = value; }
#pragma warning restore IDE1006

    /// <summary>
    /// Only records state. A test can then tell later whether waking happened and whether `target`
    /// was set by then.
    /// </summary>
    protected override void Awake()
    {
        awoken = true;
        targetNameAtAwake = target?.Name;
    }
}
