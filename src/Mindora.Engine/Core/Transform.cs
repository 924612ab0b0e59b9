/*
 * Stores the local pose of a scene object and derives its world pose from the chain of parents.
 * The world matrix is cached: changing a local value or the parent marks the whole subtree dirty,
 * and the next read recomputes the matrix, asking the parent for its own first. World setters
 * convert to local values through the parent, so the local fields remain the only stored pose.
 * Parent link and child list mirror each other, and an object without a parent is kept in its
 * scene's root list instead, which SetParent maintains.
 */
using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of
/// its children. Rotation is kept as Euler degrees; a 2D object only turns about z (the view axis).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Order matters: sibling indexes and the scene's walks follow it. Scene reads this list
    /// directly, but changes belong in the methods here that also set _parent.
    /// </summary>
    internal readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 localEulerAngles { get => _localEuler; set { _localEuler = value; MarkDirty(); } }

    /// <summary>Local rotation about the view axis in degrees.</summary>
    public float localAngle { get => _localEuler.Z; set { _localEuler.Z = value; MarkDirty(); } }

    public Quaternion localRotation
    {
        get => EulerToQuaternion(_localEuler);
        set { _localEuler = QuaternionToEuler(value); MarkDirty(); }
    }

    public Quaternion rotation
    {
        // Concatenate applies its first argument first, so the local turn comes before the
        // parent's. The setter undoes the parent's turn to get back to a local one.
        get => _parent == null ? localRotation : Quaternion.Concatenate(localRotation, _parent.rotation);
        set => localRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get
        {
            // With no tilt anywhere in the chain the z angles simply add up, which avoids rounding
            // from a trip through quaternions: 350 under a parent at 20 gives 10.
            if (IsFlat()) { return new Vector3(0, 0, Normalise360(WorldAngleFlat())); }
            return QuaternionToEuler(rotation);
        }
        set => rotation = EulerToQuaternion(value);
    }

    /// <summary>World rotation about the view axis in degrees.</summary>
    public float angle
    {
        get => eulerAngles.Z;
        set { var e = eulerAngles; e.Z = value; eulerAngles = e; }
    }

    public Matrix4x4 localToWorldMatrix { get { if (_dirty) Recompute(); return _world; } }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; identity is answered then.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (_parent == null) { localPosition = value; return; }
            localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    /// <summary>The world scale along each axis (ignores shear).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    /// <summary>
    /// TransformNormal leaves out the translation, and normalising removes the scale, so only the
    /// direction remains.
    /// </summary>
    public Vector3 right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, localToWorldMatrix));
    public Vector3 up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorldMatrix));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    /// <summary>
    /// The result keeps the scale: a unit vector comes out with length 2 under a uniform scale of
    /// 2.
    /// </summary>
    public Vector3 TransformDirection(Vector3 dir) => Vector3.TransformNormal(dir, localToWorldMatrix);

    /// <summary>
    /// Moves along the world axes, whatever the rotation or parent.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(float degreesZ) => localAngle += degreesZ;

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (newParent == _parent) return;
        // Checked before anything is changed, so a refused call leaves the tree intact. The walk
        // starts at the new parent itself, which also rules out becoming one's own child.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");
        // Activity and world pose depend on the old parent, so they must be read before the links
        // change.
        var wasActive = gameObject.activeInHierarchy;
        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        if (_parent != null) _parent._children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            // Joining a parent in another scene takes the object along; becoming a root keeps it
            // in its present scene.
            if (gameObject.scene != newParent.gameObject.scene) gameObject.MoveToScene(newParent.gameObject.scene);
        }
        else gameObject.scene?.AddRoot(gameObject);
        if (worldPositionStays)
        {
            MarkDirty();
            position = wp;
            rotation = wr;
            // The local scale is the wanted world scale divided by the new parent's: 2 under a
            // parent of 4 becomes 0.5.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed when the world pose is not kept, since the cached matrices still contain the old
        // parent.
        MarkDirty();
        // Called last, with the links complete, so that the activity before and after the move can
        // be compared.
        gameObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    /// <summary>
    /// A parent scale of 0 cannot be divided out, so the value is kept as it is.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return gameObject.scene?.RootIndex(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null) { gameObject.scene?.SetRootIndex(gameObject, index); return; }
        // Removed first, so the index refers to the remaining siblings: in A, B, C, moving A to 1
        // gives B, A, C. World matrices do not depend on the order, so nothing is marked dirty.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        // Scene's path lookups rely on this when the path names only a root.
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty names are skipped, so "a//b" and "/a/b/" both mean "a/b".
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child of that name is taken for good: if the rest of the path is missing
            // below it, a later sibling of the same name is not tried.
            foreach (var c in t._children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            // A child is tested before its own subtree, and that subtree before the next sibling.
            // The starting object is not tested.
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The path of names from the root (or from <paramref name="relativeTo"/>) to here.</summary>
    public string GetPath(Transform? relativeTo = null)
    {
        if (this == relativeTo) return "";
        var parts = new List<string>();
        // The name of relativeTo is left out: Arm in World/Hero/Arm, relative to World, gives
        // "Hero/Arm", a form Find accepts. If relativeTo is not an ancestor, the path runs from
        // the root.
        for (var t = this; t != null && t != relativeTo; t = t._parent) parts.Add(t.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at the object itself, so it counts as its own child.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Links a child under a parent with no callbacks (assembling detached trees).</summary>
    internal void SetParentRaw(Transform newParent)
    {
        // The scene's root list, the scene membership and the check for cycles are left out here,
        // so the caller must answer for them. Local values stay, so the world pose may change.
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent._children.Add(this);
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        // Only the link to the parent is cut; children and the scene's root list are left alone.
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        if (_dirty) { /* children may still be clean */ }
        _dirty = true;
        // Descendants' cached matrices include this one, so the whole subtree is visited and the
        // cost grows with its size.
        foreach (var c in _children) c.MarkDirty();
    }

    private void Recompute()
    {
        // Vectors multiply from the left, so the order reads scale, rotate, move, then the
        // parent's matrix. A local x of 1 under an unrotated parent at x 10 with scale 2 lands at
        // 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _world = _parent == null ? local : local * _parent.localToWorldMatrix;
        _dirty = false;
    }

    private bool IsFlat()
    {
        // Ancestors are checked too, because one tilted parent is enough to make adding z angles
        // wrong.
        for (var t = this; t != null; t = t._parent)
            if (t._localEuler.X != 0 || t._localEuler.Y != 0) return false;
        return true;
    }

    private float WorldAngleFlat()
    {
        float a = 0;
        for (var t = this; t != null; t = t._parent) a += t._localEuler.Z;
        return a;
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so -90 stays -90 and needs the extra turn to
    /// become 270; 725 becomes 5.
    /// </summary>
    private static float Normalise360(float a) { a %= 360f; if (a < 0) a += 360f; return a; }

    public static Quaternion EulerToQuaternion(Vector3 eulerDeg) =>
        Quaternion.CreateFromYawPitchRoll(eulerDeg.Y * Mathf.Deg2Rad, eulerDeg.X * Mathf.Deg2Rad, eulerDeg.Z * Mathf.Deg2Rad);

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of yaw (y), pitch (x), roll (z) as built above.
        var sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine slightly past 1, where Asin would give NaN, so the pitch is
        // then set to 90 degrees with the sine's sign.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        // Angles are wrapped, so a pitch of -30 comes back as 330: the same rotation, but not the
        // number that was set.
        return new Vector3(Normalise360(pitch * Mathf.Rad2Deg), Normalise360(yaw * Mathf.Rad2Deg), Normalise360(roll * Mathf.Rad2Deg));
    }
}
