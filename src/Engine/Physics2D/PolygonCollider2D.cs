// A polygon collider from a list of points; concave outlines are split into convex pieces.
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// <see cref="Points"/> is the outline in the object's local space, in either winding; an outline
/// that is concave or has more corners than one physics polygon holds is split into convex pieces.
/// Fewer than three points, or no area, give no shape.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)];

    public Vector2[] Points
    {
        get => points;
        set { points = value ?? []; MarkShapeDirty(); }
    }

    internal override void BuildLocalShapes(List<LocalShape> into)
    {
        if (points.Length < 3) return;
        var outline = new Vertices(points.Select(p => (p + Offset).ToAether()));
        if (Math.Abs(outline.GetSignedArea()) < 1e-9f) return;
        if (!outline.IsCounterClockWise()) outline.Reverse();
        List<Vertices> pieces;
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            pieces = [outline];
        else
        {
            try { pieces = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip, true, 0.001f, false); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                Runtime.Log.Error($"[Error] polygon collider on '{GameObject.Name}' could not be split: {e.Message}");
                return;
            }
        }
        foreach (var piece in pieces)
            into.Add(new LocalShape(piece.Select(v => v.ToNumerics()).ToArray(), default, 0));
    }
}
