/*
 * Turns parsed JSON into live object trees, with one reader instance per file. ReadTemplate and
 * ReadScene drive it: BuildObject recurses through the children, BuildComponent finds or creates
 * components and queues their JSON, and ApplyFields works through that queue once the structure
 * stands. Ids go into the shared ReadContext during the build, which is why the queue must not be
 * applied earlier. Grid blocks take a separate route, in which base blocks are merged first and
 * the text rows then become template clones. Most bad entries are reported to the context with
 * their JSON path and skipped, while a root that is not an object throws.
 */
using System.Numerics;
using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>
/// Builds object trees from scene and template files. Objects are built in two passes: the structure
/// (objects, components, template instances, grid cells, ids) first, then every component's fields,
/// so references may point anywhere in the file. Nothing wakes until the whole tree is read.
/// </summary>
internal sealed class ObjectReader
{
    readonly ReadContext _ctx;
    /// <summary>
    /// Work queue for the second pass, in build order. The JSON elements are views into their
    /// document, so that document must stay open until ApplyFields has run.
    /// </summary>
    readonly List<(Component c, JsonElement json, string path)> _fields = new();
    /// <summary>
    /// Null while reading a template, so the objects built then belong to no scene.
    /// </summary>
    readonly Scene? _scene;
    /// <summary>Components added because another one requires them; a later entry of the same type fills them in.</summary>
    readonly HashSet<Component> _required = new();

