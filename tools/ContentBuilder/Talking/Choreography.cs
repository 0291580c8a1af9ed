// Every animation state of the talking bear: breathing and blinking, reactions to pokes, hunger and eating, and dances to the beat.
using ContentBuilder.Art;
using static ContentBuilder.Talking.Motion;

namespace ContentBuilder.Talking;

/// <summary>
/// The states the talking screen plays by name. Dances are whole numbers of beats at the dance
/// music's tempo, beat 1 at their start, so they keep time with the music. Cue functions are the
/// animation-cue component's: effects 0 stars, 1 hearts, 2 notes; sounds by clip name.
/// </summary>
public static class Choreography
{
    /// <summary>Seconds of one beat of the dance music.</summary>
    public const float Beat = (float)(60.0 / Audio.Music.MusicPieces.DanceTempo);
    public const int FxStars = 0, FxHearts = 1, FxNotes = 2;

    /// <summary>The arm angle that brings the held food to the mouth, and the one that rubs the tummy.</summary>
    public static readonly float ArmToMouth = TalkingRig.ArmAngleTowards(1, TalkingRig.Mouth);
    public static readonly float ArmToBelly = TalkingRig.ArmAngleTowards(1, TalkingRig.Belly);
    /// <summary>Arms out and up: the dance stance.</summary>
    public const float DanceArms = 105;

    public static IReadOnlyList<PuppetClip> All()
    {
        var clips = new List<PuppetClip> { Idle(), Listen(), Boing(), Tickle(), Dizzy(), Blep(), Hungry() };
        for (var i = 0; i < Foods.Names.Count; i++) clips.Add(Eat($"eat_{i + 1:00}", Foods.Names[i]));
        clips.AddRange([IdleToDance(), IdleDance(), DanceToIdle(), BounceAndClap(), SwayAndSpin(), DiscoAndJump()]);
        return clips;
    }

    // ---- standing ----

    /// <summary>Three seconds of calm: two breaths, a sway of the head and arms, two blinks and a look to the side.</summary>
    private static PuppetClip Idle()
    {
        var clip = new PuppetClip("idle", 3.0f, true, t =>
        {
            var breath = Wave(t, 1.5f);
            return new PuppetPose
            {
                BreathY = 1 + 0.03f * breath, BreathX = 1 - 0.012f * breath,
                SquashY = 1 + 0.006f * breath,
                HeadTilt = 3 * Wave(t, 3.0f), HeadY = 3 * Wave(t, 1.5f, -0.1f),
                ArmL = PuppetPose.RestArm + 4 * Wave(t, 1.5f), ArmR = PuppetPose.RestArm + 4 * Wave(t, 1.5f, 0.1f),
            };
        });
        return clip.Blink(0.9f).Eye(1.55f, "look_right").Eye(2.05f, "open").Blink(2.55f);
    }

    /// <summary>A hand to the ear and the head tilted towards it, eyes up: listening.</summary>
    private static PuppetClip Listen()
    {
        var clip = new PuppetClip("listen", 2.0f, false, t => new PuppetPose
        {
            ArmR = Keys(t, (0, PuppetPose.RestArm), (0.3f, 160)),
            HeadTilt = Keys(t, (0, 0), (0.3f, -10)) + 2 * Wave(t, 1.0f) * Envelope(t, 0.3f, 2.0f, 0.2f),
            HeadX = Keys(t, (0, 0), (0.3f, 6)),
        });
        return clip.Eye(0.2f, "look_up").Mouth(0.2f, "o").Blink(1.3f, "look_up");
    }

    // ---- pokes ----

