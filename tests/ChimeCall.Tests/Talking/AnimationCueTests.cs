// The animation cues of the talking screen: effects at their markers, sounds by index and name, hiding, the registry, and every state playing cleanly.
using System.Numerics;
using ChimeCall.Talking;
using Engine;
using Engine.Audio;
using Engine.Particles;

namespace ChimeCall.Tests.Talking;

/// <summary>
/// Drives the talking screen's cue component by calling its cue methods directly, and for the last
/// test by playing the animator's states. Each test builds its own TalkingWorld and opens the
/// screen before it looks up the cues. Results are read from the scene objects, the recorded sounds
/// and the log. Refused calls are recognised by their log line or by the absence of a sound, so the
/// exact log texts are part of what is checked.
/// </summary>
public sealed class AnimationCueTests
{
    /// <summary>
    /// Looks the component up on the player object at each call, so the screen has to be open
    /// first.
    /// </summary>
    private static ActionInAnimation Cues() => TalkingWorld.Obj(TalkingBuddyDepth.PlayerName).GetComponent<ActionInAnimation>()!;

    [Fact]
    public void An_effect_shows_at_its_marker_until_its_particles_end_then_goes_half_a_second_later()
    {
        using var w = new TalkingWorld();
        var screen = w.Open();
        var cues = Cues();
        Assert.Same(screen.GameObject, cues.parent);

        // Indexes on both sides of the range: each call must log one line and create no effect.
        cues.ActiveFX(3);
        cues.ActiveFX(-1);
        Assert.Equal(2, w.Log.Count(l => l == "[Talking] fx list out of range"));
        Assert.Null(GameObject.Find("FxStars"));

        cues.ActiveFX(0);
        var stars = GameObject.Find("FxStars")!;
        Assert.Same(screen.GameObject, stars.Parent);
        // The effect is a child of the screen, not of the marker, so world positions are compared,
        // with a small tolerance for rounding.
        Assert.True(Vector3.Distance(TalkingWorld.Obj("fxObj_0").Transform.Position, stars.Transform.Position) < 1e-4f);
        var burst = stars.GetComponentInChildren<ParticleBurst>()!;
        Assert.True(burst.IsPlaying);
        w.Until(() => !burst.IsPlaying, 2);
        // One more frame lets the cue notice that the burst has ended; the effect is then hidden
        // but not yet destroyed.
        w.World.Frames(1);
        Assert.False(stars.ActiveSelf);
        // The two waits bracket the half second: still alive after 0.45 s, gone after 0.55 s.
        w.World.Seconds(0.45);
        Assert.True(stars.IsAlive());
        w.World.Seconds(0.1);
        Assert.False(stars.IsAlive());
    }

    [Fact]
    public void Without_its_marker_an_effect_is_placed_at_the_screens_origin()
    {
        using var w = new TalkingWorld();
        var screen = w.Open();
        // An inactive marker counts as a missing one, so the effect falls back to local position
        // zero under the screen.
        TalkingWorld.Obj("fxObj_1").SetActive(false);
        Cues().ActiveFX(1);
        var hearts = GameObject.Find("FxHearts")!;
        Assert.Equal(Vector3.Zero, hearts.Transform.LocalPosition);
        Assert.Same(screen.GameObject, hearts.Parent);
    }

