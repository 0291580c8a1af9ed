// Renders the talking screen at phone and tablet shapes (build/screenshots/talking/): the bear idle, poked, eating and dancing, several frames each.
using System.Security.Cryptography;
using ChimeCall.Talking;
using ChimeCall.Tests.Support;

namespace ChimeCall.Tests.Talking;

/// <summary>
/// Walks the talking screen through its modes and saves pictures under Folder for people to look
/// at. One test takes the same tour at four screen shapes and asserts little beyond each picture
/// being written and the final mode; the other poses every animator state at fixed moments and
/// fails if its pictures hardly differ. Both create their folder before the first shot.
/// </summary>
public sealed class TalkingScreenshotTests
{
    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "talking");

    /// <summary>
    /// Screenshot reports success by returning null, so anything else fails the test at that
    /// picture.
    /// </summary>
    private static void Shot(TalkingWorld w, string shape, string name) =>
        Assert.Null(w.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_{name}.png")));

    [Theory]
    [InlineData("phone", "1080x1920")]
    [InlineData("tall", "1080x2400")]
    [InlineData("tablet", "1536x2048")]
    [InlineData("landscape", "1920x1080")]
    public void The_bear_idles_reacts_eats_and_dances(string shape, string size)
    {
        Directory.CreateDirectory(Folder);
        using var w = new TalkingWorld(size);
        w.Open(dismissHint: false);
        w.World.Seconds(0.5);
        Shot(w, shape, "hint");
        w.Tap(TalkingWorld.Obj("Tutorial"));
        for (var i = 0; i < 3; i++)
        {
            w.World.Seconds(0.8);
            Shot(w, shape, $"idle_{i}");
        }
        w.Poke();
        // The reaction is random, so these file names can differ from run to run.
        var touch = w.State;
        for (var i = 0; i < 4; i++)
        {
            w.World.Seconds(0.25);
            Shot(w, shape, $"{touch}_{i}");
        }
        w.World.Seconds(1.5);
        foreach (var (button, name) in new[] { ("BtnEat", "food_group"), ("BtnDance", "music_group") })
        {
            w.Tap(TalkingWorld.Obj(button));
            w.World.Seconds(0.4);
            Shot(w, shape, name);
        }
        // The music group is still open from the loop; this tap closes it, and the pause lets the
        // bear settle before the food is chosen.
        w.Tap(TalkingWorld.Obj("BtnDance"));
        w.World.Seconds(0.6);
        w.Choose("BtnEat", "eat_01");
        for (var i = 0; i < 6; i++)
        {
            w.World.Seconds(0.45);
            Shot(w, shape, $"eat_01_{i}");
        }
        w.World.Seconds(1.5);
        w.Choose("BtnDance", "dance_03");
        // This is the animator's state, which need not share the name of the music chosen above.
        var dance = w.State;
        for (var i = 0; i < 8; i++)
        {
            w.World.Seconds(0.5);
            Shot(w, shape, $"{dance}_{i}");
        }
        Assert.Equal(GameTalkingMode.Dancing, w.Mode);
    }

    /// <summary>Every animation state at five moments of its pass (build/screenshots/talking/states/); no state stands still.</summary>
    [Fact]
    public void Every_state_moves_through_its_pass()
    {
        var folder = Path.Combine(Folder, "states");
        Directory.CreateDirectory(folder);
        using var w = new TalkingWorld();
        w.Open();
        foreach (var state in w.Animator.Controller!.States)
        {
            var pictures = new HashSet<string>();
            for (var i = 0; i < 5; i++)
            {
                w.Animator.Rebind();
                // Starts the pass at 0, 0.2, 0.4, 0.6 and 0.8; Rebind first clears what the
                // previous pose left.
                w.Animator.Play(state.Name, 0, i / 5f);
                w.World.Frames(1);
                var path = Path.Combine(folder, $"{state.Name}_{i}.png");
                Assert.Null(w.World.Host.Screenshot(path));
                // The set keeps one hash per distinct picture, so identical files count once.
                pictures.Add(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))));
            }
            // Two of the five moments may look alike, as in a swing that passes the same pose
            // twice.
            Assert.True(pictures.Count >= 4, $"{state.Name} shows only {pictures.Count} different pictures in five moments");
        }
    }
}
