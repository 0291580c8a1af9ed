// Piles of boxes at rest: they settle, fall asleep and stay put, on plain objects and on UI objects
// of a camera-space canvas, at any frame rate, also while their parent is moved.
using System.Numerics;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Physics2D;

public sealed class StackingTests
{
    /// <summary>A camera-space canvas with a floor and a column of <paramref name="count"/> boxes dropped onto it, each a UI object.</summary>
    private static (Runtime Rt, GameObject Pile, List<GameObject> Boxes) UiPile(int count)
    {
        var rt = new Runtime();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var canvasObject = new GameObject("Canvas", rect: true);
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvasObject.AddComponent<CanvasScaler>();
        var pile = new GameObject("Pile", canvasObject, rect: true);
        pile.RectTransform!.SizeDelta = new Vector2(800, 100);
        pile.RectTransform.AnchoredPosition = new Vector2(0, -700);
        pile.AddComponent<BoxCollider2D>();
        var boxes = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var box = new GameObject("Box" + i, pile, rect: true);
            box.RectTransform!.SizeDelta = new Vector2(200, 120);
            // A little apart and a little off-centre, so that each one falls and lands.
            box.RectTransform.AnchoredPosition = new Vector2(i % 2 == 0 ? 6 : -6, 80 + i * 140);
            box.AddComponent<BoxCollider2D>().Friction = 0.8f;
            box.AddComponent<Rigidbody2D>();
            boxes.Add(box);
        }
        return (rt, pile, boxes);
    }

    [Fact]
    public void A_pile_of_ui_boxes_falls_asleep_and_then_does_not_move_at_all()
    {
        var (rt, _, boxes) = UiPile(5);
        using (rt)
        {
            rt.RunSeconds(4);
            Assert.All(boxes, b => Assert.True(b.GetComponent<Rigidbody2D>()!.IsSleeping, $"{b.Name} is still awake"));
            var rest = boxes.Select(b => b.Transform.Position).ToList();
            rt.RunSeconds(10);
            Assert.Equal(rest, boxes.Select(b => b.Transform.Position).ToList());
            // Stacked, not inside one another: each box sits one box height above the last (within the contact skin).
            for (var i = 1; i < boxes.Count; i++)
                Assert.InRange(boxes[i].RectTransform!.AnchoredPosition.Y - boxes[i - 1].RectTransform!.AnchoredPosition.Y, 119f, 124f);
        }
    }

    [Fact]
    public void Moving_the_parent_of_a_resting_ui_pile_carries_it_along_without_shaking_it()
    {
        var (rt, pile, boxes) = UiPile(3);
        using (rt)
        {
            rt.RunSeconds(4);
            var relative = boxes.Select(b => b.RectTransform!.AnchoredPosition).ToList();
            pile.Transform.LocalMoveTo(pile.Transform.LocalPosition + new Vector3(0, -300, 0), 1f).SetEase(Ease.Linear);
            rt.RunSeconds(3);
            // Woken by the move, a pile settles again within the contacts' tolerance (about half a
            // pixel per contact here); it does not shake apart or slide.
            for (var i = 0; i < boxes.Count; i++)
            {
                var now = boxes[i].RectTransform!.AnchoredPosition;
                Assert.True(Vector2.Distance(relative[i], now) < 1.5f, $"{boxes[i].Name} moved {relative[i]} -> {now} px inside the pile");
            }
            Assert.All(boxes, b => Assert.True(b.GetComponent<Rigidbody2D>()!.IsSleeping, $"{b.Name} is still awake"));
        }
    }

    [Fact]
    public void A_pile_comes_to_the_same_rest_at_30_60_and_144_frames_per_second()
    {
        List<Vector3>? reference = null;
        foreach (var fps in new[] { 30.0, 60.0, 144.0 })
        {
            var (rt, _, boxes) = UiPile(4);
            using (rt)
            {
                rt.RunSeconds(5, 1 / fps);
                var rest = boxes.Select(b => b.Transform.Position).ToList();
                reference ??= rest;
                for (var i = 0; i < rest.Count; i++)
                    Assert.True(Vector3.Distance(reference[i], rest[i]) < 0.01f, $"{fps} fps: box {i} rests {Vector3.Distance(reference[i], rest[i])} world units away");
            }
        }
    }

    [Fact]
    public void Moving_a_resting_box_to_another_parent_in_place_leaves_the_pile_asleep()
    {
        var (rt, pile, boxes) = UiPile(3);
        using (rt)
        {
            rt.RunSeconds(4);
            var holder = new GameObject("Holder", pile.Parent, rect: true);
            holder.RectTransform!.AnchoredPosition = new Vector2(37, -211);
            holder.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
            var top = boxes[^1];
            var at = top.Transform.Position;
            top.SetParent(holder);
            rt.RunSeconds(0.1);
            Assert.All(boxes, b => Assert.True(b.GetComponent<Rigidbody2D>()!.IsSleeping, $"{b.Name} woke up"));
            Assert.True(Vector3.Distance(at, top.Transform.Position) < 1e-4f);
        }
    }
}
