// The talking bear's puppet and animations as the builder writes them: tracks name real pieces and pictures, dances keep the beat, keys are thinned without losing the motion.
using System.Text.Json.Nodes;
using ContentBuilder.Art;
using ContentBuilder.Audio.Music;
using ContentBuilder.Pictures;
using ContentBuilder.Talking;
using Xunit;

namespace ContentBuilder.Tests;

/// <summary>
/// Checks the puppet template and animation clips as the builder's in-memory JSON, without writing
/// them to disk, along with the choreography and pictures behind them. Track paths are compared
/// with the object paths that PuppetPaths rebuilds from the template, and sprite keys with the
/// pictures the drawing step plans to make. Other tests work on the motions themselves: their
/// lengths in beats, whether loops close, and how far thinned keys stray. The last one renders the
/// food at its stages and compares pixels.
/// </summary>
public class TalkingPuppetTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a static field keeps the files
    /// from being built again each time. The tests only read it.
    /// </summary>
    private static readonly List<(string Path, JsonNode Json)> Files = TalkingAnimationStep.Files();

    /// <summary>Object paths of the puppet template, relative to its root ("" is the root).</summary>
    private static HashSet<string> PuppetPaths()
    {
        // Single throws unless there is exactly one template, so a missing or second one fails the
        // test here.
        var template = Files.Single(f => f.Path.EndsWith(".template.json")).Json;
        var paths = new HashSet<string>(StringComparer.Ordinal) { "" };
        foreach (var o in template["objects"]!.AsArray())
        {
            var parent = o!["parent"]?.GetValue<string>();
            // An object without a parent is the root, which is already in the set as "".
            if (parent == null) continue;
            // Turns the parent's full path into a prefix relative to the root:
            // "PlayerCharctor/Rig/ArmR" becomes "Rig/ArmR/", and the name "Food" then gives
            // "Rig/ArmR/Food". The cut goes by length alone, so it relies on parents starting with
            // the root's name.
            var rel = parent == "PlayerCharctor" ? "" : parent["PlayerCharctor/".Length..] + "/";
            paths.Add(rel + o["name"]!.GetValue<string>());
        }
        return paths;
    }

    private static IEnumerable<JsonObject> Clips() =>
        Files.Where(f => f.Path.EndsWith(".anim.json")).Select(f => (JsonObject)f.Json);

    [Fact]
    public void Every_track_moves_a_piece_of_the_puppet_and_every_picture_it_shows_is_drawn()
    {
        var paths = PuppetPaths();
        var pictures = new TalkingPicturesStep().Jobs().Select(j => j.Path).ToHashSet(StringComparer.Ordinal);
        // Problems are gathered, not asserted one at a time, so a failure lists all the broken
        // tracks at once.
        var problems = new List<string>();
        foreach (var clip in Clips())
            foreach (var track in clip["tracks"]!.AsArray())
            {
                var path = track!["path"]!.GetValue<string>();
                if (!paths.Contains(path)) problems.Add($"no piece '{path}'");
                // Just the "sprite" tracks have picture names as their key values; the others are
                // done once their path is checked.
                if (track["property"]!.GetValue<string>() != "sprite") continue;
                foreach (var key in track["keys"]!.AsArray())
                {
                    var sprite = $"{TalkingRig.BundleRoot}/{key!["value"]!.GetValue<string>()}.png";
                    if (!pictures.Contains(sprite)) problems.Add($"no picture {sprite}");
                }
            }
        Assert.Empty(problems);
        // These two known paths show that PuppetPaths joins nested names the way the tracks spell
        // them.
        Assert.Contains("Rig/ArmR/Food/Img", paths);
        Assert.Contains("Rig/Head/fxObj_0", paths);
    }

    [Fact]
    public void Dances_are_whole_bars_at_the_tempo_of_every_dance_piece_and_the_transitions_one_beat()
    {
        Assert.All(MusicPieces.Dances, d => Assert.Equal(MusicPieces.DanceTempo, d.Tempo));
        var clips = Choreography.All().ToDictionary(c => c.Name);
        foreach (var dance in new[] { "dance_01", "dance_02", "dance_03" })
            Assert.Equal(8 * Choreography.Beat, clips[dance].Length, 4);
        Assert.Equal(2 * Choreography.Beat, clips["idle_dance"].Length, 4);
        Assert.True(clips["idle_dance"].Loop && clips["idle"].Loop);
        Assert.Equal(Choreography.Beat, clips["idle_to_dance"].Length, 4);
        Assert.Equal(0.5f, Choreography.Beat, 4);
    }

    [Fact]
    public void Looping_states_end_in_the_pose_they_start_with()
    {
        foreach (var clip in Choreography.All().Where(c => c.Loop))
        {
            var start = clip.Motion(0);
            var end = clip.Motion(clip.Length);
            // Reflection covers the pose's public fields, so a new one is checked without editing
            // this test. It must be a float, or the unboxing cast throws.
            foreach (var field in typeof(PuppetPose).GetFields())
                Assert.True(MathF.Abs((float)field.GetValue(start)! - (float)field.GetValue(end)!) < 0.05f, $"{clip.Name}.{field.Name}");
        }
    }

    [Fact]
    public void Thinned_keys_still_follow_the_motion_within_the_tolerance()
    {
        // 91 samples at 30 a second run from 0 to 3 s with both ends included.
        var times = Enumerable.Range(0, 91).Select(i => i / 30f).ToArray();
        // The first channel is a smooth swing of 40 either way; the second is flat for a second
        // and then climbs to 20, a corner that thinning must not round off.
        var values = times.Select(t => new[] { 40 * MathF.Sin(t * 4), t < 1 ? 0f : 10f * (t - 1) }).ToArray();
        var keep = TalkingAnimationStep.Reduce(times, values, 0.5f);
        Assert.True(keep.Count < times.Length / 2, $"{keep.Count} keys kept");
        // The first and last samples must be kept, or the clip would start late or end early.
        Assert.Equal(0, keep[0]);
        Assert.Equal(times.Length - 1, keep[^1]);
        for (var k = 1; k < keep.Count; k++)
            for (var i = keep[k - 1]; i <= keep[k]; i++)
            {
                // u goes from 0 to 1 between two neighbouring kept keys. If samples 0 and 4 are
                // kept, sample 1 has u = 0.25, and the straight line there may miss its real value
                // by at most 0.5.
                var u = (times[i] - times[keep[k - 1]]) / (times[keep[k]] - times[keep[k - 1]]);
                for (var c = 0; c < 2; c++)
                    Assert.InRange(values[keep[k - 1]][c] + (values[keep[k]][c] - values[keep[k - 1]][c]) * u - values[i][c], -0.5f, 0.5f);
            }
    }

    [Fact]
    public void Food_goes_to_the_mouth_and_each_bite_leaves_less_of_it()
    {
        // The arm that holds the food points at the mouth, and the food's mouth point sits where the arm reaches.
        var angle = Choreography.ArmToMouth * MathF.PI / 180;
        var shoulder = TalkingRig.Shoulder(1);
        // The angle is measured from the y axis, so sine gives the x offset and cosine the y
        // offset; at 0 degrees the food would be straight along y from the shoulder.
        var reach = new SkiaSharp.SKPoint(shoulder.X + MathF.Sin(angle) * TalkingRig.FoodReach, shoulder.Y + MathF.Cos(angle) * TalkingRig.FoodReach);
        Assert.True(SkiaSharp.SKPoint.Distance(reach, TalkingRig.Mouth) < 10, $"the food reaches {reach}, the mouth is at {TalkingRig.Mouth}");

        foreach (var food in Foods.Names)
        {
            var px = (int)(TalkingPicturesStep.FoodBox * TalkingRig.Scale);
            var stages = Enumerable.Range(0, Foods.Stages).Select(stage =>
            {
                using var bitmap = SkiaSharp.SKBitmap.Decode(Art.Kit.Render(px, px, c => TalkingPicturesStep.DrawHeldFood(c, food, stage, px)));
                return bitmap.Pixels;
            }).ToList();
            for (var s = 1; s < stages.Count; s++)
            {
                // A bite takes some of the food away; a sip empties the drink a little (its colours change).
                var changed = stages[s].Zip(stages[s - 1]).Count(p => p.First != p.Second);
                // At least about one pixel in a hundred must differ from the stage before.
                Assert.True(changed > px * px / 100, $"{food} stage {s} looks like stage {s - 1}");
                if (!Foods.IsDrink(food))
                    Assert.True(stages[s].Count(p => p.Alpha > 128) < stages[s - 1].Count(p => p.Alpha > 128), $"{food} stage {s} is not smaller");
            }
        }
    }
}
