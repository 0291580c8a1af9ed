// The endless carousel of pages under one container, shared by the keypad's categories and the sticker pages.
using System.Collections;
using System.Numerics;
using Engine;

namespace ChimeCall.Phone;

/// <summary>
/// The pages are the container's children, <see cref="Pitch"/> apart, chained from <see cref="head"/>
/// (in view) rightwards to <see cref="tail"/>. A move scrolls the container by one page. Going back,
/// the tail is put left of the head before the scroll brings it in; going on, the next page already
/// waits on the right, and the page leaving goes behind the tail once the scroll has taken it out of
/// view (else it would vanish while the child watches). So the pages loop without end either way.
/// </summary>
public sealed class PageChain
{
    /// <summary>A page placement that waits for the running scroll to end.</summary>
    private (GameObject Page, Vector3 Position)? pendingMove;

    public PageChain(GameObject contents) => Contents = contents;

    public GameObject Contents { get; }
    /// <summary>Distance between neighbouring pages, local units.</summary>
    public float Pitch { get; set; }
    public GameObject? head;
    public GameObject? tail;
    public GameObject? moveObj;
    public GameObject? targetObj;

    public int Count => Contents.ChildCount;

    /// <summary>The first page in view and the last one at the far end.</summary>
    public void Reset()
    {
        pendingMove = null;
        if (Count == 0) return;
        head = Contents.GetChild(0);
        tail = Contents.GetChild(Count - 1);
    }

    /// <summary>
    /// Keeps the chain endless right after the current page became <paramref name="current"/>:
    /// the page at the far end goes next to the page in view, on the side the move brings in.
    /// </summary>
    public void DoInfinite(int swipeFlag, int current, bool scrolling)
    {
        if (head == null || tail == null) return;
        switch (swipeFlag)
        {
            case 1:
                moveObj = head;
                targetObj = tail;
                var behindTail = targetObj.Transform.LocalPosition + new Vector3(Pitch, 0, 0);
                if (scrolling) pendingMove = (moveObj, behindTail);
                else moveObj.Transform.LocalPosition = behindTail;
                tail = moveObj;
                head = Contents.GetChild(current);
                break;
            case -1:
                var c = current == 0 ? Count : current;
                moveObj = tail;
                targetObj = head;
                moveObj.Transform.LocalPosition = targetObj.Transform.LocalPosition - new Vector3(Pitch, 0, 0);
                head = moveObj;
                tail = Contents.GetChild(c - 1);
                break;
        }
    }

    /// <summary>
    /// Waits for the end of the frame, calls <paramref name="begun"/>, then moves the container at
    /// <paramref name="speed"/> in direction <paramref name="d"/> until it has travelled more than
    /// <paramref name="endFraction"/> of a page, and snaps it exactly onto <paramref name="targetX"/>.
    /// </summary>
    public IEnumerator Scroll(int d, float speed, float endFraction, float targetX, Action? begun = null)
    {
        yield return WaitEndOfFrame.Instance;
        var travelled = 0f;
        begun?.Invoke();
        while (Contents.IsAlive())
        {
            if (Pitch <= 0 || travelled / Pitch > endFraction)
            {
                Complete(targetX);
                yield break;
            }
            var step = speed * Time.DeltaTime;
            var p = Contents.Transform.LocalPosition;
            Contents.Transform.LocalPosition = p with { X = p.X - step * d };
            travelled += step;
            yield return null;
        }
        pendingMove = null;
    }

    /// <summary>Ends a scroll at once: the container on <paramref name="targetX"/> and the waiting page behind the tail.</summary>
    public void Complete(float targetX)
    {
        if (Contents.IsAlive()) Contents.Transform.LocalPosition = new Vector3(targetX, 0, 0);
        if (pendingMove is { } move && move.Page.IsAlive()) move.Page.Transform.LocalPosition = move.Position;
        pendingMove = null;
    }
}