    /// <summary>"Boing": squashes, jumps high with a spin and arms up, lands with a squash and a burst of stars.</summary>
    private static PuppetClip Boing()
    {
        const float up = 0.14f, air = 0.6f, land = up + air;
        var clip = new PuppetClip("touch_01", 1.4f, false, t =>
        {
            var pose = new PuppetPose
            {
                Y = Hop(t, up, air, 250),
                Lean = Keys(t, (0.22f, 0), (0.62f, 360)),
                ArmL = Keys(t, (0, PuppetPose.RestArm), (0.12f, 40), (0.3f, 150), (land, 120), (1.1f, PuppetPose.RestArm)),
                ArmR = Keys(t, (0, PuppetPose.RestArm), (0.12f, 40), (0.3f, 150), (land, 120), (1.1f, PuppetPose.RestArm)),
                FootLY = Hop(t, up + 0.05f, air - 0.1f, 18), FootRY = Hop(t, up + 0.05f, air - 0.1f, 18),
            };
            // Before the jump a squash, in the air a stretch, on landing a springy squash.
            var squash = t < up ? Keys(t, (0, 1), (up, 0.78f))
                : t < land ? Keys(t, (up, 0.78f), (up + 0.08f, 1.16f), (up + 0.3f, 1.0f), (land - 0.05f, 1.1f))
                : Bump(t, land + 0.02f, 0.24f, 0.4f);
            return pose.TurnAboutMiddle().Squash(squash);
        });
        clip.Eye(0, "wide").Mouth(0, "o").Eye(up + 0.06f, "squeeze").Mouth(up + 0.06f, "grin")
            .Eye(land, "happy").Eye(1.2f, "open").Mouth(1.22f, "smile");
        return clip.Cue(up, "PlayAudioClipName", "sticker").Cue(land + 0.02f, "ActiveFX", FxStars);
    }

    /// <summary>Tickled: wriggles and giggles, arms flapping, eyes squeezed shut with laughter, hearts.</summary>
    private static PuppetClip Tickle()
    {
        var clip = new PuppetClip("touch_02", 1.6f, false, t =>
        {
            var e = Envelope(t, 0, 1.45f, 0.12f);
            var w = Wave(t, 0.2f);
            return new PuppetPose
            {
                Lean = 9 * w * e,
                Y = 16 * MathF.Abs(w) * e,
                HeadTilt = -7 * Wave(t, 0.2f, 0.2f) * e,
                ArmL = PuppetPose.RestArm + (55 + 35 * w) * e,
                ArmR = PuppetPose.RestArm + (55 - 35 * w) * e,
                FootLY = 10 * Math.Max(0, w) * e, FootRY = 10 * Math.Max(0, -w) * e,
            }.Squash(1 + 0.06f * Wave(t, 0.1f) * e);
        });
        clip.Eye(0.04f, "squeeze").Eye(1.3f, "happy").Eye(1.5f, "open");
        for (var t = 0.04f; t < 1.3f; t += 0.2f) clip.Mouth(t, "grin").Mouth(t + 0.1f, "laugh");
        clip.Mouth(1.35f, "smile");
        return clip.Cue(0.05f, "PlayLocAudioClipName", "tickles").Cue(0.45f, "ActiveFX", FxHearts);
    }

    /// <summary>Bonked: the head wobbles round with spiral eyes and stars, then the bear shakes it off.</summary>
    private static PuppetClip Dizzy()
    {
        var clip = new PuppetClip("touch_03", 2.2f, false, t =>
        {
            var e = Envelope(t, 0.1f, 1.75f, 0.25f);
            var shake = Envelope(t, 1.7f, 2.05f, 0.05f);
            return new PuppetPose
            {
                Y = Hop(t, 0, 0.2f, 24) + Hop(t, 1.95f, 0.25f, 30),
                Lean = Keys(t, (0, 0), (0.08f, -8), (0.25f, 0)) + 6 * Wave(t, 0.62f, 0.5f) * e,
                HeadTilt = 14 * Wave(t, 0.62f) * e + 10 * Wave(t, 0.12f) * shake,
                HeadX = 12 * Wave(t, 0.62f, 0.25f) * e,
                ArmL = 8 + 14 * Wave(t, 0.62f) * e, ArmR = 8 - 14 * Wave(t, 0.62f) * e,
            }.Squash(Bump(t, 0.05f, 0.1f) * Bump(t, 2.2f, 0.1f));
        });
        clip.Eye(0, "wide").Mouth(0, "o").Eye(0.14f, "dizzy").Mouth(0.2f, "wobble")
            .Eye(1.7f, "squeeze").Eye(2.0f, "open").Mouth(2.0f, "grin").Mouth(2.18f, "smile");
        return clip.Cue(0.02f, "PlayAudioClipName", "sticker_honk").Cue(0.15f, "ActiveFX", FxStars);
    }

