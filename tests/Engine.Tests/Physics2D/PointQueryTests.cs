// Point queries: every collider at a point, topmost first, following transforms and UI rectangles.
using System.Numerics;
using Engine.Physics2D;
using Engine.Tweening;
using static Engine.Tests.Physics2D.PhysicsTestKit;

namespace Engine.Tests.Physics2D;

public sealed class PointQueryTests
{
    [Fact]
    public void Overlapping_colliders_come_topmost_first_by_layer_order_depth_and_hierarchy()
    {
        using var rt = new Runtime();
        var world = rt.GetOrAddSystem<PhysicsWorld2D>();
        // All of these contain the origin.
        var plain = Box("plain", Vector2.Zero, new Vector2(4, 4));
        var order5 = Box("order5", Vector2.Zero, new Vector2(2, 2));
        order5.AddComponent<SortedMark>().SortingOrder = 5;
        var order10 = Circle("order10", new Vector2(0.5f, 0), 1f);
        order10.AddComponent<SortedMark>().SortingOrder = 10;
        var layer1 = Box("layer1", Vector2.Zero, new Vector2(1, 1));
        layer1.AddComponent<SortedMark>().SortingLayer = 1;
        // A body whose picture sits on a child, in a sorting group: it sorts with the group.
        var grouped = Box("grouped", Vector2.Zero, new Vector2(1, 1));
        grouped.AddComponent<Engine.Rendering.SortingGroup>().SortingOrder = 20;
        new GameObject("picture", grouped).AddComponent<SortedMark>().SortingOrder = -5;
        // Nothing drawn: under the drawn ones; nearer the camera first, then later in the hierarchy.
        var near = Box("near", Vector2.Zero, new Vector2(3, 3));
        near.Transform.Position = new Vector3(0, 0, -1);
        var laterSibling = Box("laterSibling", Vector2.Zero, new Vector2(3, 3));
        // A child zone under a sorted sprite sorts with the sprite, and above it (drawn after).
        var zone = new GameObject("zone", order5);
        zone.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        // A trigger counts too; a collider elsewhere does not.
        var trigger = Box("trigger", Vector2.Zero, new Vector2(5, 5));
        trigger.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        trigger.Transform.Position = new Vector3(0, 0, 2);
        Box("elsewhere", new Vector2(3, 3), new Vector2(1, 1));
        var disabled = Box("disabled", Vector2.Zero, new Vector2(1, 1));
        disabled.GetComponent<BoxCollider2D>()!.Enabled = false;

        var names = world.OverlapPointAll(Vector2.Zero).Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "layer1", "grouped", "order10", "zone", "order5", "near", "laterSibling", "plain", "trigger" }, names);
        Assert.Equal("layer1", world.OverlapPoint(Vector2.Zero)!.GameObject.Name);

        // Outside the circle (which reaches x = -0.5) the order goes on without it.
        names = world.OverlapPointAll(new Vector2(-0.9f, 0)).Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "order5", "near", "laterSibling", "plain", "trigger" }, names);
        Assert.Null(world.OverlapPoint(new Vector2(9, 9)));
        Assert.Empty(world.OverlapPointAll(new Vector2(9, 9)));
    }

    [Fact]
    public void Queries_follow_transforms_moved_since_the_last_step_and_scaled_rotated_shapes()
    {
        using var rt = new Runtime();
        var world = rt.GetOrAddSystem<PhysicsWorld2D>();
        var box = Box("box", Vector2.Zero, new Vector2(1, 1));
        rt.Tick(1 / 60.0);
        Assert.NotNull(world.OverlapPoint(Vector2.Zero));

        box.Transform.Position = new Vector3(3, 0, 0);
        Assert.Null(world.OverlapPoint(Vector2.Zero));
        Assert.NotNull(world.OverlapPoint(new Vector2(3.4f, 0)));

        // Scaled 4 × 1 and turned 90°: now tall and thin.
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.NotNull(world.OverlapPoint(new Vector2(3, 1.9f)));
        Assert.Null(world.OverlapPoint(new Vector2(4.9f, 0)));
        Assert.True(box.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(3.4f, -1.9f)));

        // A disabled collider is gone from queries; enabled again it is back.
        box.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Null(world.OverlapPoint(new Vector2(3, 0)));
        box.GetComponent<BoxCollider2D>()!.Enabled = true;
        Assert.NotNull(world.OverlapPoint(new Vector2(3, 0)));
    }

    [Fact]
    public void A_box_on_a_UI_object_follows_its_rectangle_until_given_a_size()
    {
        using var rt = new Runtime();
        var world = rt.GetOrAddSystem<PhysicsWorld2D>();
        // A canvas in world units: 100 canvas pixels per unit.
        var canvas = new GameObject("canvas", rect: true);
        canvas.RectTransform!.SizeDelta = new Vector2(1080, 1920);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var button = new GameObject("button", canvas, rect: true);
        var rect = button.RectTransform!;
        rect.SizeDelta = new Vector2(200, 100);
        rect.Pivot = new Vector2(0, 0);
        rect.AnchoredPosition = new Vector2(100, 0);
        var box = button.AddComponent<BoxCollider2D>();

        Assert.Same(box, world.OverlapPoint(new Vector2(2.9f, 0.9f)));
        Assert.Null(world.OverlapPoint(new Vector2(3.1f, 0.5f)));
        Assert.Null(world.OverlapPoint(new Vector2(0.9f, 0.5f)));

        rect.SizeDelta = new Vector2(400, 100);
        Assert.Same(box, world.OverlapPoint(new Vector2(4.9f, 0.5f)));

        // Moving the canvas moves the button's collider with it.
        canvas.Transform.Position = new Vector3(0, 5, 0);
        Assert.Null(world.OverlapPoint(new Vector2(2, 0.5f)));
        Assert.Same(box, world.OverlapPoint(new Vector2(2, 5.5f)));

        box.Size = new Vector2(100, 100);   // fixed size, centred on the pivot
        Assert.Same(box, world.OverlapPoint(new Vector2(1.4f, 5.4f)));
        Assert.Null(world.OverlapPoint(new Vector2(2, 5.5f)));
    }

    [Fact]
    public void A_collider_scaled_up_from_nothing_has_no_shape_at_zero_and_its_full_shape_at_the_end()
    {
        using var rt = new Runtime();
        var world = rt.GetOrAddSystem<PhysicsWorld2D>();
        var icon = Box("icon", Vector2.Zero, new Vector2(2, 2));
        var body = Circle("ball", new Vector2(0, 3), 0.3f, RigidbodyType2D.Dynamic);
        body.Transform.LocalScale = Vector3.Zero;
        icon.Transform.LocalScale = Vector3.Zero;
        rt.Tick(1 / 60.0);
        Assert.Null(world.OverlapPoint(Vector2.Zero));
        Assert.Null(world.OverlapPoint(new Vector2(0, 3)));
        icon.Transform.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        body.Transform.ScaleTo(Vector3.One, 0.5f);
        for (var i = 0; i < 30; i++)
        {
            rt.Tick(1 / 60.0);
            Assert.All(world.OverlapPointAll(Vector2.Zero), c => Assert.Same(icon, c.GameObject));
        }
        Assert.Same(icon.GetComponent<BoxCollider2D>(), world.OverlapPoint(new Vector2(0.99f, -0.99f)));
        Assert.Null(world.OverlapPoint(new Vector2(1.01f, 0)));
        Assert.True(float.IsFinite(body.Transform.Position.Y));
        Assert.True(body.GetComponent<CircleCollider2D>()!.OverlapPoint(new Vector2(body.Transform.Position.X, body.Transform.Position.Y + 0.29f)));
    }

    [Fact]
    public void Polygons_may_be_concave_mirrored_or_have_many_corners()
    {
        using var rt = new Runtime();
        var world = rt.GetOrAddSystem<PhysicsWorld2D>();
        // An L: a 3 × 1 foot and a 1 × 3 upright, the notch above the foot on the right.
        var ell = new GameObject("ell");
        ell.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];
        Assert.NotNull(world.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.NotNull(world.OverlapPoint(new Vector2(0.5f, 2.5f)));
        Assert.Null(world.OverlapPoint(new Vector2(2, 2)));

        // Mirrored by a negative scale, and given clockwise: still solid where it should be.
        ell.Transform.LocalScale = new Vector3(-1, 1, 1);
        Assert.NotNull(world.OverlapPoint(new Vector2(-2.5f, 0.5f)));
        Assert.Null(world.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.Null(world.OverlapPoint(new Vector2(-2, 2)));

        // Twelve corners (more than one physics polygon holds) around (10, 0).
        var round = new GameObject("round");
        round.Transform.Position = new Vector3(10, 0, 0);
        round.AddComponent<PolygonCollider2D>().Points = Enumerable.Range(0, 12)
            .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6))).Reverse().ToArray();
        foreach (var angle in new[] { 0.1f, 1.3f, 2.9f, 4.4f, 5.9f })
            Assert.NotNull(world.OverlapPoint(new Vector2(10 + 0.85f * MathF.Cos(angle), 0.85f * MathF.Sin(angle))));
        Assert.Null(world.OverlapPoint(new Vector2(11.05f, 0)));
        Assert.Single(world.OverlapPointAll(new Vector2(10, 0)));   // one collider, however many pieces
    }
}
