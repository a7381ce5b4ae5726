/*
 * Makes copies of game object trees, single components and data assets. For a tree, CloneTree
 * first builds objects and empty components while recording original-to-copy pairs in a map, then
 * fills in the members, looking references up in that map. InstantiateTree then places the copy,
 * and Activate ends its suspension and hands it to World.RefreshActive, where Awake and OnEnable
 * run. References to engine objects outside the map are kept, so the copy shares them with the
 * original.
 */
using System.Collections;
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Copies objects, templates and assets: saved fields are copied, references inside the copied tree point into the copy.</summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Vector3? pos, Quaternion? rot, Transform? parent, bool worldStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException("cannot instantiate a destroyed object");
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)InstantiateTree(go, pos, rot, parent, worldStays, out _);
            case Component c:
            {
                // Cloning a component clones its whole game object with children; the map then
                // gives the counterpart of the component that was passed in.
                var root = InstantiateTree(c.gameObject, pos, rot, parent, worldStays, out var map);
                _ = root;
                return (T)map[c];
            }
            case DataAsset da:
            {
                var copy = (DataAsset)Activator.CreateInstance(da.GetType(), true)!;
                // The asset is in its own map, so a reference to itself points to the copy, while
                // other assets it refers to stay shared.
                var map = new Dictionary<EngineObject, EngineObject> { [da] = copy };
                CopyMembers(da, copy, map);
                copy.name = da.name + "(Clone)";
                copy.CallOnEnable();
                return (T)(EngineObject)copy;
            }
            default:
                throw new ArgumentException($"{original.GetType().Name} cannot be instantiated");
        }
    }

    static GameObject InstantiateTree(GameObject src, Vector3? pos, Quaternion? rot, Transform? parent, bool worldStays, out Dictionary<EngineObject, EngineObject> map)
    {
        // The parent's scene wins, so the copy does not end up in a different scene from its
        // parent.
        Scene scene = parent is not null && parent.gameObject._scene is { } ps ? ps : World.ActiveSceneForNewObjects();
        map = new Dictionary<EngineObject, EngineObject>();
        var root = CloneTree(src, scene, map);
        root.name = src.name + "(Clone)";
        if (parent is not null)
        {
            // Keeping the world pose is pointless when a position is given, as that is set just
            // below.
            root.transform.SetParent(parent, worldStays && pos is null);
        }
        if (pos is not null) root.transform.position = pos.Value;
        if (rot is not null) root.transform.rotation = rot.Value;
        // Comes last, so Awake sees the final name, parent and pose.
        Activate(root);
        return root;
    }

    /// <summary>Builds a suspended copy of a tree (no lifecycle yet) as a root of <paramref name="scene"/> (null: a template).</summary>
    internal static GameObject CloneTree(GameObject src, Scene? scene, Dictionary<EngineObject, EngineObject> map)
    {
        // The whole structure must exist before members are copied, because a field may refer to
        // an object or component that comes later in the tree.
        var root = CopyStructure(src, scene, null, map);
        // Transforms are left out: CopyStructure has already set their pose and links.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && to is Component tc && fc is not Transform)
                CopyMembers(fc, tc, map);
        // Runs after the members of the whole tree are copied, so a callback does not meet a
        // half-filled neighbour. One that throws is recorded and the others still run.
        foreach (var to in map.Values)
            if (to is ISerializationCallbacks cb)
                try { cb.OnAfterDeserialize(); } catch (Exception e) { World.Fault(e, $"{to.GetType().Name}.OnAfterDeserialize"); }
        return root;
    }

    static GameObject CopyStructure(GameObject src, Scene? scene, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        // The scene is passed for the top object alone; a child takes scene and template flag from
        // its parent below.
        var go = new GameObject(src.name, parent is null ? scene : null, true);
        if (parent is not null)
        {
            go._scene = parent.gameObject._scene;
            go._isTemplate = parent.gameObject._isTemplate;
            go.transform._parent = parent;
            parent._children.Add(go.transform);
        }
        go.tag = src.tag;
        go.layer = src.layer;
        go.isStatic = src.isStatic;
        go._activeSelf = src._activeSelf;
        go.hideFlags = src.hideFlags;
        go.transform.CopyLocalPose(src.transform);
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src._components)
        {
            // The new game object already has its transform, which was mapped above, so a second
            // one must not be made.
            if (c is Transform || c._destroyed) continue;
            // Needs a parameterless constructor, which may be non-public.
            var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
            copy._gameObject = go;
            go._components.Add(copy);
            World.ComponentsVersion++;
            map[c] = copy;
        }
        foreach (var child in src.transform._children)
            if (!child._destroyed) CopyStructure(child.gameObject, scene, go.transform, map);
        return go;
    }

    /// <summary>Ends the suspension of a built tree and runs Awake/OnEnable where it is active.</summary>
    internal static void Activate(GameObject root)
    {
        // The whole tree must leave suspension first, because World treats suspended objects as
        // inactive and skips their components. A template stops here and gets no callbacks.
        Unsuspend(root);
        if (!root._isTemplate) World.RefreshActive(root);
    }

    static void Unsuspend(GameObject go)
    {
        go._suspended = false;
        foreach (var c in go.transform._children) Unsuspend(c.gameObject);
    }

    internal static void CopyMembers(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        if (from is ISerializationCallbacks cb) cb.OnBeforeSerialize();
        foreach (var m in SerialMember.For(from.GetType()))
        {
            object? v;
            // A member that cannot be read is skipped and keeps the value the constructor gave it;
            // one that cannot be written is logged and the rest go on.
            try { v = m.Get(from); } catch { continue; }
            var copy = CopyValue(v, map, 0);
            try { m.Set(to, copy); } catch (Exception e) { Log.Warning($"copy of {from.GetType().Name}.{m.Name} failed: {e.Message}"); }
        }
    }

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            // Must come before the general object copy below, which would otherwise duplicate
            // engine objects member by member.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return v;
            case AnimationCurve curve: return curve.Clone();
            case EngineEventBase ev:
            {
                var copy = (EngineEventBase)Activator.CreateInstance(ev.GetType(), true)!;
                // Listener targets inside the copied tree are redirected to their copies; others
                // stay as they are.
                copy.CopyPersistentFrom(ev, o => o is not null && map.TryGetValue(o, out var m) ? m : o);
                return copy;
            }
        }
        var t = v.GetType();
        // A value type is handed back whole, without looking into its fields.
        if (t.IsPrimitive || t.IsEnum || t.IsValueType) return v;
        // Ends the recursion for objects that refer to themselves: depths 0 to 32 are copied, and
        // at 33 the original reference is used. Plain objects are not in the map, so two fields
        // sharing one get a copy each.
        if (depth > 32) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            // Keys are reused as they are; just the values are copied.
            foreach (DictionaryEntry de in src) copy[de.Key] = CopyValue(de.Value, map, depth + 1);
            return copy;
        }
        // Without a parameterless constructor no copy can be built, so the object is shared with
        // the original.
        if (t.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return v;
        var obj = Activator.CreateInstance(t, true)!;
        if (v is ISerializationCallbacks cb) cb.OnBeforeSerialize();
        foreach (var m in SerialMember.For(t))
        {
            object? mv;
            try { mv = m.Get(v); } catch { continue; }
            m.Set(obj, CopyValue(mv, map, depth + 1));
        }
        if (obj is ISerializationCallbacks cb2) cb2.OnAfterDeserialize();
        return obj;
    }
}
