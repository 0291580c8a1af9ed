// Bodies: gravity, forces and impulses, kinematic and static behaviour, the fixed step and transform sync.
using System.Numerics;
using Engine.Physics2D;
using Engine.Tweening;
using static Engine.Tests.Physics2D.PhysicsTestKit;

namespace Engine.Tests.Physics2D;

public sealed class BodyTests
{
    [Theory]
    // kind, gravity scale, force, mode, mass, expected velocity after one step of 0.02 s
    [InlineData(RigidbodyType2D.Dynamic, 0f, 10f, ForceMode2D.Impulse, 2f, 5f)]
    [InlineData(RigidbodyType2D.Dynamic, 0f, 10f, ForceMode2D.Force, 2f, 0.1f)]
    [InlineData(RigidbodyType2D.Dynamic, 1f, 0f, ForceMode2D.Force, 3f, -9.81f * 0.02f)]
    [InlineData(RigidbodyType2D.Dynamic, 2f, 0f, ForceMode2D.Force, 1f, -2 * 9.81f * 0.02f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 10f, ForceMode2D.Impulse, 1f, 0f)]
    [InlineData(RigidbodyType2D.Static, 1f, 10f, ForceMode2D.Impulse, 1f, 0f)]
    public void Gravity_forces_and_impulses_change_velocity_by_mass_and_only_for_dynamic_bodies(
        RigidbodyType2D kind, float gravityScale, float push, ForceMode2D mode, float mass, float expected)
    {
        using var rt = new Runtime();
        var go = Box("body", Vector2.Zero, new Vector2(0.5f, 2f), kind);
        var body = go.GetComponent<Rigidbody2D>()!;
        body.GravityScale = gravityScale;
        body.Mass = mass;
        rt.Tick(0.001);   // no step yet: the body exists, nothing has moved
        Assert.Equal(0, rt.GetSystem<PhysicsWorld2D>()!.StepCount);
        body.AddForce(new Vector2(0, push), mode);
        rt.Tick(0.02);
        Assert.Equal(1, rt.GetSystem<PhysicsWorld2D>()!.StepCount);
        Assert.Equal(expected, body.Velocity.Y, 4);
        // A force lasts one step only: the next step adds gravity alone.
        rt.Tick(0.02);
        var gravityStep = kind == RigidbodyType2D.Dynamic ? -9.81f * gravityScale * 0.02f : 0f;
        Assert.Equal(expected + gravityStep, body.Velocity.Y, 4);
    }

    [Fact]
    public void The_fixed_step_runs_fifty_times_a_second_whatever_the_frame_rate_and_a_fall_matches_the_formula()
    {
        foreach (var fps in new[] { 30.0, 60.0, 144.0 })
        {
            using var rt = new Runtime();
            var go = Circle("ball", new Vector2(0, 10), 0.2f, RigidbodyType2D.Dynamic);
            rt.RunSeconds(1, 1 / fps);
            var world = rt.GetSystem<PhysicsWorld2D>()!;
            Assert.InRange(world.StepCount, 49, 50);
            var t = world.StepCount * 0.02f;
            // Semi-implicit Euler: after n steps the drop is g·dt²·n(n+1)/2.
            var n = world.StepCount;
            var drop = 9.81f * 0.02f * 0.02f * n * (n + 1) / 2f;
            Assert.Equal(10 - drop, go.Transform.Position.Y, 3);
            Assert.Equal(-9.81f * t, go.GetComponent<Rigidbody2D>()!.Velocity.Y, 3);
        }
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one_which_writes_back_its_position()
    {
        using var rt = new Runtime();
        var paddle = Box("paddle", new Vector2(-3, 0), new Vector2(0.5f, 3), RigidbodyType2D.Kinematic);
        var crate = Box("crate", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        crate.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        paddle.Transform.MoveTo(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear);
        rt.RunSeconds(1.2);
        Assert.Equal(2f, paddle.Transform.Position.X);
        Assert.Equal(0f, paddle.GetComponent<Rigidbody2D>()!.Velocity.Y);
        // The crate was shoved ahead of the paddle: right of it, not overlapping.
        Assert.True(crate.Transform.Position.X > 2.7f, $"crate at {crate.Transform.Position.X}");

        // Moving a dynamic body's transform from code teleports it.
        crate.Transform.Position = new Vector3(-4, 4, 0);
        rt.Tick(0.02);
        Assert.InRange(crate.GetComponent<Rigidbody2D>()!.Position.X, -4.5f, -3.5f);
        Assert.InRange(crate.Transform.Position.Y, 3.9f, 4.1f);
    }

    [Fact]
    public void Switching_a_body_from_kinematic_to_dynamic_lets_it_fall_and_a_rotating_body_turns_its_transform()
    {
        using var rt = new Runtime();
        var piece = Box("piece", new Vector2(0, 5), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var body = piece.GetComponent<Rigidbody2D>()!;
        rt.RunSeconds(0.5);
        Assert.Equal(5f, piece.Transform.Position.Y);
        body.BodyType = RigidbodyType2D.Dynamic;
        rt.RunSeconds(0.5);
        Assert.True(piece.Transform.Position.Y < 4f);
        // Frozen again mid-fall, it stays where it is.
        body.BodyType = RigidbodyType2D.Kinematic;
        var frozenAt = piece.Transform.Position;
        rt.RunSeconds(0.5);
        Assert.Equal(frozenAt, piece.Transform.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);
        // A kinematic body given a velocity glides, and its transform goes with it.
        body.Velocity = new Vector2(2, 0);
        rt.RunSeconds(0.5);
        Assert.Equal(frozenAt.X + 1f, piece.Transform.Position.X, 3);
        Assert.Equal(frozenAt.Y, piece.Transform.Position.Y, 4);
        body.BodyType = RigidbodyType2D.Dynamic;

        body.GravityScale = 0;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 90;   // degrees per second
        rt.RunSeconds(1);
        Assert.InRange(piece.Transform.LocalEulerAngles.Z, 80f, 95f);
        body.FreezeRotation = true;
        var frozen = piece.Transform.LocalEulerAngles.Z;
        body.AddTorque(50, ForceMode2D.Impulse);
        rt.RunSeconds(0.5);
        Assert.Equal(frozen, piece.Transform.LocalEulerAngles.Z);
    }
}
