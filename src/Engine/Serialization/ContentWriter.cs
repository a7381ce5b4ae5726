/*
 * Turns live engine objects into indented JSON text. Tree and scene writing first walk the objects
 * to hand out ids and then write, so a reference can point to an object that comes later in the
 * output. Member values go through WriteValue, which falls back to WriteMembers for types without
 * a compact form, and the two recurse into each other. Engine objects met as values go to
 * WriteReference instead and become links, not nested copies. Asset writing hands out no ids, so
 * its engine references end up as asset paths or null.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>Writes objects, templates and data assets in the content format that <see cref="Content"/> reads back.</summary>
public static class ContentWriter
{
    /// <summary>
    /// State of one write call. A fresh instance per call restarts the numbering, so ids are unique
    /// inside one output but not across outputs.
    /// </summary>
    sealed class WriteContext
    {
        /// <summary>
        /// Keyed by reference, so two objects that compare equal still get separate ids.
        /// </summary>
        public readonly Dictionary<EngineObject, string> Ids = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<EngineObject> Referenced = new(ReferenceEqualityComparer.Instance);
    }

    static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>
    /// The id table stays empty here, so even a reference back to the asset itself goes through the
    /// path lookup in WriteReference.
    /// </summary>
    public static string WriteAsset(DataAsset asset)
    {
        var ctx = new WriteContext();
        return Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("$type", TypeName(asset.GetType()));
            WriteMembers(w, asset, ctx);
            w.WriteEndObject();
        });
    }

    /// <summary>Writes an object tree in the template format (ids are made for referenced objects).</summary>
    public static string WriteObject(GameObject root)
    {
        var ctx = new WriteContext();
        AssignIds(root, ctx);
        return Write(w => WriteObject(w, root, ctx));
    }

    public static string WriteScene(Scene scene)
    {
        var ctx = new WriteContext();
        // Finish the ids of all roots before writing the first one; otherwise a reference to a
        // later root would find no id and be treated as a link to an asset.
        foreach (var r in scene._roots) AssignIds(r, ctx);
        return Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("name", scene.name);
            w.WriteStartArray("objects");
            foreach (var r in scene._roots) WriteObject(w, r, ctx);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    static string Write(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output. Disposing it flushes the rest into the stream, so this
        // must end before the bytes are read or the text would be cut short.
        using (var w = new Utf8JsonWriter(ms, Indented)) body(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Numbers come from the table's size before the insert and are shared by objects and
    /// components. An object with two components gets o0, c1 and c2, and its first child gets o3.
    /// Destroyed components use up a number as well, so gaps in the output are normal.
    /// </summary>
    static void AssignIds(GameObject go, WriteContext ctx)
    {
        ctx.Ids[go] = "o" + ctx.Ids.Count;
        foreach (var c in go._components) ctx.Ids[c] = "c" + ctx.Ids.Count;
        foreach (var ch in go.transform._children) AssignIds(ch.gameObject, ctx);
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go, WriteContext ctx)
    {
        w.WriteStartObject();
        w.WriteString("id", ctx.Ids[go]);
        w.WriteString("name", go.name);
        // Tag, layer and active state are left out at their default values; the reader leaves a
        // header value alone when its key is absent.
        if (go.tag != "Untagged") w.WriteString("tag", go.tag);
        if (go.layer != 0) w.WriteNumber("layer", go.layer);
        if (!go.activeSelf) w.WriteBoolean("active", false);
        var t = go.transform;
        w.WritePropertyName("position"); WriteValue(w, t.localPosition, ctx);
        w.WritePropertyName("rotation"); WriteValue(w, t.localRotation, ctx);
        w.WritePropertyName("scale"); WriteValue(w, t.localScale, ctx);
        w.WriteStartArray("components");
        foreach (var c in go._components)
        {
            // The transform's values are already out as position, rotation and scale above.
            if (c is Transform || c._destroyed) continue;
            w.WriteStartObject();
            w.WriteString("$type", TypeName(c.GetType()));
            w.WriteString("id", ctx.Ids[c]);
            WriteMembers(w, c, ctx);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (t._children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var ch in t._children) WriteObject(w, ch.gameObject, ctx);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Uses the short name when the registry resolves it back to this same type. When it finds
    /// another type or none, the full name is written, with the '+' of nested types turned into
    /// '.'.
    /// </summary>
    static string TypeName(Type t)
    {
        var r = TypeRegistry.Resolve(t.Name, typeof(object), out _);
        return r == t ? t.Name : t.FullName!.Replace('+', '.');
    }

    static void WriteMembers(Utf8JsonWriter w, object obj, WriteContext ctx)
    {
        // Runs before the members are read, so an object can first copy its live state into the
        // members that get saved.
        if (obj is ISerializationCallbacks cb) cb.OnBeforeSerialize();
        foreach (var m in SerialMember.For(obj.GetType()))
        {
            object? v;
            // The value is fetched before its name is written. A getter that throws therefore
            // drops that member alone and leaves no name without a value in the JSON.
            try { v = m.Get(obj); } catch { continue; }
            w.WritePropertyName(m.Name);
            WriteValue(w, v, ctx, m.Type);
        }
    }

    /// <summary>
    /// Picks the JSON form from the runtime type, and the first matching case wins, so order
    /// matters: strings must precede the collection case because a string is enumerable, and
    /// dictionaries must precede it because they are too.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, object? v, WriteContext ctx, Type? declared = null)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            // Enums are saved by name; combined flags come out as one text such as "A, B".
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: Floats(w, v2.X, v2.Y); return;
            case Vector3 v3: Floats(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: Floats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: Floats(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: Floats(w, c.r, c.g, c.b, c.a); return;
            case Rect r: Floats(w, r.x, r.y, r.width, r.height); return;
            case Vector2Int vi2: Floats(w, vi2.x, vi2.y); return;
            case Vector3Int vi3: Floats(w, vi3.x, vi3.y, vi3.z); return;
            case LayerMask lm: w.WriteNumberValue(lm.value); return;
            case AnimationCurve curve:
                w.WriteStartObject();
                w.WriteString("preWrapMode", curve.preWrapMode.ToString());
                w.WriteString("postWrapMode", curve.postWrapMode.ToString());
                w.WriteStartArray("keys");
                // Keys are positional, so the order of these four numbers is part of the format.
                foreach (var k in curve.keys) Floats(w, k.time, k.value, k.inTangent, k.outTangent);
                w.WriteEndArray();
                w.WriteEndObject();
                return;
            case EngineEventBase ev:
                w.WriteStartArray();
                foreach (var call in ev.PersistentCalls)
                {
                    w.WriteStartObject();
                    w.WritePropertyName("target"); WriteValue(w, call.target, ctx);
                    w.WriteString("method", call.method);
                    if (call.arg is not null) { w.WritePropertyName("arg"); WriteValue(w, call.arg, ctx); }
                    if (call.dynamic) w.WriteBoolean("dynamic", true);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                return;
            // Stands ahead of the fallback below, which would write the object's members in place
            // and could follow links between objects without end.
            case EngineObject eo: WriteReference(w, eo, ctx); return;
            // a collection that keeps its own saved form (lists behind a map) is written as an object
            case IDictionary dict when v is not ISerializationCallbacks:
                w.WriteStartObject();
                foreach (DictionaryEntry de in dict)
                {
                    // The invariant culture keeps a key such as 1.5 the same text on machines that
                    // use a decimal comma.
                    w.WritePropertyName(Convert.ToString(de.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, de.Value, ctx);
                }
                w.WriteEndObject();
                return;
            case IEnumerable list when v is not ISerializationCallbacks:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, ctx);
                w.WriteEndArray();
                return;
        }
        var t = v.GetType();
        // Remaining primitives, such as byte, short or uint, are converted to double to share one
        // number call.
        if (t.IsPrimitive) { w.WriteNumberValue(Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture)); return; }
        w.WriteStartObject();
        // The type is named when the caller passed a declared type and the value's own type
        // differs from it, as with a subclass held in a base-typed member.
        if (declared is not null && declared != t) w.WriteString("$type", TypeName(t));
        WriteMembers(w, v, ctx);
        w.WriteEndObject();
    }

    static void Floats(Utf8JsonWriter w, params float[] f)
    {
        w.WriteStartArray();
        foreach (var x in f) w.WriteNumberValue(x);
        w.WriteEndArray();
    }

    /// <summary>
    /// Tries three outcomes in order: null for a destroyed object, "$ref" for one inside the
    /// written tree, and "$asset" for one with a known path. The tree comes first so that links
    /// within it stay local.
    /// </summary>
    static void WriteReference(Utf8JsonWriter w, EngineObject eo, WriteContext ctx)
    {
        if (eo._destroyed) { w.WriteNullValue(); return; }
        if (ctx.Ids.TryGetValue(eo, out var id))
        {
            w.WriteStartObject();
            w.WriteString("$ref", id);
            w.WriteEndObject();
            return;
        }
        // A component has no path of its own in the third case; it borrows that of the game object
        // it sits on. A data asset with an empty path falls through to the general lookup.
        string? path = eo switch
        {
            DataAsset da when da.assetPath.Length > 0 => da.assetPath,
            GameObject go when Resources.PathOf(go) is { } p => p,
            Component c when c._gameObject is { } cg && Resources.PathOf(cg) is { } p2 => p2,
            _ => Resources.PathOf(eo),
        };
        if (path is null)
        {
            Log.Warning($"Content writer: {eo} is neither in the written tree nor a loaded asset; written as null");
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("$asset", path);
        // The path names the owning game object, so the type is needed to tell which component on
        // it is meant.
        if (eo is Component comp) w.WriteString("$type", TypeName(comp.GetType()));
        w.WriteEndObject();
    }
}
