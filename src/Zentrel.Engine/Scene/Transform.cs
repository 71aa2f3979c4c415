using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived and cached;
/// every setter marks the subtree for recomputation. Euler angles are degrees (z, then x, then y).
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();
    bool dirty = true;
    Matrix4x4 localToWorld;
    Quaternion worldRotation;
    int version;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;

    /// <summary>Increases whenever this transform's world placement may have changed (renderers and colliders watch it).</summary>
    public int Version => version;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent == null ? this : parent.Root;

    /// <summary>Index among the parent's children (drawing order of interface elements follows it).</summary>
    public int SiblingIndex => parent == null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
        parent.MarkDirty();
    }

    public void SetAsFirstSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
        parent.MarkDirty();
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.MarkDirty();
    }

    /// <summary>
    /// Position relative to the parent. On an interface element (one with a <see cref="UI.RectTransform"/> below a
    /// parent) x and y are its pivot's place in the parent's rectangle, kept by the rectangle: setting them moves the
    /// element as its anchored position does; z stays here.
    /// </summary>
    public Vector3 LocalPosition
    {
        get
        {
            var rect = PlacedRect;
            if (rect == null) return localPosition;
            var p = rect.PivotInParent;
            return new Vector3(p.X, p.Y, localPosition.Z);
        }
        set
        {
            var rect = PlacedRect;
            if (rect != null)
            {
                rect.PivotInParent = new Vector2(value.X, value.Y);
                localPosition = new Vector3(0, 0, value.Z);
            }
            else localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>The interface rectangle on this object, set when one is added.</summary>
    internal UI.RectTransform? Rect;

    // The rectangle that places this element; a canvas root (no parent) is placed by the screen instead.
    UI.RectTransform? PlacedRect => Rect is { } r && parent != null && r.Life != ComponentLife.Destroyed ? r : null;

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (parent == null) return localPosition;
            Refresh();
            return localToWorld.Translation;
        }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Scale in world space, ignoring rotation skew (product of the scales up the chain).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in System.Numerics' row-vector layout (point * matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localRotation = Quaternion.Normalize(rotation);
        LocalPosition = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="delta"/>, in world space or along this transform's own axes.</summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles (degrees), about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Mathx.Euler(euler);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Rotates about <paramref name="axis"/> (world) through <paramref name="point"/> by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns +z towards <paramref name="target"/>, keeping <paramref name="up"/> up.</summary>
    public void LookAt(Vector3 target, Vector3? up = null) =>
        Rotation = Mathx.LookRotation(target - Position, up ?? Vector3.UnitY);

    /// <summary>Puts this transform under <paramref name="newParent"/> (null: the scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }

        var oldParent = parent;
        if (oldParent != null) oldParent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
            localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>The first child with this name, or a descendant when the name is a path ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        // Walks the names between the slashes in place: animators look their paths up again on every rebind.
        Transform t = this;
        int start = 0;
        while (true)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (part.SequenceEqual(t.children[i].Name)) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
            if (end == path.Length) return t;
            start = end + 1;
        }
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies under it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        version++;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}
