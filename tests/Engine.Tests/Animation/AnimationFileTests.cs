// Clip and controller files loaded as resources: clips by path, sprite swaps, and broken files as log lines.
using Engine.Animation;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>
/// Runs a real Runtime over a resource folder written to disk, so a clip or controller goes through
/// file lookup, parsing and playback. xUnit makes a new instance for each test case, so the
/// constructor and Dispose bracket each one, and the GUID in the folder name keeps the cases apart.
/// </summary>
public sealed class AnimationFileTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "chimecall-anim-" + Guid.NewGuid().ToString("N"));

    public AnimationFileTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Anim"));
        Directory.CreateDirectory(Path.Combine(root, "Pics"));
        // Only the red byte differs between the two pictures. The tests tell them apart by sprite
        // name, which is the last part of the path: "Pics/open" loads as "open".
        foreach (var (name, r) in new[] { ("open", 255), ("shut", 0) })
        {
            var rgba = new byte[4 * 4 * 4];
            for (var i = 0; i < rgba.Length; i += 4) { rgba[i] = (byte)r; rgba[i + 3] = 255; }
            File.WriteAllBytes(Path.Combine(root, "Pics", name + ".png"), PictureCodec.EncodePng(rgba, 4, 4));
        }
        // Paths inside the files carry no extension, as in Load: "Anim/blink" finds
        // blink.anim.json and "Pics/open" finds open.png.
        File.WriteAllText(Path.Combine(root, "Anim", "blink.anim.json"), """
            { "length": 1, "tracks": [ { "path": "Face", "property": "sprite",
                "keys": [ { "time": 0, "value": "Pics/open" }, { "time": 0.5, "value": "Pics/shut" } ] } ] }
            """);
        File.WriteAllText(Path.Combine(root, "Anim", "buddy.controller.json"), """
            { "states": [ { "name": "blink", "clip": "Anim/blink", "loop": true } ] }
            """);
        File.WriteAllText(Path.Combine(root, "Anim", "broken.controller.json"), """
            { "states": [ { "name": "a", "clip": "Anim/missing" } ] }
            """);
        File.WriteAllText(Path.Combine(root, "Anim", "bad.anim.json"), """{ "tracks": [ { "property": "wobble", "keys": [] } ] }""");
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // here is dropped.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void A_controller_file_finds_its_clips_and_a_clip_swaps_sprites_on_a_child()
    {
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [root] });
        var controller = rt.Resources.Load<AnimatorController>("Anim/buddy");
        Assert.NotNull(controller);
        // The file sets no defaultState, so its only state becomes the default.
        Assert.Equal("blink", controller!.DefaultState);
        Assert.Equal(1f, controller.FindState("blink")!.Length);

        var face = Blink(rt, controller);
        // Blink has ticked 0.6 s; these two ticks make 1.1 s, past the end of the 1 s clip and
        // back before the 0.5 s key.
        rt.Tick(0.25);
        rt.Tick(0.25);
        Assert.Equal("open", face.Sprite?.Name);   // looped round
    }

    /// <summary>Plays the blink on a fresh object with a "Face" child, through its first half: the eyes open, then shut.</summary>
    private static SpriteRenderer Blink(Runtime rt, AnimatorController controller)
    {
        var go = new GameObject("buddy");
        var face = new GameObject("Face", go).AddComponent<SpriteRenderer>();
        go.AddComponent<Animator>().Controller = controller;
        rt.Tick(0.1);
        Assert.Equal("open", face.Sprite?.Name);
        // The ticks now add up to 0.6 s, past the key at 0.5 s that swaps in "shut".
        rt.Tick(0.25);
        rt.Tick(0.25);
        Assert.Equal("shut", face.Sprite?.Name);
        return face;
    }

    [Fact]
    public void A_controller_from_another_source_swaps_in_the_pictures_of_that_source()
    {
        // The runtime's own resources hold nothing; the controller and its pictures come from a second store, as from a bundle.
        var empty = Path.Combine(root, "empty");
        // The folder lies under root, so Dispose removes it too.
        Directory.CreateDirectory(empty);
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [empty] });
        var bundle = new ResourceStore(rt, [root]);
        var controller = bundle.Load<AnimatorController>("Anim/buddy");
        Assert.Same(bundle, controller!.Source);
        Blink(rt, controller);
        Assert.False(rt.Log.Contains("not found"));
    }

    /// <summary>
    /// Each case gives a path, the type to load it as and a piece of the expected log line. A
    /// missing clip makes the whole controller load as null, without an exception.
    /// </summary>
    [Theory]
    [InlineData("Anim/broken", typeof(AnimatorController), "clip 'Anim/missing' not found")]
    [InlineData("Anim/bad", typeof(AnimationClip), "unknown property 'wobble'")]
    public void A_broken_file_loads_as_nothing_and_says_why_in_the_log(string path, Type type, string reason)
    {
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [root] });
        Assert.Null(rt.Resources.Load(path, type));
        Assert.True(rt.Log.Contains(reason));
    }
}