    [Fact]
    public void Sounds_play_by_index_or_by_name_and_a_bad_index_or_name_plays_nothing()
    {
        using var w = new TalkingWorld();
        w.Open();
        var cues = Cues();
        Assert.Equal(["sticker", "sticker_honk", "sticker_pop", "chime"], cues.m_lstAudioClip.Select(c => c.Name));
        // The language lines are the content language's copies (English here).
        Assert.All(cues.m_lstLocAudioClip, c => Assert.Contains("/res-en/", c.SourcePath));

        // Five calls give three sounds: "yummy" is found only among the language lines, so asking
        // for it by plain name is silent, as is the unknown line.
        var mark = w.SoundMark;
        cues.PlayAudioClip(1);
        cues.PlayAudioClipName("chime");
        cues.PlayLocAudioClipName("yummy");
        cues.PlayAudioClipName("yummy");
        cues.PlayLocAudioClipName("no such line");
        Assert.Equal(["sticker_honk", "chime", "yummy"], w.SoundsSince(mark));

        // With two clips the valid indexes are 0 and 1, so -1 and 2 lie just outside and log once
        // each.
        cues.SetSoundList([AudioClip.Create("a", new float[10], 1, 44100), AudioClip.Create("b", new float[10], 1, 44100)]);
        mark = w.SoundMark;
        cues.PlayAudioClip(-1);
        cues.PlayAudioClip(2);
        Assert.Empty(w.SoundsSince(mark));
        Assert.Equal(2, w.Log.Count(l => l == "[Talking] ani audio list out of range"));
        // An empty list is handled apart from a bad index: the count of range messages stays at 2.
        cues.SetSoundList([]);
        cues.PlayAudioClip(0);
        Assert.Equal(2, w.Log.Count(l => l == "[Talking] ani audio list out of range"));
    }

    [Fact]
    public void Cues_hide_their_own_object_or_another_by_name()
    {
        using var w = new TalkingWorld();
        w.Open();
        var cues = Cues();
        cues.DisableOtherObj("Rug");
        Assert.Null(GameObject.Find("Rug"));
        // A name that matches nothing must pass without an exception.
        cues.DisableOtherObj("nothing by this name");
        cues.DisableObj();
        Assert.False(cues.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_registry_holds_the_screens_cue_components_and_refuses_what_is_out_of_range()
    {
        using var w = new TalkingWorld();
        var screen = w.Open();
        var pool = screen.GetComponent<ActionInAnimationPool>()!;
        var cues = Cues();
        Assert.Equal([cues], pool.GetList()!);
        // The list holds one item, so index 1 is the first one past its end.
        pool.RemoveItem(1);
        Assert.Contains("[ActionInAnimationPool] Out of range pool list", w.Log);
        pool.RemoveItem(cues);
        Assert.Empty(pool.GetList()!);
        // The same component again, now against an empty list, which has its own message.
        pool.RemoveItem(cues);
        Assert.Contains("[ActionInAnimationPool] Empty pool list", w.Log);
        // With no list at all, AddItem logs and returns instead of throwing.
        pool.m_lstActionPool = null;
        pool.AddItem(cues);
        Assert.Contains("[ActionInAnimationPool] Null pool list", w.Log);
    }

    [Fact]
    public void Every_state_of_the_bear_plays_through_with_its_pictures_found_and_its_cues_received()
    {
        using var w = new TalkingWorld();
        w.Open();
        var states = w.Animator.Controller!.States.Select(s => s.Name).ToList();
        string[] named = ["idle", "listen", "touch_01", "touch_02", "touch_03", "touch_04", "eat_00", "eat_01", "eat_02", "eat_03", "eat_04", "eat_05",
            "idle_to_dance", "idle_dance", "dance_to_idle", "dance_01", "dance_02", "dance_03"];
        // Both sides are sorted, so only the set of names counts; a state added to the controller
        // must be added here as well.
        Assert.Equal(named.Order(), states.Order());
        var before = w.Log.Count;
        foreach (var state in states)
        {
            w.Animator.Rebind();
            w.Animator.Play(state);
            // Runs 0.1 s beyond the state's length so that cues near its end are reached too.
            w.World.Seconds(w.Animator.GetCurrentState().Length + 0.1);
        }
        // Looks only at lines logged since the states began playing, and leaves out errors that
        // mention VTLogSender.
        var problems = w.Log.Skip(before).Where(l => l.StartsWith("[Error]") && !l.Contains("VTLogSender")).ToList();
        Assert.Empty(problems);
    }
}