    /// <summary>Pokes its tongue out and wiggles, a cheeky "blep".</summary>
    private static PuppetClip Blep()
    {
        var clip = new PuppetClip("touch_04", 1.4f, false, t =>
        {
            var e = Envelope(t, 0.1f, 1.2f, 0.15f);
            return new PuppetPose
            {
                HeadTilt = 9 * e + 4 * Wave(t, 0.3f) * e,
                Lean = 3 * Wave(t, 0.3f) * e,
                ArmL = PuppetPose.RestArm + 30 * e, ArmR = PuppetPose.RestArm + 30 * e,
                Y = Hop(t, 1.1f, 0.25f, 26),
            }.Squash(Bump(t, 0.1f, 0.08f) * Bump(t, 1.36f, 0.1f));
        });
        clip.Eye(0.1f, "happy").Mouth(0.15f, "tongue").Mouth(1.1f, "grin").Eye(1.2f, "open").Mouth(1.3f, "smile");
        return clip.Cue(0.15f, "PlayAudioClipName", "sticker_pop").Cue(0.4f, "ActiveFX", FxHearts);
    }

    // ---- food ----

    /// <summary>Hungry: rubs its tummy, which rumbles, and points at the food with a hopeful look.</summary>
    private static PuppetClip Hungry()
    {
        var clip = new PuppetClip("eat_00", 2.4f, false, t =>
        {
            var e = Envelope(t, 0.1f, 2.2f, 0.3f);
            var rumble = Envelope(t, 0.4f, 1.0f, 0.08f);
            return new PuppetPose
            {
                ArmR = PuppetPose.RestArm + (ArmToBelly - PuppetPose.RestArm) * e + 10 * Wave(t, 0.5f) * e,
                ArmL = PuppetPose.RestArm + 30 * e + 6 * Wave(t, 0.6f) * e,
                HeadTilt = 8 * e, HeadX = -6 * e,
                BreathX = 1 + 0.035f * Wave(t, 0.08f) * rumble,
                Lean = 2 * Wave(t, 0.08f) * rumble,
            };
        });
        clip.Eye(0.25f, "look_down").Mouth(0.3f, "open").Mouth(1.6f, "o").Blink(1.75f, "look_down").Eye(2.15f, "open").Mouth(2.1f, "smile");
        return clip.Cue(0.35f, "PlayLocAudioClipName", "hungry");
    }

    /// <summary>
    /// Eating: hearts in the eyes, the food brought to the wide-open mouth, three chomps (or sips) that
    /// leave less of it each time, stuffed cheeks chewing, a gulp, a happy tummy rub and "yummy".
    /// </summary>
    private static PuppetClip Eat(string name, string food)
    {
        var drink = Foods.IsDrink(food);
        float[] bites = [0.6f, 1.2f, 1.8f];
        const float done = 2.25f, length = 3.4f;
        var clip = new PuppetClip(name, length, false, t =>
        {
            var toMouth = Keys(t, (0.12f, 0), (0.42f, 1), (done - 0.1f, 1), (done + 0.15f, 0));
            // Between bites the food moves a little away so the chewing shows.
            var away = drink ? 0 : bites.Sum(b => Envelope(t, b + 0.08f, b + 0.5f, 0.15f)) * (t < bites[^1] + 0.5f ? 1 : 0);
            var rub = Envelope(t, done + 0.1f, length - 0.2f, 0.2f);
            var arm = PuppetPose.RestArm + (ArmToMouth - PuppetPose.RestArm) * toMouth + 22 * away;
            arm += (ArmToBelly - PuppetPose.RestArm) * rub + 9 * Wave(t, 0.45f) * rub;
            var chomp = bites.Aggregate(1f, (s, b) => s * Bump(t, b, drink ? 0.03f : 0.05f, 0.18f));
            var pose = new PuppetPose
            {
                Y = Hop(t, 0, 0.3f, 30),
                ArmR = arm,
                ArmL = PuppetPose.RestArm + 12 * Envelope(t, 0.1f, done, 0.2f),
                HeadTilt = drink && food == "milk" ? -9 * Envelope(t, 0.4f, done, 0.2f) : 3 * Wave(t, 0.3f) * Envelope(t, 0.6f, done, 0.2f),
                HeadY = bites.Sum(b => -10 * Envelope(t, b - 0.05f, b + 0.12f, 0.06f)),
                CheekScale = 1 + 0.12f * MathF.Abs(Wave(t, 0.22f)),
                FoodScale = Keys(t, (0.04f, 0), (0.16f, 1.18f), (0.26f, 1), (done - 0.12f, 1), (done, 0.2f)),
                // The milk bottle is tipped up to be gulped; the juice box stays upright under its straw.
                FoodTilt = food == "milk" ? 115 * toMouth : 0,
            };
            return pose.Squash(chomp * Bump(t, done + 0.05f, -0.06f, 0.25f));
        }) { Food = food };
        clip.Eye(0, "hearts").Mouth(0, "open").Mouth(0.3f, drink ? "o" : "wide");
        clip.FoodShown.AddRange([(0.04f, true), (done, false)]);
        clip.FoodStage.Add((0, 0));
        for (var i = 0; i < bites.Length; i++)
        {
            var b = bites[i];
            clip.FoodStage.Add((b, i + 1));
            if (drink) continue;
            // Open wide just before each chomp, then chew.
            clip.Mouth(b - 0.18f, "wide").Mouth(b, "chew");
            clip.Chew(b + 0.11f, i + 1 < bites.Length ? bites[i + 1] - 0.18f : done);
        }
        if (drink) clip.Eye(0.55f, "happy");
        else clip.Eye(0.55f, "closed").Eye(0.75f, "happy");
        clip.Cheeks.AddRange([(bites[0], true), (done + 0.05f, false)]);
        clip.Mouth(done + 0.05f, "o").Mouth(done + 0.2f, "grin").Eye(done + 0.1f, "happy").Mouth(length - 0.2f, "smile").Eye(length - 0.15f, "open");
        return clip.Cue(done + 0.1f, "ActiveFX", FxHearts).Cue(done + 0.15f, "PlayLocAudioClipName", "yummy");
    }

