namespace Wriggle.Engine.Core;

using Wriggle.Engine.Maths;

/// <summary>
/// Position, rotation and scale of a node, relative to its parent. The world is left-handed:
/// x right, y up, z forward; the floor is the x–z plane.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// The order here is the sibling order that SceneOrder and the world's searches follow;
    /// SetParent appends at the end.
    /// </summary>
    internal readonly List<Transform> children = new(0);
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// True while _world is stale. A clean node has only clean ancestors, because building its
    /// matrix builds theirs first.
    /// </summary>
    bool _dirty = true;
    /// <summary>Bumped on every change of this node's world pose; renderers and colliders read it.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Its local pose is the view's: written by work that only feeds drawing (a <c>ViewUpdate</c>), which a headless
    /// run never does, so the fingerprint of the simulation (<see cref="StateHash"/>) leaves it out.
    /// </summary>
    public bool viewPose;

    /// <summary>
    /// Sets <see cref="version"/> back to a number it had: for a pose changed only to be drawn and put back
    /// before the next step, so nothing in the simulation sees that it was touched.
    /// </summary>
    public void RestoreVersion(int earlier) => version = earlier;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>A new transform of this one's kind, for a copy of its node; a kind with state of its own copies it.</summary>
    internal virtual Transform NewOfItsKind() => new Transform();

    public int childCount => children.Count;

    /// <summary>Room for <paramref name="count"/> children, for holders that pooled objects join and leave all round.</summary>
    public void ReserveChildren(int count)
    {
        if (children.Capacity < count) children.Capacity = count;
    }
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    /// <summary>The children without a call per child, for walks over thousands of nodes; not to be held while the hierarchy changes.</summary>
    public ReadOnlySpan<Transform> ChildSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children);

    /// <summary>
    /// Searches the parent's list, so the cost grows with the number of siblings; a root gives 0
    /// wherever it stands among the roots.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? 0 : _parent.children.IndexOf(this);

    /// <summary>Moves this node to the end of its parent's children.</summary>
    public void SetAsLastSibling()
    {
        // Order does not affect the pose, so nothing is marked dirty here.
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        // The clamp runs after the removal, so the count leaves this node out: among three
        // siblings, index 5 becomes 2, the last place.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public Transform? Find(string childName)
    {
        // Looks at direct children only, inactive ones included; the first match in sibling order
        // wins.
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.name == childName) return children[i];
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at the node itself, so a node counts as its own child; SetParent relies on this
        // to refuse a node as its own parent.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // A cycle would make the loops that climb the parent links run for ever.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {gameObject.name} under its own descendant {newParent.gameObject.name}.");
        if (newParent != null && newParent.gameObject.world != gameObject.world)
            throw new InvalidOperationException("Parent belongs to another world.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before the links change, since these getters climb through the old parent. Without
        // worldPositionStays the local values are kept and the node moves along with its new
        // parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var go = gameObject;
        // A node is either in its parent's child list or in the world's root list, so leaving one
        // goes with joining the other below.
        if (_parent != null) _parent.children.Remove(this);
        else go.world.UnregisterRoot(go);
        _parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else go.world.RegisterRoot(go);
        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                var inv = Quaternion.Inverse(newParent.rotation);
                _localRotation = Quaternion.Normalize(inv * wr);
                var ps = newParent.lossyScale;
                // Divides out the parent's scale per axis: world scale 2 under a parent of scale 4
                // gives local scale 0.5.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                _localPosition = newParent.InverseTransformPoint(wp);
            }
        }
        // Comes before the two calls below, so that whatever they run reads the new pose.
        MarkDirty();
        go.RefreshActive();
        OnParentChanged();
    }

    /// <summary>
    /// Called last in SetParent, once links, pose and active state are updated.
    /// </summary>
    internal virtual void OnParentChanged() { }

    /// <summary>
    /// A parent axis scaled to about zero keeps the world value instead of giving infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            // Views and chains write their pose every frame: an unchanged one leaves the subtree's matrices be.
            if (_localPosition == value) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value) return;
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        // Angles are worked out from the quaternion, so they can read back different from those
        // set while meaning the same rotation.
        get => Maths.ToEuler(_localRotation);
        set => localRotation = Maths.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => Maths.ToEuler(rotation);
        set => rotation = Maths.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            // A root's local position is its world position, so no matrix is built.
            if (_parent == null) return _localPosition;
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            // Composed from the quaternions up the chain, not taken from the matrix, so scale does
            // not enter into it; normalizing keeps rounding errors from building up.
            return Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        set => localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>World scale, as the product of the local scales up the chain (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Both values are converted first, so the subtree is marked dirty once and version rises
        // by one, not twice as with separate setters.
        if (_parent != null)
        {
            p = _parent.InverseTransformPoint(p);
            r = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * r);
        }
        if (_localPosition == p && _localRotation == r) return;
        _localPosition = p;
        _localRotation = r;
        MarkDirty();
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Maths.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Vectors are rows, so the leftmost factor applies first: scale, rotation, then
                // translation. With scale 2 and position (5,0,0), the unrotated point (1,0,0)
                // lands on (7,0,0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // The inverse is not cached: each InverseTransformPoint call, and each world position
            // set under a parent, pays for one inversion.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses the rotation alone, so a direction keeps its length whatever the scale or position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Turns the node so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // A target within a millionth of a unit gives no usable direction, so the rotation stays
        // as it is.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Maths.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Rotates by Euler angles in degrees, about the node's own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Maths.Euler(eulerDegrees);
        // The right-hand quaternion applies first: q on the right turns about the node's own axes,
        // q on the left about the world's.
        if (relativeTo == Space.Self) localRotation = Quaternion.Normalize(_localRotation * q);
        else rotation = Quaternion.Normalize(q * rotation);
    }

    /// <summary>Moves the node by <paramref name="delta"/> in world axes.</summary>
    public void Translate(Vector3 delta) => position += delta;

    public void Translate(Vector3 delta, Space relativeTo) =>
        position += relativeTo == Space.World ? delta : TransformDirection(delta);

    void MarkDirty()
    {
        version++;
        // Only a stale leaf may stop here. A stale node with children still walks down, because
        // each descendant's version must rise for those who compare it.
        if (_dirty && children.Count == 0) return;
        _dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }
}
