// Particle bursts: playing until the last particle dies, replays, stops, time scale, motion and drawing.
using System.Numerics;
using Engine.Particles;
using Engine.Tests.Rendering;

namespace Engine.Tests.Particles;

/// <summary>
/// Checks particle bursts by ticking a runtime by hand and reading back counts, positions and
/// pixels. Each test first creates its Runtime or OffscreenRig, because GameObjects are made
/// without being handed one, then gets a seeded emitter from Burst(), sets its values and calls
/// Play() or toggles the object. Time moves only through Tick, here in frames of 1/60 s, so
/// lifetimes turn into frame counts that can be checked exactly.
/// </summary>
public sealed class ParticleBurstTests
{
    /// <summary>
    /// The object is switched off while the component is added, so PlayOnEnable and Seed are
    /// already set when SetActive(true) enables it. The fixed seed keeps the random spread the same
    /// from run to run.
    /// </summary>
    private static ParticleBurst Burst(string name = "fx", bool playOnEnable = false)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var burst = go.AddComponent<ParticleBurst>();
        burst.PlayOnEnable = playOnEnable;
        burst.Seed = 7;
        go.SetActive(true);
        return burst;
    }

    [Fact]
    public void A_burst_plays_until_its_longest_lived_particle_dies()
    {
        using var rt = new Runtime();
        var burst = Burst();
        burst.Count = 40;
        burst.Lifetime = 1f;
        burst.LifetimeRandomness = 0.2f;   // lifetimes within 0.8 .. 1.2 s
        Assert.False(burst.IsPlaying);
        burst.Play();
        Assert.True(burst.IsPlaying);
        Assert.Equal(40, burst.AliveCount);

        var frames = 0;
        var counts = new List<int>();
        // The cap of 200 frames ends the loop if the burst never finishes; the range check below
        // then fails instead of the test hanging.
        while (burst.IsPlaying && frames < 200) { rt.Tick(1 / 60.0); frames++; counts.Add(burst.AliveCount); }
        Assert.InRange(frames, 0.8 * 60, 1.2 * 60 + 1);
        // counts[0] is taken after the first tick, so index 47 holds the count after 48 ticks, or
        // 0.8 s.
        Assert.Equal(40, counts[(int)(0.79 * 60)]);   // nobody dies before the shortest life
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.Second <= p.First));
        Assert.True(counts.Distinct().Count() > 10, "lifetimes should spread the deaths out");
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void Playing_again_restarts_the_burst_stop_clears_it_and_a_time_scale_of_0_holds_it()
    {
        using var rt = new Runtime();
        var burst = Burst();
        burst.Count = 10;
        burst.Lifetime = 0.5f;
        burst.LifetimeRandomness = 0;
        burst.Play();
        for (var i = 0; i < 20; i++) rt.Tick(1 / 60.0);
        burst.Play();   // a third of a second in: everyone is born again
        // 20 + 25 ticks make 0.75 s, past the 0.5 s lifetime, so ten live particles prove the
        // restart. Counted from the second Play it is only 0.42 s, and the six ticks after that
        // bring it to 0.52 s.
        for (var i = 0; i < 25; i++) rt.Tick(1 / 60.0);
        Assert.Equal(10, burst.AliveCount);
        for (var i = 0; i < 6; i++) rt.Tick(1 / 60.0);
        Assert.False(burst.IsPlaying);

        burst.Play();
        rt.Clock.TimeScale = 0;
        // 100 ticks would be 1.67 s of normal time, over three lifetimes.
        for (var i = 0; i < 100; i++) rt.Tick(1 / 60.0);
        Assert.Equal(10, burst.AliveCount);
        var held = burst.Positions;
        rt.Tick(1 / 60.0);
        Assert.Equal(held, burst.Positions);
        burst.Stop();
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void Switching_the_object_off_clears_the_burst_and_on_again_replays_it_when_set_to()
    {
        using var rt = new Runtime();
        var auto = Burst("auto", playOnEnable: true);
        var manual = Burst("manual");
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);
        manual.Play();
        rt.Tick(1 / 60.0);
        foreach (var b in new[] { auto, manual }) b.GameObject.SetActive(false);
        Assert.False(auto.IsPlaying);
        Assert.False(manual.IsPlaying);
        foreach (var b in new[] { auto, manual }) b.GameObject.SetActive(true);
        // The full count is back with no tick in between, so enabling alone starts the replay.
        Assert.Equal(auto.Count, auto.AliveCount);
        Assert.False(manual.IsPlaying);
    }

    [Fact]
    public void Particles_fly_from_where_the_emitter_was_and_fall_under_gravity()
    {
        using var rt = new Runtime();
        var burst = Burst();
        burst.Transform.Position = new Vector3(1, 2, 0);
        burst.Count = 3;
        burst.Direction = 0;     // to the right
        burst.Spread = 0;
        burst.Speed = 2;
        burst.SpeedRandomness = 0;
        burst.Gravity = 10;
        burst.Lifetime = 5;
        burst.Play();
        burst.Transform.Position = new Vector3(-3, -3, 0);   // moving the emitter leaves the particles be
        for (var i = 0; i < 30; i++) rt.Tick(1 / 60.0);
        foreach (var p in burst.Positions)
        {
            // No spread or randomness, so all three share one path: 1 + 2 · 0.5 s = 2.
            Assert.Equal(2f, p.X, 3);
            // Semi-implicit Euler over 30 steps of 1/60 s: 10 · (1/60)² · 30 · 31 / 2 below the start.
            Assert.Equal(2f - 10f / 3600f * 465f, p.Y, 3);
        }
    }

    [Fact]
    public void A_burst_draws_its_particles_in_their_colour_where_they_are()
    {
        using var rig = new OffscreenRig(216, 384);
        rig.Camera!.OrthographicSize = 9.6f;   // the reference view: 20 pixels per unit on this small screen
        var burst = Burst();
        burst.Count = 30;
        // With no speed and no gravity all 30 particles stay on the emitter at the origin and draw
        // as one dot.
        burst.Speed = 0;
        burst.SpeedRandomness = 0;
        burst.Gravity = 0;
        // Equal start and end values keep size and colour independent of the particles' age when
        // the frame is taken.
        burst.StartSize = burst.EndSize = 1f;
        burst.StartColor = burst.EndColor = new Color(1, 0, 0);
        burst.Play();
        var frame = rig.Frame();
        // World origin is the screen centre; a 1-unit dot is 20 px across at this screen size.
        var centre = rig.At(frame, 108, 192);
        Assert.True(centre.R > 200 && centre.G < 40 && centre.B < 40, $"centre is {centre}");
        // The dot reaches 10 px from the centre, so 15 px to the right is background.
        var outside = rig.At(frame, 108 + 15, 192);
        Assert.True(outside.R < 40, $"outside is {outside}");
    }
}
