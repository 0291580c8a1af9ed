// Collision and trigger notifications: one enter for a box coming to rest, trigger counts, exits on disable.
using System.Numerics;
using Engine.Physics2D;
using static Engine.Tests.Physics2D.PhysicsTestKit;

namespace Engine.Tests.Physics2D;

/// <summary>
/// Drops, slides and removes bodies in a live physics world and checks which contact notifications
/// arrive, how often and in what order. Each test creates a Runtime, builds objects with
/// PhysicsTestKit and attaches a listener before time runs, so the first contact is recorded too.
/// RunSeconds then advances frames, the world takes fixed steps of 0.02 s within them, and the
/// listeners are called from there. The expected counts are therefore numbers of steps, not of
/// frames.
/// </summary>
public sealed class ContactTests
{
    [Fact]
    public void A_box_dropped_on_another_reports_exactly_one_enter_then_stays_while_it_rests_and_sleeps()
    {
        using var rt = new Runtime();
        var ground = Box("ground", new Vector2(0, 0), new Vector2(10, 1));
        // The box's underside starts at 2.5 and the ground's top is at 0.5, a fall of 2 units:
        // about 0.64 s, landing at roughly 6.3 units per second.
        var box = Box("box", new Vector2(0.2f, 3), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var groundLog = ground.AddComponent<ContactLog>();
        var boxLog = box.AddComponent<ContactLog>();
        var body = box.GetComponent<Rigidbody2D>()!;

        rt.RunSeconds(4);

        Assert.Equal(1, boxLog.Count("enter"));
        Assert.Equal(1, groundLog.Count("enter"));
        Assert.Equal(0, boxLog.Count("exit") + groundLog.Count("exit"));
        Assert.Equal("enter:ground", boxLog.Events[0]);
        Assert.All(boxLog.Events.Skip(1), e => Assert.Equal("stay:ground", e));
        // Four seconds hold about 200 steps and the fall uses some 32 of them, so 100 leaves
        // plenty of slack.
        Assert.True(boxLog.Count("stay") > 100);
        // The record speaks from the receiver's side: the normal points at the other object.
        var hit = boxLog.Collisions[0];
        // OtherCollider is the receiver's own collider and Collider is the one it hit, which is
        // easy to read the wrong way round.
        Assert.Same(box.GetComponent<BoxCollider2D>(), hit.OtherCollider);
        Assert.Same(ground.GetComponent<BoxCollider2D>(), hit.Collider);
        Assert.True(hit.Normal.Y < -0.99f);
        Assert.True(hit.RelativeVelocity.Y > 5f);   // the ground "comes up" at the falling box
        Assert.NotEmpty(hit.ContactPoints);
        Assert.True(groundLog.Collisions[0].Normal.Y > 0.99f);

        // At rest on top of the ground (half heights 0.5 + 0.5, plus the library's thin skin), asleep.
        Assert.InRange(box.Transform.Position.Y, 0.99f, 1.03f);
        Assert.Equal(0.2f, box.Transform.Position.X, 3);
        Assert.True(body.IsSleeping);
        var stays = boxLog.Count("stay");
        rt.RunSeconds(1);
        // One second is 50 steps, and a sleeping body still gets one stay for each.
        Assert.Equal(stays + 50, boxLog.Count("stay"));
        Assert.Equal(1, boxLog.Count("enter"));
    }

    [Fact]
    public void A_body_passing_through_a_trigger_gets_one_enter_a_stay_per_step_inside_and_one_exit()
    {
        using var rt = new Runtime();
        var zone = Box("zone", Vector2.Zero, new Vector2(2, 2));
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Circle("ball", new Vector2(0, 3), 0.25f, RigidbodyType2D.Dynamic);
        var ballLog = ball.AddComponent<ContactLog>();
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.GravityScale = 0;
        body.Velocity = new Vector2(0, -5);   // 0.1 units per 0.02 s step

        rt.RunSeconds(2);

        // Overlapping while |y| < 1.25 (+ the polygon skin): after steps 18 to 42 of the fall, 25 steps.
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        // Of the 25 overlapping steps the first reports the enter, which leaves 24 stays. Step 17
        // leaves the ball at y 1.3, still outside; step 18 puts it at 1.2, inside.
        Assert.Equal(24, zoneLog.Count("trigger-stay"));
        Assert.Equal(1, zoneLog.Count("trigger-exit"));
        Assert.Equal("trigger-enter:ball", zoneLog.Events[0]);
        Assert.Equal("trigger-exit:ball", zoneLog.Events[^1]);
        // Both sides must log the same sequence, differing only in the name of the other object.
        Assert.Equal(zoneLog.Events.Select(e => e.Replace("ball", "zone")), ballLog.Events);
        // Count matches the start of an entry, so "enter" does not pick up "trigger-enter".
        Assert.Equal(0, zoneLog.Count("enter"));
        // A trigger does not push: the ball kept its speed.
        Assert.Equal(-5f, body.Velocity.Y, 4);
        Assert.True(ball.Transform.Position.Y < -6);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_mid_contact_ends_it_with_one_exit()
    {
        using var rt = new Runtime();
        var zone = Box("zone", Vector2.Zero, new Vector2(4, 4));
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Circle("ball", Vector2.Zero, 0.5f, RigidbodyType2D.Dynamic);
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var ground = Box("ground", new Vector2(5, 0), new Vector2(1, 1));
        var groundLog = ground.AddComponent<ContactLog>();
        // The crate starts 0.02 above the ground's top and so lands almost at once. This pair sits
        // at x 5, clear of the zone, which ends at x 2.
        var crate = Box("crate", new Vector2(5, 1.02f), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        rt.RunSeconds(0.5);
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.Equal(1, groundLog.Count("enter"));

        // Two ways to end a contact are tried together: disabling just the collider, and
        // destroying the whole object.
        ball.GetComponent<CircleCollider2D>()!.Enabled = false;
        crate.Destroy();
        rt.RunSeconds(0.5);
        Assert.Equal(1, zoneLog.Count("trigger-exit"));
        Assert.Equal("trigger-exit:ball", zoneLog.Events[^1]);
        Assert.Equal(1, groundLog.Count("exit"));
        // The exit still carries the destroyed object's name, and nothing is logged after it.
        Assert.Equal("exit:crate", groundLog.Events[^1]);

        // Back on: a fresh overlap.
        ball.GetComponent<CircleCollider2D>()!.Enabled = true;
        rt.RunSeconds(0.1);
        Assert.Equal(2, zoneLog.Count("trigger-enter"));
    }

    /// <summary>A listener that destroys whatever enters it, as a clean-up zone under a play area does.</summary>
    private sealed class Destroyer : Component, ITriggerListener2D
    {
        /// <summary>
        /// Counts calls, not distinct bodies, so a body reported twice would push the total above
        /// five.
        /// </summary>
        public int Entered;
        /// <summary>
        /// The object is destroyed from inside the notification, so the world has to cope with a
        /// removal while it is reporting contacts.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) { Entered++; other.GameObject.Destroy(); }
    }

    [Fact]
    public void A_zone_that_destroys_what_enters_it_sees_each_body_once()
    {
        using var rt = new Runtime();
        var floor = Box("floor", new Vector2(0, -3), new Vector2(20, 1));
        floor.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var destroyer = floor.AddComponent<Destroyer>();
        // The boxes are 1.5 apart and 0.5 wide, so they never touch each other. Start heights rise
        // by 0.3, which spreads their arrivals at the floor's top (y -2.5) from about 0.93 s to
        // 1.05 s.
        for (var i = 0; i < 5; i++) Box("falling" + i, new Vector2(i * 1.5f - 3, 2 + i * 0.3f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        rt.RunSeconds(3);
        Assert.Equal(5, destroyer.Entered);
        // The floor has a collider but no Rigidbody2D and is not counted, so 0 means all five
        // boxes are gone.
        Assert.Equal(0, rt.GetSystem<PhysicsWorld2D>()!.BodyCount);
    }

    [Fact]
    public void A_body_with_its_collider_on_a_child_carries_the_child_and_both_objects_hear_the_landing()
    {
        using var rt = new Runtime();
        Box("ground", Vector2.Zero, new Vector2(10, 1));
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(0, 4, 0);
        var body = holder.AddComponent<Rigidbody2D>();
        // Without rotation the scoop's local offset of (0.5, -0.25) stays the same in world terms,
        // which the position checks at the end rely on.
        body.FreezeRotation = true;
        var holderLog = holder.AddComponent<ContactLog>();
        var scoop = new GameObject("scoop", holder);
        scoop.Transform.LocalPosition = new Vector3(0.5f, -0.25f, 0);
        // The scoop has no Rigidbody2D of its own, so its collider belongs to the holder's body.
        scoop.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var scoopLog = scoop.AddComponent<ContactLog>();

        rt.RunSeconds(3);

        Assert.Same(body, scoop.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.Equal(1, holderLog.Count("enter"));
        Assert.Equal(1, scoopLog.Count("enter"));
        // The ball's bottom rests on the ground's top (y 0.5): its centre at 1, the holder 0.25 above.
        Assert.InRange(scoop.Transform.Position.Y, 0.99f, 1.03f);
        Assert.InRange(holder.Transform.Position.Y, 1.24f, 1.28f);
        Assert.Equal(0.5f, scoop.Transform.Position.X, 3);
    }

    [Fact]
    public void A_floor_turned_into_a_trigger_under_a_resting_box_ends_the_collision_and_starts_an_overlap()
    {
        using var rt = new Runtime();
        var floor = Box("floor", Vector2.Zero, new Vector2(10, 1));
        var box = Box("box", new Vector2(0, 1.02f), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var log = box.AddComponent<ContactLog>();
        rt.RunSeconds(1);
        Assert.Equal(1, log.Count("enter"));

        floor.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        // To leave the floor the box's centre must drop from 1 to below -1; those 2 units take
        // about 0.64 s, so the second is enough.
        rt.RunSeconds(1);
        Assert.Equal(1, log.Count("exit"));
        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.Equal(1, log.Count("trigger-exit"));   // it fell through and out the bottom
        // IndexOf gives -1 for a missing entry, so this order means something only after the
        // counts above have shown that both exist.
        Assert.True(log.Events.IndexOf("exit:floor") < log.Events.IndexOf("trigger-enter:floor"));
        Assert.True(box.Transform.Position.Y < -1);
    }
}
