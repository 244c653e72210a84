using System.Numerics;

namespace Tarnholm.Platform.Scene;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// Axes: +x right, +y up, +z forward. World matrices use System.Numerics' row-vector convention
/// (scale, then rotate, then translate, then the parent's matrix).
/// </summary>
public sealed class Transform
{
    // Most objects never get a child: they share one empty list until their first child comes.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform> children = NoChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool dirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;

    /// <summary>Room for <paramref name="count"/> children, made now (a board cell that pieces come and go on).</summary>
    public void ReserveChildren(int count)
    {
        if (ReferenceEquals(children, NoChildren)) children = new List<Transform>(count);
        else children.EnsureCapacity(count);
    }
    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped whenever this transform's world matrix may have changed (colliders cache on it).</summary>
    public int Version { get; private set; }

    // Setting the value a transform already has changes nothing, so it leaves the version (and every cache keyed
    // on it) alone. Values are compared bit for bit: -0 and +0, or two NaNs, count as different.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (Same(localPosition, value)) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Same(localRotation, q)) return;
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(localScale, value)) return;
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Set once a collider has been on this object: its moves then change what rays see.</summary>
    internal bool HasCollider { get; set; }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty) Recompute();
            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Approximate world scale (exact for unrotated or uniformly scaled hierarchies).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.World.RootIndex(GameObject) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        if (GameObject.InUiTree) GameObject.World.TouchUi();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>Re-parents; with worldPositionStays the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException("a transform cannot become a child of its own descendant");
        if (parent is not null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("parent belongs to another world");

        var wasActive = GameObject.ActiveInHierarchy;
        var wasInUi = GameObject.InUiTree;
        var world = worldPositionStays ? LocalToWorld : default;
        var worldRot = worldPositionStays ? Rotation : default;
        var worldScale = worldPositionStays ? LossyScale : default;

        if (Parent is null) GameObject.World.RemoveRoot(GameObject);
        else Parent.children.Remove(this);

        Parent = parent;
        if (wasInUi || GameObject.InUiTree) GameObject.World.TouchUi();
        if (parent is null) GameObject.World.AddRoot(GameObject);
        else
        {
            if (ReferenceEquals(parent.children, NoChildren)) parent.children = new List<Transform>(4);
            parent.children.Add(this);
        }
        GameObject.RefreshHierarchyActive();

        if (worldPositionStays)
        {
            if (parent is null)
            {
                localPosition = world.Translation;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                localPosition = Vector3.Transform(world.Translation, inv);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();

        var nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) GameObject.PropagateActivation(nowActive);
    }

    internal void DetachFromParent()
    {
        var wasInUi = GameObject.InUiTree;
        Parent?.children.Remove(this);
        Parent = null;
        if (wasInUi) GameObject.World.TouchUi();
        GameObject.RefreshHierarchyActive();
        MarkDirty();
    }

    /// <summary>Turns the object so that its forward (+z) axis points at the target, keeping up as close to worldUp as possible.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> and whose up is near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = localRotation * Euler(eulerDegrees);

    /// <summary>Euler angles in degrees applied in z, x, y order (roll, pitch, yaw), as editors show them.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float rad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * rad, degrees.X * rad, degrees.Z * rad);
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = Euler(value);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float deg = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        var pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * deg, yaw * deg, roll * deg);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        dirty = true;
        if (HasCollider) GameObject.World.Physics.Touch();
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        worldMatrix = Parent is null ? local : local * Parent.LocalToWorld;
        dirty = false;
    }
}
