// Position, rotation and scale of an object relative to its parent, with cached world matrices.
using System.Numerics;

namespace Engine;

/// <summary>
/// Matrices follow System.Numerics (row vectors: world = local × parentWorld). Rotation is kept as
/// the Euler angles that were set (degrees, applied z, then x, then y), so reading back gives the
/// values written. World units: 100 pixels of the reference screen per unit.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool dirty = true;

    internal void Bind(GameObject owner) => Attach(owner);

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { localEuler = value; localRotation = EulerToQuaternion(value); MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); localEuler = QuaternionToEuler(localRotation); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Transform? Parent => GameObjectOrNull?.Parent?.Transform;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (dirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                            * Matrix4x4.CreateTranslation(EffectiveLocalPosition());
                world = Parent is { } p ? local * p.LocalToWorldMatrix : local;
                dirty = false;
            }
            return world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (Parent is { } p && Matrix4x4.Invert(p.LocalToWorldMatrix, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? localRotation * p.Rotation : localRotation;
        set => LocalRotation = Parent is { } p ? value * Quaternion.Inverse(p.Rotation) : value;
    }

    public Vector3 EulerAngles
    {
        get => Parent == null ? localEuler : QuaternionToEuler(Rotation);
        set => Rotation = EulerToQuaternion(value);
    }

    /// <summary>The product of the scales up the tree (ignores rotation skew, as 2D screens need).</summary>
    public Vector3 LossyScale => Parent is { } p ? localScale * p.LossyScale : localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public int ChildCount => GameObject.ChildCount;
    public Transform GetChild(int index) => GameObject.GetChild(index).Transform;
    public Transform? Find(string path) => GameObject.FindPath(path)?.Transform;
    public void SetParent(Transform? parent, bool worldPositionStays = true) => GameObject.SetParent(parent?.GameObject, worldPositionStays);
    public int GetSiblingIndex() => GameObject.GetSiblingIndex();
    public void SetSiblingIndex(int index) => GameObject.SetSiblingIndex(index);
    public void SetAsLastSibling() => GameObject.SetAsLastSibling();
    public void SetAsFirstSibling() => GameObject.SetAsFirstSibling();
    public IEnumerable<Transform> Children => GameObject.Children.Select(c => c.Transform);

    /// <summary>The local position actually used for the matrix; rect transforms derive it from their anchors.</summary>
    protected virtual Vector3 EffectiveLocalPosition() => localPosition;

    protected void SetLocalPositionSilently(Vector3 value) => localPosition = value;

    /// <summary>Invalidates this transform's and its descendants' world matrices.</summary>
    public void MarkDirty()
    {
        // A dirty transform's descendants are dirty already (they recompute through it).
        if (dirty) return;
        dirty = true;
        OnMarkedDirty();
        if (GameObjectOrNull is { } go)
            foreach (var child in go.Children) child.Transform.MarkDirty();
    }

    protected virtual void OnMarkedDirty() { }

    internal Matrix4x4 WorldMatrixSnapshot() => LocalToWorldMatrix;

    /// <summary>After a re-parent, rewrites the local values so that the world matrix stays <paramref name="oldWorld"/>.</summary>
    internal void SetWorldMatrixKeepingLocal(Matrix4x4 oldWorld)
    {
        var parentWorld = Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        if (!Matrix4x4.Invert(parentWorld, out var inv)) return;
        var local = oldWorld * inv;
        if (!Matrix4x4.Decompose(local, out var s, out var r, out var t)) return;
        localScale = s;
        localRotation = r;
        localEuler = QuaternionToEuler(r);
        LocalPosition = t;
    }

    internal void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localEuler = other.localEuler;
        localRotation = other.localRotation;
        localScale = other.localScale;
        dirty = true;
    }

    public static Quaternion EulerToQuaternion(Vector3 eulerDegrees)
    {
        const float k = MathF.PI / 180f;
        // z first, then x, then y.
        return Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * k, eulerDegrees.X * k, eulerDegrees.Z * k);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll: pitch about x, yaw about y, roll about z; angles in 0..360.
        const float r = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * r), Wrap(yaw * r), Wrap(roll * r));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d > 359.9995f) d = 0;
        return MathF.Round(d, 4);
    }
}