    // ---- dancing ----

    /// <summary>One beat into the dance stance: a squash, a little jump, arms up.</summary>
    private static PuppetClip IdleToDance()
    {
        var clip = new PuppetClip("idle_to_dance", Beat, false, t => new PuppetPose
        {
            Y = Hop(t, 0.12f, 0.3f, 60),
            ArmL = Keys(t, (0, PuppetPose.RestArm), (0.35f, DanceArms)), ArmR = Keys(t, (0, PuppetPose.RestArm), (0.35f, DanceArms)),
        }.Squash(Keys(t, (0, 1), (0.12f, 0.85f), (0.2f, 1.08f), (0.42f, 0.95f), (Beat, 1))));
        return clip.Eye(0.1f, "stars").Mouth(0.1f, "grin");
    }

    /// <summary>Dancing without music, two beats round: a bounce on each beat, arms pumping in turn, feet tapping.</summary>
    private static PuppetClip IdleDance()
    {
        var clip = new PuppetClip("idle_dance", 2 * Beat, true, t =>
        {
            var dip = BeatDip(t, Beat);
            return new PuppetPose
            {
                Y = 18 * (1 - dip),
                ArmL = DanceArms + 25 * Wave(t, 2 * Beat), ArmR = DanceArms - 25 * Wave(t, 2 * Beat),
                HeadTilt = 6 * Wave(t, 2 * Beat),
                Lean = 3 * Wave(t, 2 * Beat),
                FootLY = 12 * Math.Max(0, Wave(t, 2 * Beat)), FootRY = 12 * Math.Max(0, -Wave(t, 2 * Beat)),
            }.Squash(1 - 0.07f * dip);
        });
        return clip.Eye(0, "happy").Mouth(0, "grin").Mouth(Beat, "laugh");
    }

    /// <summary>One beat back to standing: arms down, a settle.</summary>
    private static PuppetClip DanceToIdle()
    {
        var clip = new PuppetClip("dance_to_idle", Beat, false, t => new PuppetPose
        {
            Y = Hop(t, 0, 0.25f, 30),
            ArmL = Keys(t, (0, DanceArms), (0.4f, PuppetPose.RestArm)), ArmR = Keys(t, (0, DanceArms), (0.4f, PuppetPose.RestArm)),
        }.Squash(Bump(t, 0.3f, 0.08f)));
        return clip.Eye(0, "happy").Mouth(0, "grin").Eye(0.35f, "open").Mouth(0.35f, "smile");
    }

