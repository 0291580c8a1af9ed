// Writes the talking bear's puppet: its object tree as a template, and every animation state as a clip, sampled frame by frame.
using System.Text.Json.Nodes;
using ContentBuilder.Art;
using ContentBuilder.Packaging;
using ContentBuilder.Pictures;
using ContentBuilder.Pipeline;
using SkiaSharp;

namespace ContentBuilder.Talking;

/// <summary>
/// Into the "talking" bundle: "talking/PlayerCharctor" (the puppet: pieces placed at their joints,
/// its animator, touch receiver and cue component), "Animations/talking/PlayerCharctor" (the
/// controller) and one clip per state under "Animations/talking/". Motion is sampled 30 times a
/// second and keys that a straight line between their neighbours already gives are left out.
/// </summary>
public sealed class TalkingAnimationStep : IContentStep
{
    /// <summary>
    /// Hashed into the fingerprint together with the generated files, so changing this string
    /// changes the fingerprint even when the JSON stays the same.
    /// </summary>
    private const string Version = "talking-animation-1";
    public const float SampleRate = 30;
    public const string AnimationRoot = "Animations/talking";
    public const string ControllerPath = AnimationRoot + "/PlayerCharctor";
    public const string TemplatePath = "talking/PlayerCharctor";

    /// <summary>Sounds the cues play by name, and the language lines they speak.</summary>
    public static readonly string[] CueSounds = ["Sounds/message/sticker", "Sounds/message/sticker_honk", "Sounds/message/sticker_pop", "Sounds/common/chime"];
    public static readonly string[] CueLines = ["hello", "hungry", "yummy", "tickles", "lets_dance"];

    public string Name => "TalkingAnimations";
    public int Order => StepOrder.Generate;

    /// <summary>
    /// Generates the complete output and hashes paths and JSON text, so a change in the
    /// choreography, the rig's joints or a tolerance shows up without a version change, as soon as
    /// it alters a written number. Run generates the files again instead of reusing these.
    /// </summary>
    public string Fingerprint(BuildContext context) =>
        Pipeline.Fingerprint.Of([Version, .. Files().Select(f => f.Path + "\n" + f.Json.ToJsonString())]);

    public void Run(BuildContext context, IProgress<double> progress)
    {
        var files = Files();
        for (var i = 0; i < files.Count; i++)
        {
            context.WriteFile(files[i].Path, Json.Bytes(files[i].Json));
            progress.Report((i + 1.0) / files.Count);
        }
    }

    public static List<(string Path, JsonNode Json)> Files()
    {
        var clips = Choreography.All();
        var files = new List<(string, JsonNode)>
        {
            ($"{TalkingRig.BundleRoot}/{TemplatePath}.template.json", PuppetTemplate()),
            ($"{TalkingRig.BundleRoot}/{ControllerPath}.controller.json", Controller(clips)),
        };
        // A clip's name is both its file name here and the last part of the "clip" path in
        // Controller, so the two must be built from the same list.
        files.AddRange(clips.Select(c => ($"{TalkingRig.BundleRoot}/{AnimationRoot}/{c.Name}.anim.json", (JsonNode)ClipJson(c))));
        return files;
    }

    // ---- the puppet's object tree ----

    private static JsonArray Point(SKPoint p) => [Round(p.X), Round(p.Y)];
    /// <summary>
    /// Two decimals for times, positions, turns and scales alike. Rounding after widening to double
    /// also drops float noise: 0.1f is written as 0.1, not 0.10000000149.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 2);
    private static JsonObject Asset(string path) => new() { ["asset"] = path };

    /// <summary>Rest positions of the joints, in their parent's puppet space.</summary>
    public static SKPoint RigAt => TalkingRig.RigOrigin;
    /// <summary>
    /// Measured from the ground point because the Rig object sits there; the head, arm and foot
    /// joints are direct children of Rig.
    /// </summary>
    public static SKPoint HeadAt => TalkingRig.Between(TalkingRig.Ground, TalkingRig.Neck);
    public static SKPoint ArmAt(int side) => TalkingRig.Between(TalkingRig.Ground, TalkingRig.Shoulder(side));
    public static SKPoint FootAt(int side) => TalkingRig.Between(TalkingRig.Ground, TalkingRig.Foot(side));
    public static SKPoint FoodAt => TalkingRig.ToPuppet(new SKPoint(0, TalkingRig.FoodReach));
    /// <summary>
    /// Relative to the root, not to Rig, because the shadow is Rig's sibling; that is why hops and
    /// leans of the rig do not carry it along.
    /// </summary>
    public static SKPoint ShadowAt => RigAt + new SKPoint(0, -14);
    public static readonly SKPoint TouchSize = new(580, 860);
    /// <summary>
    /// With a height of 860 centred 440 above the rig origin, the touch box reaches from 10 to 870
    /// pixels above it.
    /// </summary>
    public static SKPoint TouchOffset => RigAt + new SKPoint(0, 440);