    /// <summary>
    /// Keys that BuildObject accepts without a report. A new key read there or in ApplyHeader must
    /// be added here too, or files using it will be reported as having an unknown entry.
    /// </summary>
    static readonly HashSet<string> ObjectKeys =
        ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "children", "overrides", "static"];

    ObjectReader(ReadContext ctx, Scene? scene) { _ctx = ctx; _scene = scene; }

    /// <summary>Reads a template file's root object (not in any scene).</summary>
    public static GameObject ReadTemplate(JsonElement root, ReadContext ctx)
    {
        var r = new ObjectReader(ctx, null);
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.File}: a template file is a JSON object");
        // The result cannot be null here, since BuildObject returns null just for an entry that is
        // not an object and the root's kind was checked above.
        var go = r.BuildObject(root, null, "$")!;
        r.ApplyFields();
        Cloner.Activate(go); // templates only drop the suspension; they never wake
        return go;
    }

    /// <summary>Reads a scene file's objects and grid into a scene (suspended), returning its roots.</summary>
    public static List<GameObject> ReadScene(JsonElement root, Scene scene, ReadContext ctx)
    {
        var r = new ObjectReader(ctx, scene);
        var roots = new List<GameObject>();
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.File}: a scene file is a JSON object");
        // Entries are handled in file order. A grid whose "parent" names an object from "objects"
        // finds it if "objects" comes first; otherwise the grid creates a new root with that name.
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name": case "$schema": case "comment": break;
                case "objects":
                    if (prop.Value.ValueKind != JsonValueKind.Array) { ctx.BadValue("$.objects", "expected a list"); break; }
                    int i = 0;
                    foreach (var o in prop.Value.EnumerateArray())
                        if (r.BuildObject(o, null, $"$.objects[{i++}]") is { } go) roots.Add(go);
                    break;
                case "grid":
                    if (prop.Value.ValueKind == JsonValueKind.Array)
                    {
                        int g = 0;
                        foreach (var grid in prop.Value.EnumerateArray()) r.BuildGridOnBase(grid, $"$.grid[{g++}]", roots);
                    }
                    else r.BuildGridOnBase(prop.Value, "$.grid", roots);
                    break;
                default: ctx.Problem("$." + prop.Name, $"unknown scene entry '{prop.Name}'"); break;
            }
        }
        // Runs once, after all objects and grids, so that a field can refer to an id registered by
        // any of them.
        r.ApplyFields();
        return roots;
    }

    /// <summary>Builds one object entry; an entry that is not an object is logged and skipped (null).</summary>
    GameObject? BuildObject(JsonElement e, Transform? parent, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) { _ctx.BadValue(path, $"an object entry must be a JSON object, found {e.ValueKind}; skipped"); return null; }
        GameObject go;
        bool fromTemplate = false;
        string? name = Str(e, "name", path);
        if (Str(e, "template", path) is { } tplPath)
        {
            var tpl = Resources.LoadTemplate(tplPath);
            if (tpl is null)
            {
                _ctx.BadValue(path + ".template", $"missing template '{tplPath}'");
                // A plain object stands in for the missing template, named after the entry or the
                // template path, so the entry's id, components and children still have a place to
                // go.
                go = NewObject(name ?? tplPath, parent);
            }
            else
            {
                var map = new Dictionary<EngineObject, EngineObject>();
                // The scene is passed just for an object without a parent; a child takes its scene
                // from the parent in Attach.
                go = Cloner.CloneTree(tpl, parent is null ? _scene : null, map);
                if (parent is not null) Attach(go, parent);
                fromTemplate = true;
            }
        }
        else go = NewObject(name ?? "GameObject", parent);

        foreach (var prop in e.EnumerateObject())
            if (!ObjectKeys.Contains(prop.Name)) _ctx.Problem(path + "." + prop.Name, $"unknown object entry '{prop.Name}'");

        // Without a "name" entry a template instance keeps the name its clone came with.
        if (name is not null) go.name = name;
        if (Str(e, "id", path) is { } id) Register(id, go, path);
        ApplyHeader(go, e, path);

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) _ctx.BadValue(path + ".components", "expected a list");
            else
            {
                // Components already matched by an entry of this list. If the template has two
                // components of one type, the first entry of that type fills the first, the second
                // entry fills the second, and a third entry adds a new component.
                var claimed = new HashSet<Component>();
                int i = 0;
                foreach (var ce in comps.EnumerateArray()) BuildComponent(go, ce, $"{path}.components[{i++}]", fromTemplate, claimed);
            }
        }
        // Handled before "children", so override paths are looked up among the children that came
        // with the template and not among those this entry adds.
        if (e.TryGetProperty("overrides", out var ov))
        {
            if (ov.ValueKind != JsonValueKind.Object) _ctx.BadValue(path + ".overrides", "expected an object of child paths");
            else foreach (var o in ov.EnumerateObject())
            {
                var target = go.transform.Find(o.Name);
                string p = $"{path}.overrides.{o.Name}";
                if (target is null) { _ctx.BadValue(p, $"no child '{o.Name}'"); continue; }
                if (o.Value.ValueKind != JsonValueKind.Object) { _ctx.BadValue(p, $"an override is an object, found {o.Value.ValueKind}; skipped"); continue; }
                ApplyHeader(target.gameObject, o.Value, p);
                if (Str(o.Value, "id", p) is { } oid) Register(oid, target.gameObject, p);
                if (Entry(o.Value, "components", JsonValueKind.Array, p, out var oc))
                {
                    var claimed = new HashSet<Component>();
                    int i = 0;
                    // Passes true because the target came with the template, so an entry should
                    // fill its existing component before a new one is added.
                    foreach (var ce in oc.EnumerateArray()) BuildComponent(target.gameObject, ce, $"{p}.components[{i++}]", true, claimed);
                }
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) _ctx.BadValue(path + ".children", "expected a list");
            else
            {
                int i = 0;
                foreach (var ch in children.EnumerateArray()) BuildObject(ch, go.transform, $"{path}.children[{i++}]");
            }
        }
        return go;
    }

    GameObject NewObject(string name, Transform? parent)
    {
        var go = new GameObject(name, parent is null ? _scene : null, true);
        if (parent is not null) Attach(go, parent);
        return go;
    }

    /// <summary>
    /// Links the two transforms directly and leaves the child's local position, rotation and scale
    /// as they are, so these are read relative to the new parent.
    /// </summary>
    static void Attach(GameObject go, Transform parent)
    {
        go._scene = parent.gameObject._scene;
        go._isTemplate = parent.gameObject._isTemplate;
        go.transform._parent = parent;
        parent._children.Add(go.transform);
        // A cloned subtree brings descendants of its own, and they must take over the parent's
        // scene and template flag as well, not just the top object.
        SetSceneDeep(go, parent.gameObject._scene, parent.gameObject._isTemplate);
    }

    static void SetSceneDeep(GameObject go, Scene? scene, bool template)
    {
        go._scene = scene;
        go._isTemplate = template;
        foreach (var c in go.transform._children) SetSceneDeep(c.gameObject, scene, template);
    }

    /// <summary>
    /// Shared by object entries and overrides. An absent key leaves the current value alone, which
    /// lets a template instance keep whatever its entry does not mention.
    /// </summary>
    void ApplyHeader(GameObject go, JsonElement e, string path)
    {
        if (Str(e, "tag", path) is { } tag) go.tag = tag;
        if (e.TryGetProperty("layer", out var layer))
        {
            // Accepts 0 to 31 or a known layer name. Values such as 32, -1 or 1.5 fail both tests,
            // are reported and leave the layer unchanged.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int n) && n is >= 0 and < 32) go.layer = n;
            else if (layer.ValueKind == JsonValueKind.String && LayerMask.NameToLayer(layer.GetString()!) is int l and >= 0) go.layer = l;
            else _ctx.BadValue(path + ".layer", $"bad layer {layer.GetRawText()} (a whole number from 0 to 31 or a layer name)");
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) go._activeSelf = active.GetBoolean();
            else _ctx.BadValue(path + ".active", $"expected true or false, found {active.ValueKind}");
        }
        if (e.TryGetProperty("static", out var isStatic))
        {
            if (isStatic.ValueKind is JsonValueKind.True or JsonValueKind.False) go.isStatic = isStatic.GetBoolean();
            else _ctx.BadValue(path + ".static", $"expected true or false, found {isStatic.ValueKind}");
        }
        var t = go.transform;
        if (e.TryGetProperty("position", out var pos) && ContentReader.ReadValue(typeof(Vector3), pos, _ctx, path + ".position") is Vector3 p) t.localPosition = p;
        if (e.TryGetProperty("rotation", out var rot) && ContentReader.ReadValue(typeof(Quaternion), rot, _ctx, path + ".rotation") is Quaternion q) t.localRotation = q;
        if (e.TryGetProperty("scale", out var sc) && ContentReader.ReadValue(typeof(Vector3), sc, _ctx, path + ".scale") is Vector3 s) t.localScale = s;
    }

    /// <summary>
    /// Finds the component an entry speaks of, or creates it, and queues the entry's JSON.
    /// Candidates are tried in order: the object's own transform, an unclaimed component from the
    /// template if mayOverride is set, an unclaimed one added as a requirement, and last a new
    /// instance.
    /// </summary>
    void BuildComponent(GameObject go, JsonElement ce, string path, bool mayOverride, HashSet<Component> claimed)
    {
        if (ce.ValueKind != JsonValueKind.Object) { _ctx.BadValue(path, "a component entry is an object with \"$type\""); return; }
        if (!ce.TryGetProperty("$type", out var tn) || tn.ValueKind != JsonValueKind.String) { _ctx.BadValue(path, "component without \"$type\""); return; }
        var type = TypeRegistry.Resolve(tn.GetString()!, typeof(Component), out var err);
        if (type is null) { _ctx.Problem(path, err!); return; }
        if (type.IsAbstract) { _ctx.Problem(path, $"{type.Name} is abstract"); return; }
        Component? c = null;
        if (type == typeof(Transform)) c = go.transform;
        else if (mayOverride)
            c = go._components.FirstOrDefault(x => x.GetType() == type && !claimed.Contains(x));
        // If an entry of type A requires B, B is created along with A, and a later entry for B
        // lands here and fills that instance instead of adding a second one.
        c ??= go._components.FirstOrDefault(x => x.GetType() == type && _required.Contains(x) && !claimed.Contains(x));
        if (c is null)
        {
            c = (Component)Activator.CreateInstance(type, true)!;
            c._gameObject = go;
            go._components.Add(c);
            World.ComponentsVersion++;
            foreach (var req in RequireComponentAttribute.For(type))
                if (go.GetComponent(req) is null)
                {
                    var rc = (Component)Activator.CreateInstance(req, true)!;
                    rc._gameObject = go;
                    go._components.Add(rc);
                    _required.Add(rc);
                }
        }
        claimed.Add(c);
        if (Str(ce, "id", path) is { } id) Register(id, c, path);
        // Queued even when the entry holds nothing but its type, because the second loop of
        // ApplyFields also works from this list.
        _fields.Add((c, ce, path));
    }

    /// <summary>
    /// The first holder of an id keeps it; a second use is reported, and references go on pointing
    /// to the first object.
    /// </summary>
    void Register(string id, EngineObject obj, string path)
    {
        if (!_ctx.Ids.TryAdd(id, obj)) _ctx.BadValue(path + ".id", $"id '{id}' is used twice");
    }

    /// <summary>
    /// Second pass over the queue. All fields are filled before the first callback runs, so
    /// OnAfterDeserialize can look at other queued components and find their data in place.
    /// </summary>
    void ApplyFields()
    {
        foreach (var (c, json, path) in _fields)
        {
            // The transform's values come from the header keys, so its component entry serves
            // mainly to give it an id.
            if (c is Transform) continue;
            ContentReader.ReadFields(c, json, _ctx, path);
        }
        foreach (var (c, _, _) in _fields)
            if (c is ISerializationCallbacks cb)
                try { cb.OnAfterDeserialize(); } catch (Exception e) { World.Fault(e, $"{c.GetType().Name}.OnAfterDeserialize"); }
    }

    /// <summary>An optional entry of one JSON kind: false when absent or null, and logged when it is of another kind.</summary>
    bool Entry(JsonElement e, string name, JsonValueKind kind, string path, out JsonElement value)
    {
        // An explicit null counts as absent and is not reported. Callers may use the out value
        // just when the result is true, since on false it can hold an element of the wrong kind.
        if (!e.TryGetProperty(name, out value) || value.ValueKind == JsonValueKind.Null) return false;
        if (value.ValueKind == kind) return true;
        _ctx.BadValue($"{path}.{name}", $"expected {(kind == JsonValueKind.String ? "text" : "a " + kind.ToString().ToLowerInvariant())}, found {value.ValueKind}");
        return false;
    }

    /// <summary>An optional text entry; null when absent, logged when it is there but not text.</summary>
    string? Str(JsonElement e, string name, string path) => Entry(e, name, JsonValueKind.String, path, out var v) ? v.GetString() : null;

    /// <summary>The texts of a list; entries that are not text are logged and left out.</summary>
    List<string> Texts(JsonElement list, string path)
    {
        var result = new List<string>();
        // Counts unreadable entries as well, so the reported index is the position in the file and
        // not in the result.
        int i = 0;
        foreach (var x in list.EnumerateArray())
        {
            if (x.ValueKind == JsonValueKind.String) result.Add(x.GetString()!);
            else _ctx.BadValue($"{path}[{i}]", $"expected a template path, found {x.ValueKind}");
            i++;
        }
        return result;
    }

    // ---- grid block ------------------------------------------------------------------------
    //
    // "grid": { "origin": [x, y, z], "cellSize": 1, "parent": "Level",
    //           "rows": ["#####", "#.S.#"], "legend": { "#": "Templates/Wall", ".": ["Templates/Floor"],
    //                                                    "S": {"templates": [...], "id": "spawn", "rotation": [0,90,0], "offset": [0,0,0]} } }
    // Row 0 is the far edge (largest z); column 0 is the smallest x. Cell (col, row) stands at
    // origin + (col * cellSize, 0, (rows - 1 - row) * cellSize). Space and any unlisted '.'-less character are empty.

    /// <summary>A grid block that names a "base" is read as the base's fields under its own; legends merge key by key.</summary>
    void BuildGridOnBase(JsonElement g, string path, List<GameObject> roots)
    {
        if (g.ValueKind == JsonValueKind.Object && g.TryGetProperty("base", out _))
        {
            // The merged document is closed on return. That works because BuildGrid uses up its
            // JSON at once and puts no elements into the _fields queue.
            using var merged = MergeGridBase(g, path);
            BuildGrid(merged.RootElement, path, roots);
        }
        else BuildGrid(g, path, roots);
    }

    /// <summary>
    /// Folds a grid block's chain of bases (resource files holding grid fields, which may name a base of their own)
    /// into one block: a field of a later block replaces the base's, legend entries replace the base's entry for
    /// the same character (null clears it). A base that is missing, unreadable or circular is an error and ends the chain.
    /// </summary>
    JsonDocument MergeGridBase(JsonElement g, string path)
    {
        var bases = new List<JsonDocument>();
        try
        {
            // Starts with the block itself, followed by its base, the base's base and so on. When
            // a link is broken, the loop ends and whatever was gathered so far is still merged.
            var chain = new List<JsonElement> { g };
            var seen = new HashSet<string>(StringComparer.Ordinal);
            string at = path;
            while (chain[^1].TryGetProperty("base", out var b))
            {
                string p = at + ".base";
                if (b.ValueKind != JsonValueKind.String) { _ctx.BadValue(p, "expected the resource path of a grid base"); break; }
                string name = b.GetString()!;
                // Without this check two blocks naming each other would keep the loop running
                // forever.
                if (!seen.Add(name)) { _ctx.BadValue(p, $"grid bases loop back to '{name}'"); break; }
                if (Resources.LoadForReference(name, typeof(TextAsset)) is not TextAsset text) { _ctx.BadValue(p, $"missing grid base '{name}'"); break; }
                JsonDocument doc;
                try { doc = JsonDocument.Parse(text.text, Content.JsonOptions); }
                catch (JsonException e) { _ctx.BadValue(p, $"grid base '{name}' is not valid JSON ({e.Message})"); break; }
                // Added before the kind check so that the finally block also closes a document
                // that gets rejected.
                bases.Add(doc);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) { _ctx.BadValue(p, $"grid base '{name}' is not a JSON object"); break; }
                chain.Add(doc.RootElement);
                // Extends the reported path with the base's name, so a problem two levels down
                // shows the whole route to it.
                at = $"{p}({name})";
            }
            // the farthest base first; a later field (or legend entry) replaces the earlier one in place
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var legend = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            bool mergeLegend = true;
            // Walks from the farthest base to the block itself. With a base legend of # = A and .
            // = B and an own legend of # = C, the result is # = C and . = B.
            for (int i = chain.Count - 1; i >= 0; i--)
                foreach (var prop in chain[i].EnumerateObject())
                {
                    // The link is already resolved, so it is kept out of the merged block.
                    if (prop.Name == "base") continue;
                    fields[prop.Name] = prop.Value;
                    if (prop.Name != "legend") continue;
                    // A legend that is not an object, such as null, replaces the inherited one
                    // whole. If a nearer block then gives an object, the collected entries are
                    // cleared and merging starts again from that object.
                    if (prop.Value.ValueKind != JsonValueKind.Object) { mergeLegend = false; continue; }
                    if (!mergeLegend) legend.Clear();
                    mergeLegend = true;
                    foreach (var entry in prop.Value.EnumerateObject()) legend[entry.Name] = entry.Value;
                }
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                foreach (var (key, value) in fields)
                {
                    w.WritePropertyName(key);
                    if (key == "legend" && mergeLegend)
                    {
                        w.WriteStartObject();
                        foreach (var (ch, entry) in legend) { w.WritePropertyName(ch); entry.WriteTo(w); }
                        w.WriteEndObject();
                    }
                    else value.WriteTo(w);
                }
                w.WriteEndObject();
            }
            // Parses a copy of the written bytes, so the result no longer depends on the base
            // documents that are closed just below.
            return JsonDocument.Parse(buffer.ToArray());
        }
        finally { foreach (var d in bases) d.Dispose(); }
    }

    /// <summary>
    /// What one legend character places in a cell. Rotation and Offset keep their neutral defaults
    /// unless the entry is written in object form.
    /// </summary>
    sealed class LegendEntry
    {
        public List<string> Templates = new();
        public string? Id;
        public string? Name;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Offset;
        /// <summary>
        /// Cells met so far with this character; it makes the ids of repeated cells distinct.
        /// </summary>
        public int Count;
    }

    /// <summary>
    /// Reads the placement settings, rows and legend, settles the parent, and then clones templates
    /// cell by cell. A block without a list of rows is reported and places nothing, while smaller
    /// mistakes cost just the setting, entry or cell they occur in.
    /// </summary>
    void BuildGrid(JsonElement g, string path, List<GameObject> roots)
    {
        if (g.ValueKind != JsonValueKind.Object) { _ctx.BadValue(path, "a grid is an object"); return; }
        Vector3 origin = Vector3.Zero;
        float cell = 1f;
        if (g.TryGetProperty("origin", out var o) && ContentReader.ReadValue(typeof(Vector3), o, _ctx, path + ".origin") is Vector3 ov) origin = ov;
        if (g.TryGetProperty("cellSize", out var cs))
        {
            // A number too large for a float reads as infinity and is refused, leaving the cell
            // size at 1.
            if (cs.ValueKind == JsonValueKind.Number && float.IsFinite(cs.GetSingle())) cell = cs.GetSingle();
            else _ctx.BadValue(path + ".cellSize", $"expected a number, found {cs.GetRawText()}");
        }
        if (!g.TryGetProperty("rows", out var rowsEl) || rowsEl.ValueKind != JsonValueKind.Array) { _ctx.BadValue(path, "grid needs \"rows\""); return; }
        // Turning the rows into an array runs this check once per row, so a bad row is reported a
        // single time although the rows are used repeatedly below.
        var rows = rowsEl.EnumerateArray().Select((r, i) =>
        {
            if (r.ValueKind == JsonValueKind.String) return r.GetString()!;
            // an unreadable row stays empty so the rows below keep their places
            _ctx.BadValue($"{path}.rows[{i}]", $"a row is text, found {r.ValueKind}; the row is left empty");
            return "";
        }).ToArray();
        var legend = new Dictionary<char, LegendEntry>();
        if (Entry(g, "legend", JsonValueKind.Object, path, out var leg))
        {
            foreach (var entry in leg.EnumerateObject())
            {
                string p = $"{path}.legend.{entry.Name}";
                // Length counts UTF-16 units, so a symbol stored as a surrogate pair, such as an
                // emoji, is refused as well.
                if (entry.Name.Length != 1) { _ctx.BadValue(p, "legend keys are single characters"); continue; }
                var le = new LegendEntry();
                switch (entry.Value.ValueKind)
                {
                    case JsonValueKind.String: le.Templates.Add(entry.Value.GetString()!); break;
                    case JsonValueKind.Array: le.Templates.AddRange(Texts(entry.Value, p)); break;
                    // Null keeps the character known but gives it no templates, so its cells stay
                    // empty without a report. This is how a block clears an entry inherited from a
                    // base.
                    case JsonValueKind.Null: break;
                    case JsonValueKind.Object:
                        if (Entry(entry.Value, "templates", JsonValueKind.Array, p, out var ts)) le.Templates.AddRange(Texts(ts, p + ".templates"));
                        if (Str(entry.Value, "template", p) is { } one) le.Templates.Add(one);
                        le.Id = Str(entry.Value, "id", p);
                        le.Name = Str(entry.Value, "name", p);
                        if (entry.Value.TryGetProperty("rotation", out var r) && ContentReader.ReadValue(typeof(Quaternion), r, _ctx, p + ".rotation") is Quaternion q) le.Rotation = q;
                        if (entry.Value.TryGetProperty("offset", out var off) && ContentReader.ReadValue(typeof(Vector3), off, _ctx, p + ".offset") is Vector3 ofs) le.Offset = ofs;
                        break;
                    // Here continue skips the assignment below, so the character stays unknown and
                    // its cells are reported too.
                    default: _ctx.BadValue(p, "legend value is a template path, a list of them or an object"); continue;
                }
                legend[entry.Name[0]] = le;
            }
        }
        Transform? parent = null;
        if (Str(g, "parent", path) is { } parentName)
        {
            // Searches the roots by name first and then the registered ids. An id that belongs to
            // a component does not count, and a new root is made in that case.
            var existing = roots.FirstOrDefault(r => r.name == parentName) ?? (_ctx.Ids.TryGetValue(parentName, out var byId) ? byId as GameObject : null);
            if (existing is null)
            {
                existing = NewObject(parentName, null);
                // Joining the roots lets a later grid with the same parent name find this object
                // and share it.
                roots.Add(existing);
            }
            parent = existing.transform;
        }
        // Caches templates by path, including failed lookups as null, so a missing template is
        // loaded and reported once per grid and not once per cell.
        var templates = new Dictionary<string, GameObject?>();
        for (int row = 0; row < rows.Length; row++)
        {
            string line = rows[row];
            for (int col = 0; col < line.Length; col++)
            {
                char ch = line[col];
                // Spaces are skipped before the legend is consulted, so a legend entry for the
                // space character has no effect.
                if (ch == ' ') continue;
                // An unlisted character is reported and its cell left empty, and this holds for
                // '.' too.
                if (!legend.TryGetValue(ch, out var le)) { _ctx.BadValue($"{path}.rows[{row}]", $"character '{ch}' at column {col} is not in the legend"); continue; }
                // Rows count down along z. With cell size 2, three rows and the origin at zero,
                // column 1 of row 0 lands at (2, 0, 4) and column 1 of row 2 at (2, 0, 0).
                var at = origin + new Vector3(col * cell, 0, (rows.Length - 1 - row) * cell) + le.Offset;
                le.Count++;
                for (int k = 0; k < le.Templates.Count; k++)
                {
                    string tplPath = le.Templates[k];
                    if (!templates.TryGetValue(tplPath, out var tpl))
                    {
                        tpl = Resources.LoadTemplate(tplPath);
                        if (tpl is null) _ctx.BadValue($"{path}.legend.{ch}", $"missing template '{tplPath}'");
                        templates[tplPath] = tpl;
                    }
                    if (tpl is null) continue;
                    var map = new Dictionary<EngineObject, EngineObject>();
                    // Templates sharing a cell become separate siblings, not children of one
                    // another.
                    var go = Cloner.CloneTree(tpl, parent is null ? _scene : null, map);
                    if (parent is not null) Attach(go, parent);
                    else roots.Add(go);
                    go.name = (le.Name ?? tpl.name) + $" ({col},{row})";
                    // The template's own local position is added on top, so a template saved with
                    // a raised root stays raised. Under a parent, the grid's origin is relative to
                    // that parent.
                    go.transform.localPosition = at + tpl.transform.localPosition;
                    // The template's own rotation applies first and the legend's turn after it.
                    // The legend offset is not turned along with it.
                    go.transform.localRotation = le.Rotation * tpl.transform.localRotation;
                    // Just the first template of a cell takes the id. Cells are counted from the
                    // first row, left to right: with id "spawn" the first cell registers "spawn",
                    // the second "spawn_2" and the third "spawn_3".
                    if (le.Id is not null && k == 0)
                        Register(le.Count == 1 ? le.Id : $"{le.Id}_{le.Count}", go, $"{path}.legend.{ch}");
                }
            }
        }
    }
}
