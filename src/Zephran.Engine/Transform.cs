namespace Zephran.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and its ordered children.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public string name => gameObject.name;

    /// <summary>Changes (it only ever grows) whenever this transform or an ancestor moves; renderers and physics use
    /// it to refresh caches. It is this transform's own count of changes plus its parent's version, read when asked:
    /// a move then costs the same whatever hangs below the object, where bumping every descendant made each step of
    /// an enemy's walk, turn or pose touch its whole body.</summary>
    public int Version => parent is null ? ownVersion : unchecked(ownVersion + parent.Version);

    private int ownVersion;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; Touch(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        // Normalized on the way in, since the world getters multiply and invert this value as a
        // pure rotation.
        set { localRotationValue = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; Touch(); }
    }

    public Vector3 localEulerAngles
    {
        // Angles are not stored; they are derived from the quaternion, so a read need not return
        // the same numbers that were set.
        get => VectorMath.ToEuler(localRotationValue);
        set => localRotation = VectorMath.Euler(value);
    }

    public Vector3 position
    {
        get => parent is null ? localPositionValue : parent.TransformPoint(localPositionValue);
        // Storing through localPosition also runs Touch. On an axis where the parent's world scale
        // is 0, the local coordinate becomes 0.
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? localRotationValue : Quaternion.Normalize(parent.rotation * localRotationValue);
        // Solves parent.rotation * local = value for local, the reverse of the getter.
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => VectorMath.ToEuler(rotation);
        set => rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale, ignoring rotation skew.</summary>
    public Vector3 lossyScale => parent is null ? localScaleValue : parent.lossyScale * localScaleValue;

    public Vector3 forward
    {
        get => Vector3.Transform(VectorMath.Forward, rotation);
        set => rotation = VectorMath.LookRotation(value);
    }

    public Vector3 up => Vector3.Transform(VectorMath.Up, rotation);
    public Vector3 right => Vector3.Transform(VectorMath.Right, rotation);

    /// <summary>Local-to-world matrix (row-vector convention: world = local × matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix applies first: scale, then rotation, then
            // translation, and the parent's matrix after all three.
            Matrix4x4 local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) *
                              Matrix4x4.CreateTranslation(localPositionValue);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    /// <summary>
    /// Scales, rotates, then moves: with position (10, 0, 0), no rotation and scale 2, local (1, 0,
    /// 0) gives (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) =>
        position + Vector3.Transform(local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 s = lossyScale;
        Vector3 d = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        // An axis with zero scale has no inverse, so it yields 0 instead of an infinity or NaN.
        return new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, s.Z == 0 ? 0 : d.Z / s.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>
    /// A Self translation is turned by the rotation but not scaled, so its length is in world units
    /// either way.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? Vector3.Transform(translation, rotation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = VectorMath.Euler(eulerDegrees);
        // The right-hand factor applies first, so q turns about the object's own axes here and
        // about the world's axes in the other branch.
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VectorMath.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 d = worldPoint - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // left alone.
        if (d.LengthSquared() > 1e-12f) rotation = VectorMath.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; by default the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (Transform? t = newParent; t is not null; t = t.parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");
        Vector3 p = position;
        Quaternion r = rotation;
        Vector3 s = lossyScale;
        int version = Version;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        // Under another parent the sum would start from that parent's count; it is set to carry on from the old one,
        // so the version still only grows, here and below.
        ownVersion = unchecked(version - (newParent?.Version ?? 0));
        gameObject.ForgetChain();
        if (worldPositionStays)
        {
            rotation = r;
            position = p;
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(ps.X == 0 ? s.X : s.X / ps.X, ps.Y == 0 ? s.Y : s.Y / ps.Y, ps.Z == 0 ? s.Z : s.Z / ps.Z);
        }
        Touch();
        gameObject.OnParentChanged();
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Title").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            // Takes the first live child with the name and never backtracks: with two children
            // named "Panel", only the first is searched for "Title".
            foreach (Transform c in current.children)
                if (c.gameObject.name == part && !c.gameObject.IsDestroyed) { next = c; break; }
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => parent is null ? gameObject.RootIndex : parent.children.IndexOf(this);

    /// <summary>
    /// Does nothing for a root. The index is clamped after removal, so among 3 siblings the highest
    /// is 2 and int.MaxValue means last.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>
    /// Drops only the list entry; the child's own parent reference stays set.
    /// </summary>
    internal void DetachChild(Transform child) => children.Remove(child);

    private void Touch()
    {
        ownVersion++;
        // Tells the world's physics that something moved since its last look, so a query when nothing has moved
        // need not check every collider.
        if (gameObject.world is World w) w.MoveStamp++;
    }
}