    /// <summary>Eight beats: bounce and clap above the head, two side hops, a big star jump, a landing.</summary>
    private static PuppetClip BounceAndClap()
    {
        var clip = new PuppetClip("dance_01", 8 * Beat, false, t =>
        {
            var b = t / Beat;
            var pose = new PuppetPose();
            if (b < 4)
            {
                var dip = BeatDip(t, Beat);
                pose.Y = 30 * (1 - dip);
                // Hands meet above the head on the beat and part between beats.
                pose.ArmL = pose.ArmR = 150 + 20 * dip;
                pose.HeadTilt = 5 * Wave(t, 2 * Beat);
                pose.Squash(1 - 0.1f * dip);
            }
            else if (b < 6)
            {
                var side = b < 5 ? -1 : 1;
                var local = t - (b < 5 ? 4 : 5) * Beat;
                pose.X = Keys(t, (4 * Beat, 0), (4.45f * Beat, -70), (5 * Beat, -70), (5.45f * Beat, 70), (6 * Beat, 70));
                pose.Y = Hop(local, 0.05f, Beat * 0.8f, 50);
                pose.Lean = 10 * side;
                pose.ArmL = DanceArms + 40 * side;
                pose.ArmR = DanceArms - 40 * side;
                pose.Squash(Bump(local, 0.02f, 0.08f) * Bump(local, Beat * 0.9f, 0.06f));
            }
            else
            {
                pose.X = Keys(t, (6 * Beat, 70), (7 * Beat, 0));
                pose.Y = Hop(t, 6.15f * Beat, 0.8f * Beat, 170);
                pose.ArmL = pose.ArmR = Keys(t, (6 * Beat, DanceArms), (6.3f * Beat, 165), (7.2f * Beat, 150), (8 * Beat, DanceArms));
                pose.FootLY = pose.FootRY = Hop(t, 6.2f * Beat, 0.7f * Beat, 20);
                pose.Squash(Keys(t, (6 * Beat, 1), (6.12f * Beat, 0.8f), (6.3f * Beat, 1.15f), (6.8f * Beat, 1.0f), (6.95f * Beat, 1.08f))
                            * Bump(t, 7 * Beat, 0.2f, 0.35f));
            }
            return pose;
        });
        clip.Eye(0, "happy");
        for (var i = 0; i < 4; i++) clip.Mouth(i * Beat, "grin").Mouth((i + 0.5f) * Beat, "open");
        clip.Mouth(4 * Beat, "grin").Eye(6.1f * Beat, "stars").Mouth(6.1f * Beat, "wide").Eye(7.2f * Beat, "happy").Mouth(7.2f * Beat, "grin");
        return clip.Cue(0.02f, "ActiveFX", FxNotes).Cue(6.6f * Beat, "ActiveFX", FxStars);
    }

    /// <summary>Eight beats: swaying hips with arms waving overhead, then a turn round and round, then "ta-da".</summary>
    private static PuppetClip SwayAndSpin()
    {
        var clip = new PuppetClip("dance_02", 8 * Beat, false, t =>
        {
            var b = t / Beat;
            var pose = new PuppetPose();
            var dip = BeatDip(t, Beat);
            if (b < 4)
            {
                var sway = Wave(t, 2 * Beat, 0.25f) * Envelope(t, 0, 4 * Beat + 0.2f, 0.15f);
                pose.Lean = 11 * sway;
                pose.X = -22 * sway;
                pose.HeadTilt = -8 * sway;
                pose.ArmL = 150 + 28 * sway;
                pose.ArmR = 150 - 28 * sway;
                pose.FootLY = 14 * Math.Max(0, -sway);
                pose.FootRY = 14 * Math.Max(0, sway);
                pose.Squash(1 - 0.06f * dip);
            }
            else if (b < 7)
            {
                // Turning round: the body narrows to its edge and comes back mirrored, once a beat and a half.
                var turn = (t - 4 * Beat) / (1.5f * Beat);
                pose.SquashX = MathF.Cos(turn * MathF.PI * 2);
                if (MathF.Abs(pose.SquashX) < 0.12f) pose.SquashX = 0.12f * MathF.Sign(pose.SquashX + 1e-4f);
                pose.Y = 26 * (1 - dip);
                pose.ArmL = pose.ArmR = DanceArms;
                pose.Squash(1 - 0.05f * dip);
            }
            else
            {
                pose.ArmL = pose.ArmR = Keys(t, (7 * Beat, DanceArms), (7.2f * Beat, 135), (7.7f * Beat, 135), (8 * Beat, DanceArms));
                pose.Squash(Bump(t, 7.1f * Beat, 0.15f, 0.3f));
            }
            return pose;
        });
        clip.Eye(0, "happy");
        for (var i = 0; i < 4; i++) clip.Mouth(i * Beat, "open").Mouth((i + 0.5f) * Beat, "grin");
        clip.Eye(4 * Beat, "stars").Mouth(4 * Beat, "grin").Eye(7 * Beat, "happy").Mouth(7 * Beat, "wide").Mouth(7.6f * Beat, "grin");
        return clip.Cue(0.02f, "ActiveFX", FxNotes).Cue(7.1f * Beat, "ActiveFX", FxHearts);
    }

