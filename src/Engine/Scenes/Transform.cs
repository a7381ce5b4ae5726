/*
 * Keeps each object's pose relative to its parent and works out the world pose only when it is
 * asked for. Setters change the local fields and call MarkDirty, which flags the node and its
 * descendants; the world getters call Update, which rebuilds the cached matrix, rotation and scale
 * through the parent chain. World setters convert their value into the parent's space and go
 * through the local setters. SetParent also keeps the scene's root list, the object's scene and
 * its template flag in step with the hierarchy, and the counters in World record that something
 * changed.
 */
using System.Collections;
using System.Numerics;

namespace Mindpaw.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While this is true the three cached world values below are stale and must be read through
    /// Update.
    /// </summary>
    bool _dirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;

    /// <summary>Set whenever the pose changes; cleared by whoever reads it.</summary>
    public bool hasChanged { get; set; } = true;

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
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get { Update(); return _localToWorld.Translation; }
        // Takes the world point into the parent's space: under an unrotated parent at x = 10 with
        // scale 2, world x = 14 is stored as local 2.
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Update(); return _worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left to get the
        // local part back.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get { Update(); return _lossyScale; }
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Builds the rotation from the given direction alone, so the previous orientation, roll
        // included, is replaced and not turned further.
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>Row-vector matrix: world = local * localToWorldMatrix.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Update(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Update();
            // A matrix with a zero scale on some axis has no inverse; identity is returned then,
            // and InverseTransformPoint gives its input back unchanged.
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly so that the subtree is marked once, not once per property.
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public void GetPositionAndRotation(out Vector3 pos, out Quaternion rot)
    {
        pos = position;
        rot = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>Rotates a direction (no scale).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Rotates and scales a vector (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // A Self translation is rotated but not scaled, so moving by 1 covers one world unit even
        // on an object with scale 2.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(angle, relativeTo == Space.Self ? TransformDirection(axis) : axis);
        rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Swings the offset from the pivot, then the same turn is applied to the orientation, so
        // the object keeps the same side towards the pivot.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // A null parent goes on even when there is none already: the object leaves its scene's
        // root list and is added again at the end.
        if (newParent == _parent && newParent is not null) return;
        // A cycle would make the upward walks in root and IsChildOf run forever.
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
        {
            Log.Error($"Cannot parent {name} under its own descendant {newParent.name}");
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose has to be read before the old parent is unlinked, as the getters work
        // through _parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        World.HierarchyVersion++;
        var go = gameObject;
        if (_parent is not null) _parent._children.Remove(this);
        else go._scene?.RemoveRoot(go);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            // Scene and template flag follow the new parent. An object that becomes a root keeps
            // its own scene.
            var newScene = newParent.gameObject._scene;
            if (go._scene != newScene) World.MoveToScene(go, newScene);
            if (newParent.gameObject._isTemplate != go._isTemplate) World.SetTemplateFlag(go, newParent.gameObject._isTemplate);
        }
        else
        {
            if (go._scene is not null) go._scene.AddRoot(go);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                // Without a parent, local and world pose are the same, so the saved values are
                // stored as they are.
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                // Each part undoes the new parent's share of the world pose. The fields are
                // written directly because MarkDirty follows below for both cases.
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local pose is unchanged, because the world pose now comes from
        // another parent.
        MarkDirty();
        if (!go._suspended && !go._isTemplate) World.RefreshActive(go);
    }

    /// <summary>
    /// Local scale from world scale: 6 under a parent of 2 gives 3. With a parent scale near zero
    /// the world value is kept, which avoids infinite results.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() =>
        _parent is not null ? _parent._children.IndexOf(this) : gameObject._scene?.IndexOfRoot(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            // The index counts places after the removal: with 4 children, 9 is clamped to 3, the
            // last place. SetAsLastSibling relies on this clamp.
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else gameObject._scene?.SetRootIndex(gameObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by name, or a path "A/B/C" of names.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        // Empty parts are dropped, so "/A//B" equals "A/B" and an empty path returns this
        // transform. Each step takes the first child with the name and does not go back: if two
        // children are named A and only the second holds B, "A/B" gives null.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in cur!._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    public void DetachChildren()
    {
        // Loops over a copy, because SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Enumerates a copy, so a loop body may re-parent or reorder children without breaking the
    /// loop.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void MarkDirty()
    {
        // Set ahead of the early return, so a change to an already dirty node is still reported.
        hasChanged = true;
        World.TransformsChanged = true;
        World.TransformVersion++;
        // a clean node always has a clean parent chain, so a dirty node's subtree is dirty already
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    void Update()
    {
        if (!_dirty) return;
        // With row vectors the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // The parent's getters refresh the parent first, so a node becomes clean only after
            // its whole chain has, which is the rule MarkDirty's early return depends on.
            _localToWorld = local * _parent.localToWorldMatrix;
            // Normalizing keeps rounding errors from building up along deep chains.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
            _lossyScale = _parent.lossyScale * _localScale;
        }
        _dirty = false;
    }

    /// <summary>Copies the local pose of another transform (used by the cloner).</summary>
    internal void CopyLocalPose(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        // Only the local pose is taken over; the world pose is worked out again under this
        // transform's own parent.
        MarkDirty();
    }
}
