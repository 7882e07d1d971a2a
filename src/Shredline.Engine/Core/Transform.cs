namespace Shredline.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with the world values
/// derived through the chain of parents.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new(0);
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix;
    private bool worldDirty = true;
    // The world rotation, worked out through the parents like the matrix and cached the same way.
    private Quaternion worldRotation = Quaternion.Identity;
    private bool rotationDirty = true;

    /// <summary>
    /// Changes each time this transform's world placement goes out of date (it or one above it moved,
    /// turned or scaled), so a cache of something derived from it can tell it is stale. A count of this
    /// transform's own, so it is only ever compared with an earlier reading of the same transform.
    /// </summary>
    internal int ChangeStamp { get; private set; }

    /// <summary>The world placement moved since it was last read.</summary>
    internal bool IsWorldDirty => worldDirty;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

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
        get => MathX.ToEuler(localRotation);
        set { localRotation = MathX.Euler(value); MarkDirty(); }
    }

    /// <summary>
    /// The cached world matrix and rotation are out of date for this transform and everything below
    /// it. Below a transform with a stale cache every cache of the same kind is stale too, so marking
    /// stops at the first one whose caches are both marked already.
    /// </summary>
    private void MarkDirty()
    {
        if (worldDirty && rotationDirty) return;
        worldDirty = true;
        rotationDirty = true;
        ChangeStamp++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>Marks this transform and everything below it stale, whatever it was before.</summary>
    private void ForceMarkDirty()
    {
        worldDirty = false;
        rotationDirty = false;
        MarkDirty();
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set { localPosition = parent is null ? value : parent.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion Rotation
    {
        get
        {
            if (rotationDirty)
            {
                worldRotation = parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
                rotationDirty = false;
            }
            return worldRotation;
        }
        set
        {
            localRotation = parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>Scale of the object in the world, ignoring rotation between levels.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local to world, cached until this transform or one above it changes.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                worldMatrix = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its +z points at the target.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(dir, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees)
    {
        localRotation = Quaternion.Normalize(localRotation * MathX.Euler(eulerDegrees));
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Makes this a child of p (or a root when p is null).</summary>
    public void SetParent(Transform? p, bool worldPositionStays = true)
    {
        if (p == parent) return;
        for (var t = p; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        var go = GameObject;
        if (parent is not null) parent.children.Remove(this);
        else go.scene.RemoveRoot(go);
        parent = p;
        if (p is not null)
        {
            p.children.Add(this);
            if (p.GameObject.scene != go.scene) World.Current?.Scenes.MoveSubtree(go, p.GameObject.scene);
        }
        else go.scene.AddRoot(go);
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = p?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        ForceMarkDirty();
        World.Current?.RefreshActive(go);
        GameHost.Current?.Physics.HierarchyChanged(go);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.scene.RootIndex(GameObject);

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.GameObject.Name == childName) return c;
        return null;
    }

    internal void SetParentInternal(Transform p)
    {
        parent = p;
        p.children.Add(this);
        ForceMarkDirty();
    }

    internal void DetachForDestroy()
    {
        if (parent is not null) parent.children.Remove(this);
        else GameObject.scene.RemoveRoot(GameObject);
        parent = null;
        ForceMarkDirty();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