    /// <summary>Eight beats: pointing up in turn like a disco dancer, a quick wiggle, a crouch and a jump with arms wide.</summary>
    private static PuppetClip DiscoAndJump()
    {
        var clip = new PuppetClip("dance_03", 8 * Beat, false, t =>
        {
            var b = t / Beat;
            var pose = new PuppetPose();
            var dip = BeatDip(t, Beat);
            if (b < 4)
            {
                // On each beat the other arm points up; the body leans towards it.
                var k = (int)b;
                var swing = Keys(t - k * Beat, (0, 0), (0.18f, 1));
                const float up = 168, down = 25;
                var rightUp = k % 2 == 0;
                var (fromR, fromL, fromLean) = k == 0 ? (DanceArms, DanceArms, 0f) : rightUp ? (down, up, 7f) : (up, down, -7f);
                var (toR, toL, toLean) = rightUp ? (up, down, -7f) : (down, up, 7f);
                pose.ArmR = fromR + (toR - fromR) * swing;
                pose.ArmL = fromL + (toL - fromL) * swing;
                pose.Lean = fromLean + (toLean - fromLean) * swing;
                pose.HeadTilt = -pose.Lean * 0.8f;
                pose.Y = 16 * (1 - dip);
                pose.Squash(1 - 0.08f * dip);
            }
            else if (b < 6)
            {
                var e = Envelope(t, 4 * Beat, 6 * Beat, 0.1f);
                pose.Lean = Keys(t, (4 * Beat, 7), (4.15f * Beat, 0)) + 8 * Wave(t, Beat / 2) * e;
                pose.ArmL = 70 + 18 * Wave(t, Beat / 2);
                pose.ArmR = 70 - 18 * Wave(t, Beat / 2);
                pose.Y = 10 * MathF.Abs(Wave(t, Beat / 2));
                pose.FootLTilt = 12 * Wave(t, Beat / 2) * e;
                pose.FootRTilt = 12 * Wave(t, Beat / 2) * e;
                pose.Squash(1 + 0.05f * Wave(t, Beat / 4) * e);
            }
            else
            {
                pose.Y = Hop(t, 7 * Beat, 0.85f * Beat, 190);
                pose.ArmL = pose.ArmR = Keys(t, (6 * Beat, 70), (6.5f * Beat, 30), (7 * Beat, 30), (7.3f * Beat, 140), (7.85f * Beat, 120), (8 * Beat, DanceArms));
                pose.HeadY = Keys(t, (6 * Beat, 0), (6.5f * Beat, -10), (7 * Beat, 0));
                pose.Squash(Keys(t, (6 * Beat, 1), (6.6f * Beat, 0.8f), (7 * Beat, 0.82f), (7.1f * Beat, 1.18f), (7.5f * Beat, 1.0f))
                            * Bump(t, 7.9f * Beat, 0.15f, 0.2f));
            }
            return pose;
        });
        clip.Eye(0, "happy").Mouth(0, "grin");
        for (var i = 0; i < 4; i++) clip.Mouth(i * Beat, i % 2 == 0 ? "grin" : "open");
        clip.Eye(4 * Beat, "squeeze").Mouth(4 * Beat, "laugh").Eye(6 * Beat, "look_up").Mouth(6 * Beat, "o")
            .Eye(7 * Beat, "stars").Mouth(7 * Beat, "wide").Eye(7.9f * Beat, "happy").Mouth(7.9f * Beat, "grin");
        return clip.Cue(0.02f, "ActiveFX", FxNotes).Cue(7.4f * Beat, "ActiveFX", FxStars);
    }
}