    /// <summary>A head-space point relative to the neck joint.</summary>
    private static SKPoint InHead(SKPoint headSpace) => TalkingRig.Between(TalkingRig.Neck, TalkingRig.HeadCentre + headSpace);

    /// <summary>Where the food's picture sits in its holder so that the food's mouth point is at the holder.</summary>
    public static SKPoint FoodImageAt(string food)
    {
        // Shifting the picture by the negated mouth point puts that point on the holder's origin,
        // so turning or scaling the holder pivots about the mouth point and leaves it in place.
        var m = Foods.MouthPoint(food);
        return TalkingRig.ToPuppet(new SKPoint(-m.X * TalkingPicturesStep.FoodSize, -m.Y * TalkingPicturesStep.FoodSize));
    }

    private static JsonObject PuppetTemplate()
    {
        var objects = new JsonArray();
        // Appends one object; a parent is named by its full path from the root and is added before
        // its children. The lines that patch objects[^1] rely on the entry just added being last,
        // so nothing may be added between the two.
        void Add(string name, string? parent, SKPoint position, SKSize size, params JsonObject[] components)
        {
            var entry = new JsonObject { ["name"] = name };
            if (parent != null) entry["parent"] = parent;
            entry["rect"] = new JsonObject { ["position"] = Point(position), ["size"] = new JsonArray(Round(size.Width), Round(size.Height)) };
            if (components.Length > 0) entry["components"] = new JsonArray(components.Cast<JsonNode>().ToArray());
            objects.Add(entry);
        }
        // The pictures take no raycasts; touches are meant for the collider on the root object.
        JsonObject Image(string sprite) => new() { ["type"] = "Image", ["sprite"] = Asset(sprite), ["raycastTarget"] = false };
        void Piece(string name, string parent, TalkingRig.Piece piece, SKPoint at) =>
            Add(name, parent, at, new SKSize(piece.Box.Width * TalkingRig.Scale, piece.Box.Height * TalkingRig.Scale), Image(piece.Sprite));
        // A piece's picture placed around its joint: its box centre relative to the joint, in puppet pixels.
        SKPoint Around(TalkingRig.Piece piece, SKPoint joint) => TalkingRig.Between(joint, piece.Centre);

        const string root = "PlayerCharctor";
        Add(root, null, new SKPoint(0, 0), TalkingRig.PlayerSize,
            new JsonObject { ["type"] = "Animator", ["controller"] = Asset(ControllerPath) },
            new JsonObject { ["type"] = "TouchReciever" },
            // The touch area is the bear itself (head, body and arms at rest), not its whole rectangle.
            new JsonObject { ["type"] = "BoxCollider2D", ["followRect"] = false, ["size"] = Point(TouchSize), ["offset"] = Point(TouchOffset) },
            new JsonObject
            {
                ["type"] = "ActionInAnimation",
                ["m_lstAudioClip"] = new JsonArray(CueSounds.Select(s => (JsonNode)Asset(s)).ToArray()),
                ["m_lstLocAudioClipPath"] = new JsonArray(CueLines.Select(l => (JsonNode)JsonValue.Create("Sounds/talking/voice/" + l)).ToArray()),
            });
        Add("Rug", root, RigAt + new SKPoint(0, -18), new SKSize(860, 250), Image(TalkingPicturesStep.ImagePath("char/rug")));
        Add("Shadow", root, ShadowAt, new SKSize(520, 110), Image(TalkingPicturesStep.ImagePath("char/shadow")));
        const string rig = root + "/Rig";
        Add("Rig", root, RigAt, SKSize.Empty);
        Piece("Tail", rig, TalkingRig.Tail, Around(TalkingRig.Tail, TalkingRig.Ground));
        // Each foot is an empty joint with its picture as a child, offset from it. Clips turn the
        // joint, so the picture swings around the ankle point and not around its own centre. The
        // arms are built the same way.
        foreach (var (name, side) in new[] { ("FootL", -1), ("FootR", 1) })
        {
            Add(name, rig, FootAt(side), SKSize.Empty);
            var foot = TalkingRig.FootPiece(side);
            Piece("Img", $"{rig}/{name}", foot, Around(foot, TalkingRig.Foot(side)));
        }
        // Sits at the rig origin, so breathing scales the torso from there. Head and arms are its
        // siblings, not its children, and are therefore not stretched with it.
        Add("Torso", rig, new SKPoint(0, 0), SKSize.Empty);
        Piece("Img", rig + "/Torso", TalkingRig.Torso, Around(TalkingRig.Torso, TalkingRig.Ground));
        const string head = rig + "/Head";
        Add("Head", rig, HeadAt, SKSize.Empty);
        Piece("Img", head, TalkingRig.Head, InHead(TalkingRig.Head.Centre));
        Piece("Cheeks", head, TalkingRig.Cheeks, InHead(TalkingRig.Cheeks.Centre));
        // Patches the Cheeks entry just added: hidden at rest, and switched on by the "active"
        // track of clips that have cheek keys.
        objects[^1]!["active"] = false;
        // The resting face uses the same names as the first keys of a new PuppetClip, "open" and
        // "smile". First throws if the rig has no piece with that sprite.
        var eyes = TalkingRig.FacePieces().First(p => p.Sprite == TalkingRig.EyesSprite("open"));
        var snout = TalkingRig.FacePieces().First(p => p.Sprite == TalkingRig.SnoutSprite("smile"));
        Piece("Snout", head, snout, InHead(snout.Centre));
        Piece("Eyes", head, eyes, InHead(eyes.Centre));
        Add("fxObj_0", head, InHead(new SKPoint(0, -175)), SKSize.Empty);
        Add("fxObj_1", head, InHead(new SKPoint(70, -150)), SKSize.Empty);
        foreach (var (name, side) in new[] { ("ArmL", -1), ("ArmR", 1) })
        {
            Add(name, rig, ArmAt(side), SKSize.Empty);
            // Goes through ArmTurn like the clip tracks, so template and clips agree on the rest
            // pose: -18 degrees for the left arm and 18 for the right.
            objects[^1]!["rotation"] = Round(ArmTurn(side, PuppetPose.RestArm));
            var arm = TalkingRig.ArmPiece(side);
            Piece("Img", $"{rig}/{name}", arm, Around(arm, TalkingRig.Shoulder(side)));
        }
        // A child of the right arm, so it travels with the hand; hidden until a clip's "active"
        // track shows it.
        Add("Food", rig + "/ArmR", FoodAt, SKSize.Empty);
        objects[^1]!["active"] = false;
        var foodPx = TalkingPicturesStep.FoodBox * TalkingRig.Scale;
        // The first food at stage 0 is a starting picture; a clip with food sets its own sprite
        // and position on this object.
        Add("Img", rig + "/ArmR/Food", FoodImageAt(Foods.Names[0]), new SKSize(foodPx, foodPx), Image(TalkingPicturesStep.FoodSprite(Foods.Names[0], 0)));
        Add("fxObj_2", rig, TalkingRig.Between(TalkingRig.Ground, new SKPoint(150, -170)), SKSize.Empty);
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>The z turn of an arm at the art kit's angle: the left arm swings out clockwise, the right counter-clockwise.</summary>
    public static float ArmTurn(int side, float angle) => side * angle;

    // ---- the controller and the clips ----

    private static JsonObject Controller(IReadOnlyList<PuppetClip> clips) => new()
    {
        ["defaultState"] = "idle",
        ["states"] = new JsonArray(clips.Select(c => (JsonNode)new JsonObject
        {
            ["name"] = c.Name,
            ["clip"] = $"{AnimationRoot}/{c.Name}",
            ["loop"] = c.Loop,
        }).ToArray()),
    };

    /// <summary>The numbers one track writes at one moment of the pose.</summary>
    private sealed record Channel(string Path, string Property, Func<PuppetPose, float[]> Read, float Tolerance);

    /// <summary>
    /// Values are absolute: the rest joint plus the pose's offset, so they must use the same joints
    /// as PuppetTemplate. Paths start below the root object. Tolerances are in the track's own
    /// unit: pixels, degrees or scale factor.
    /// </summary>
    private static IEnumerable<Channel> Channels(PuppetClip clip)
    {
        var rig = RigAt;
        // The spin shift counters the lean about the feet. With a lean of 180 degrees it is (0,
        // 860): the feet go up by twice Middle and the middle stays where it was.
        yield return new("Rig", "position", p => [rig.X + p.X + p.SpinX, rig.Y + p.Y + p.SpinY], 0.5f);
        yield return new("Rig", "rotation", p => [p.Lean], 0.3f);
        yield return new("Rig", "scale", p => [p.SquashX, p.SquashY, 1], 0.003f);
        yield return new("Rig/Torso", "scale", p => [p.BreathX, p.BreathY, 1], 0.002f);
        var head = HeadAt;
        yield return new("Rig/Head", "position", p => [head.X + p.HeadX, head.Y + p.HeadY], 0.5f);
        yield return new("Rig/Head", "rotation", p => [p.HeadTilt], 0.3f);
        yield return new("Rig/ArmL", "rotation", p => [ArmTurn(-1, p.ArmL)], 0.3f);
        yield return new("Rig/ArmR", "rotation", p => [ArmTurn(1, p.ArmR)], 0.3f);
        var footL = FootAt(-1);
        var footR = FootAt(1);
        yield return new("Rig/FootL", "position", p => [footL.X + p.FootLX, footL.Y + p.FootLY], 0.5f);
        yield return new("Rig/FootL", "rotation", p => [p.FootLTilt], 0.3f);
        yield return new("Rig/FootR", "position", p => [footR.X + p.FootRX, footR.Y + p.FootRY], 0.5f);
        yield return new("Rig/FootR", "rotation", p => [p.FootRTilt], 0.3f);
        var shadow = ShadowAt;
        // The shadow stays on the ground under the bear, smaller while it is up in the air.
        yield return new("Shadow", "position", p => [shadow.X + p.X, shadow.Y], 0.5f);
        // Height shrinks the shadow: 1 on the ground, 0.5 from 300 pixels up, and at most 1.1 when
        // the body dips. Only part of the squash widens it: Squash(0.8) gives SquashX 1.18 and a
        // width factor of 1.054. Abs keeps a mirrored body from mirroring the shadow.
        yield return new("Shadow", "scale", p =>
        {
            var s = Math.Clamp(1 - p.Y / 600, 0.5f, 1.1f);
            return [s * (0.7f + 0.3f * MathF.Abs(p.SquashX)), s, 1];
        }, 0.004f);
        if (clip.Cheeks.Count > 0) yield return new("Rig/Head/Cheeks", "scale", p => [p.CheekScale, p.CheekScale, 1], 0.004f);
        if (clip.Food != null)
        {
            // Cancels the arm's turn, since the food is its child: with the arm at 60 the holder
            // gets -60 plus FoodTilt, so the food stays upright relative to the rig while the arm
            // moves.
            yield return new("Rig/ArmR/Food", "rotation", p => [-ArmTurn(1, p.ArmR) + p.FoodTilt], 0.3f);
            yield return new("Rig/ArmR/Food", "scale", p => [p.FoodScale, p.FoodScale, 1], 0.004f);
        }
    }

    public static JsonObject ClipJson(PuppetClip clip)
    {
        // Rounding up makes the samples reach the clip's end: a length of 0.52 gives 16 frames,
        // with the last time cut from 0.533 to 0.52. Distinct removes a repeated end time, which
        // would make Reduce divide by zero.
        var frames = (int)MathF.Ceiling(clip.Length * SampleRate);
        var times = Enumerable.Range(0, frames + 1).Select(k => Math.Min(clip.Length, k / SampleRate)).Distinct().ToArray();
        // The motion runs once per sample time and the tracks share the results. Every pose is
        // collected before any is read, so the motion must return a new PuppetPose on each call.
        var poses = times.Select(clip.Motion).ToArray();
        var tracks = new JsonArray();
        foreach (var channel in Channels(clip))
        {
            var values = poses.Select(channel.Read).ToArray();
            // One list of kept samples serves all components of the track, so x and y get their
            // keys at the same times.
            var keep = Reduce(times, values, channel.Tolerance);
            tracks.Add(new JsonObject
            {
                ["path"] = channel.Path,
                ["property"] = channel.Property,
                ["keys"] = new JsonArray(keep.Select(i => (JsonNode)new JsonObject
                {
                    ["time"] = Round(times[i]),
                    ["value"] = values[i].Length == 1 ? JsonValue.Create(Round(values[i][0])) : new JsonArray(values[i].Select(v => (JsonNode)Round(v)).ToArray()),
                }).ToArray()),
            });
        }
        tracks.Add(Stepped("Rig/Head/Eyes", "sprite", clip.Eyes.Select(e => (e.T, (JsonNode)TalkingRig.EyesSprite(e.Name)))));
        tracks.Add(Stepped("Rig/Head/Snout", "sprite", clip.Snout.Select(e => (e.T, (JsonNode)TalkingRig.SnoutSprite(e.Name)))));
        // The prepended key hides the cheeks from the start. A clip's own key at time 0 comes
        // later in the sequence, so Stepped lets it win.
        if (clip.Cheeks.Count > 0) tracks.Add(Stepped("Rig/Head/Cheeks", "active", clip.Cheeks.Prepend((T: 0f, On: false)).Select(e => (e.T, (JsonNode)JsonValue.Create(e.On)!))));
        if (clip.Food is { } food)
        {
            tracks.Add(Stepped("Rig/ArmR/Food", "active", clip.FoodShown.Prepend((T: 0f, On: false)).Select(e => (e.T, (JsonNode)JsonValue.Create(e.On)!))));
            tracks.Add(Stepped("Rig/ArmR/Food/Img", "sprite", clip.FoodStage.Select(e => (e.T, (JsonNode)TalkingPicturesStep.FoodSprite(food, e.Stage)))));
            // Foods have their own mouth points, while the template places the picture for the
            // first food; a single key at 0 moves it to fit this clip's food.
            tracks.Add(new JsonObject
            {
                ["path"] = "Rig/ArmR/Food/Img", ["property"] = "position",
                ["keys"] = new JsonArray(new JsonObject { ["time"] = 0, ["value"] = Point(FoodImageAt(food)) }),
            });
        }
        var result = new JsonObject { ["length"] = Round(clip.Length), ["tracks"] = tracks };
        // The sort is stable, so cues at the same time keep the order in which they were added.
        if (clip.Events.Count > 0)
            result["events"] = new JsonArray(clip.Events.OrderBy(e => e.T).Select(e =>
            {
                var ev = new JsonObject { ["time"] = Round(e.T), ["function"] = e.Function };
                // A cue without an argument (null) gets no "argument" property.
                if (e.Argument is int number) ev["argument"] = number;
                else if (e.Argument is string text) ev["argument"] = text;
                return (JsonNode)ev;
            }).ToArray());
        return result;
    }

    /// <summary>Keys of a stepped track (sprite, active) in time order; a later key at the same time wins.</summary>
    private static JsonObject Stepped(string path, string property, IEnumerable<(float T, JsonNode Value)> keys)
    {
        // Times are compared after rounding, so 0.101 and 0.104 count as the same moment. The
        // index remembers the order of adding: Eye(0, "closed") replaces the default "open" at 0.
        // Sorting follows because clips may add keys in any order.
        var ordered = keys.Select((k, i) => (k.T, k.Value, i)).GroupBy(k => Round(k.T)).Select(g => g.OrderBy(k => k.i).Last())
            .OrderBy(k => k.T).ToList();
        var array = new JsonArray();
        JsonNode? last = null;
        foreach (var (t, value, _) in ordered)
        {
            // A stepped value holds until the next key, so a repeat adds nothing: open at 0, open
            // at 1, closed at 2 leaves the keys at 0 and 2.
            if (last != null && JsonNode.DeepEquals(last, value)) continue;
            // A JsonNode can have just one parent, so a clone goes into the track and the caller's
            // node stays unattached.
            array.Add(new JsonObject { ["time"] = Round(t), ["value"] = value.DeepClone() });
            last = value;
        }
        return new JsonObject { ["path"] = path, ["property"] = property, ["keys"] = array };
    }

    /// <summary>
    /// Indices of the samples to keep: the first and last, and every sample that a straight line
    /// between the kept neighbours would miss by more than <paramref name="tolerance"/>.
    /// </summary>
    public static List<int> Reduce(float[] times, float[][] values, float tolerance)
    {
        // Needs at least one sample, and times that strictly increase. The anchor is the latest
        // kept sample, from which the next straight line starts.
        var keep = new List<int> { 0 };
        var anchor = 0;
        for (var i = 1; i < times.Length - 1; i++)
        {
            // Try dropping i: every sample between the anchor and i + 1 must sit on the line anchor → i + 1.
            var next = i + 1;
            // Rechecking everything since the anchor, not just sample i, stops small misses from
            // adding up along a slow curve. Values 0, 1, 2, 0 at times 0 to 3 with tolerance 0.1:
            // sample 1 lies on the line to 2 and is dropped; the line from 0 to 3 misses sample 1,
            // so sample 2 is kept, giving 0, 2, 3.
            var fits = true;
            for (var j = anchor + 1; j < next && fits; j++)
            {
                var u = (times[j] - times[anchor]) / (times[next] - times[anchor]);
                for (var c = 0; c < values[j].Length && fits; c++)
                    fits = MathF.Abs(values[anchor][c] + (values[next][c] - values[anchor][c]) * u - values[j][c]) <= tolerance;
            }
            if (fits) continue;
            // Keeping i is enough: the previous round already showed that the samples between the
            // anchor and i fit the line that ends at i.
            keep.Add(i);
            anchor = i;
        }
        // With a single sample, index 0 is already in the list and would otherwise be added twice.
        if (times.Length > 1) keep.Add(times.Length - 1);
        return keep;
    }
}
