/*
 * Turns a path under the resources folder into one shared object per path and kind. A load
 * normalises the path, derives the kind from the asked type, tries the cache, then looks for a
 * file with one of the kind's extensions and reads it as text, through a registered loader or as
 * JSON. Kinds depend on the registered loaders, so these must be in place before the first load
 * that needs them. Async requests are only queued; ProcessRequests serves them through the same
 * Load. The static collections shared by these steps have no lock, so calls belong on one thread.
 */
using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>
/// Loads assets from the content "Resources" folder by path without extension: data assets and
/// templates from ".json", text from ".txt", and the kinds other engine areas register (images, sounds).
/// A path loads once; later loads return the same object.
/// </summary>
public static class Resources
{
    /// <summary>A loader for one kind of asset: its base type, file extensions and a reader.</summary>
    public sealed record Loader(Type BaseType, string[] Extensions, Func<string, string, Type, EngineObject?> Read);

    static readonly List<Loader> _loaders = new();
    /// <summary>
    /// Keyed by normalised path and kind, so "a/b" as text and "a/b" as a data asset are two
    /// entries. LoadForReference treats a destroyed entry as a miss and reads the file again.
    /// </summary>
    static readonly Dictionary<(string, Type), EngineObject> _cache = new();
    static readonly Dictionary<EngineObject, string> _paths = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Marks the reads now on the call stack as "path|kind name"; meeting a mark again means a
    /// cycle.
    /// </summary>
    static readonly HashSet<string> _loading = new();
    static readonly List<ResourceRequest> _requests = new();

    /// <summary>Lets an engine area load its asset kind (e.g. textures from ".png").</summary>
    public static void RegisterLoader(Loader loader)
    {
        // A loader for the same base type replaces the earlier one and moves to the end, which
        // matters because KindOf takes the first match.
        _loaders.RemoveAll(l => l.BaseType == loader.BaseType);
        _loaders.Add(loader);
    }

    internal static void Reset()
    {
        _cache.Clear();
        _paths.Clear();
        _loading.Clear();
        _requests.Clear();
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        // For a component type the path names a template, and the result is the component on that
        // shared template, not on a fresh copy.
        if (typeof(Component).IsAssignableFrom(type))
            return LoadTemplate(path)?.GetComponent(type);
        var asset = LoadForReference(path, type);
        if (asset is null) Log.Warning($"Resources: nothing at '{path}' for {type.Name}");
        return asset;
    }

    public static GameObject? LoadTemplate(string path) => LoadForReference(path, typeof(GameObject)) as GameObject;

    /// <summary>Where an asset was loaded from (null for objects made at run time).</summary>
    public static string? PathOf(EngineObject obj) => _paths.TryGetValue(obj, out var p) ? p : null;

    /// <summary>
    /// Returns null without the "nothing at" warning, which Load adds for its own callers.
    /// </summary>
    internal static EngineObject? LoadForReference(string path, Type wanted)
    {
        path = Normalize(path);
        var kind = KindOf(wanted);
        // One kind covers many types: if a data asset of type A is cached here and type B is asked
        // for, the answer is null and the file is not read again.
        if (_cache.TryGetValue((path, kind), out var cached) && !cached._destroyed)
            return wanted.IsInstanceOfType(cached) ? cached : null;
        var file = FindFile(path, kind);
        // a reference by a base type (a texture) may name an asset of another loader's kind (a render texture)
        if (file is null)
            foreach (var other in _loaders.Select(l => l.BaseType).Where(b => b != kind && wanted != typeof(EngineObject) && wanted.IsAssignableFrom(b)))
            {
                // Looks under the other kind's key first, so repeated references by the base type
                // get the same object. The filter above lets through only kinds that fit the
                // wanted type, so no type check is needed here.
                if (_cache.TryGetValue((path, other), out var made) && !made._destroyed) return made;
                if ((file = FindFile(path, other)) is not null) { kind = other; break; }
            }
        if (file is null) return null;
        // A template that reaches itself while being read stops here. A data asset gets past this,
        // because ReadAsset puts it in the cache before reading its fields.
        if (!_loading.Add(path + "|" + kind.Name))
        {
            Log.Error($"Resources: '{path}' refers to itself while loading");
            return null;
        }
        try
        {
            EngineObject? asset = ReadFile(file, path, kind, wanted);
            if (asset is null) return null;
            // Stored even when the object does not fit the wanted type, so a later load by a
            // fitting type finds it. A failed read stores nothing here, and the next load tries
            // the file again.
            _cache[(path, kind)] = asset;
            _paths[asset] = path;
            if (asset is DataAsset da) da.assetPath = path;
            return wanted.IsInstanceOfType(asset) ? asset : null;
        }
        finally { _loading.Remove(path + "|" + kind.Name); }
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The category an asset is cached under: templates, data assets, text, or a registered kind.</summary>
    static Type KindOf(Type wanted)
    {
        if (wanted == typeof(GameObject)) return typeof(GameObject);
        if (typeof(DataAsset).IsAssignableFrom(wanted)) return typeof(DataAsset);
        if (wanted == typeof(TextAsset)) return typeof(TextAsset);
        // Matches in both directions: a type derived from the loader's base type, or a base type
        // of it. Plain EngineObject is kept out of the second test, since it would otherwise match
        // the first loader whatever the file is.
        foreach (var l in _loaders)
            if (l.BaseType.IsAssignableFrom(wanted) || wanted.IsAssignableFrom(l.BaseType) && wanted != typeof(EngineObject)) return l.BaseType;
        return typeof(EngineObject);
    }

    /// <summary>
    /// The order is the search order: for text, "notes.txt" wins over "notes.json".
    /// </summary>
    static string[] ExtensionsOf(Type kind)
    {
        if (kind == typeof(GameObject) || kind == typeof(DataAsset)) return [".json"];
        if (kind == typeof(TextAsset)) return [".txt", ".json", ".bytes", ".csv"];
        foreach (var l in _loaders) if (l.BaseType == kind) return l.Extensions;
        return [".json", ".txt"];
    }

    /// <summary>
    /// Appends the extension rather than replacing one, so "a.b" looks for "a.b.json". An empty
    /// path also ends in the error below, because SafePath returns null for it.
    /// </summary>
    static string? FindFile(string path, Type kind)
    {
        var baseFile = Content.SafePath(Content.ResourcesRoot, path);
        if (baseFile is null) { Log.Error($"Resources: '{path}' is outside the resources folder"); return null; }
        foreach (var ext in ExtensionsOf(kind))
            if (File.Exists(baseFile + ext)) return baseFile + ext;
        return null;
    }

    static EngineObject? ReadFile(string file, string path, Type kind, Type wanted)
    {
        string rel = Path.GetRelativePath(Content.Root, file);
        if (kind == typeof(TextAsset))
        {
            try { return new TextAsset(File.ReadAllText(file)) { name = Path.GetFileName(path) }; }
            catch (IOException e) { Log.Error($"{rel}: {e.Message}"); return null; }
        }
        // A reader's exception is logged and gives null even in strict mode, unlike failures in
        // the JSON branch below.
        foreach (var l in _loaders)
            if (l.BaseType == kind)
                try { return l.Read(file, path, wanted); }
                catch (Exception e) { Log.Error($"{rel}: {e.Message}"); return null; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(file), Content.JsonOptions); }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"{rel}: not valid JSON ({e.Message}); the asset is not loaded");
            return null;
        }
        using (doc)
        {
            var ctx = new ReadContext(rel, Content.Strict);
            try
            {
                if (kind == typeof(GameObject))
                {
                    var go = ObjectReader.ReadTemplate(doc.RootElement, ctx);
                    // Without a string "name" in the file, the last path part is used: "ui/menu"
                    // gives "menu".
                    go.name = doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileName(path);
                    return go;
                }
                return ReadAsset(doc.RootElement, path, wanted, ctx);
            }
            catch (Exception e)
            {
                // a value no check foresaw still fails only this file, with its name
                var error = e as ContentException ?? new ContentException($"{rel}: could not be read ({e.Message})", e);
                // The exception leaves through LoadForReference, whose finally block still clears
                // the loading mark.
                if (Content.Strict) throw error;
                Log.Error(error.Message + "; the asset is not loaded");
                return null;
            }
        }
    }

    static DataAsset? ReadAsset(JsonElement root, string path, Type wanted, ReadContext ctx)
    {
        if (root.ValueKind != JsonValueKind.Object) { ctx.BadValue("$", "a data asset is a JSON object"); return null; }
        Type type = wanted;
        // When "$type" is missing, tn keeps its default kind, Undefined; both branches are skipped
        // and the wanted type is used, which must then be a concrete data asset type.
        if (root.TryGetProperty("$type", out var tn) && tn.ValueKind != JsonValueKind.String) ctx.BadValue("$.$type", $"expected a type name, found {tn.ValueKind}");
        else if (tn.ValueKind == JsonValueKind.String)
        {
            var t = TypeRegistry.Resolve(tn.GetString()!, typeof(DataAsset), out var err);
            if (t is null) { ctx.Problem("$.$type", err!); return null; }
            type = t;
        }
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            ctx.BadValue("$", $"needs a \"$type\" naming a data asset type");
            return null;
        }
        // The true argument also accepts a non-public parameterless constructor.
        var asset = (DataAsset)Activator.CreateInstance(type, true)!;
        asset.name = Path.GetFileName(path);
        asset.assetPath = path;
        // register before reading so assets that refer back to themselves resolve
        _cache[(path, typeof(DataAsset))] = asset;
        _paths[asset] = path;
        // If A refers to B and B back to A, B receives A from the cache with only part of its
        // fields set.
        try { ContentReader.ReadFields(asset, root, ctx, "$"); }
        catch
        {
            // a half-read asset must not be handed out by the next load
            _cache.Remove((path, typeof(DataAsset)));
            _paths.Remove(asset);
            throw;
        }
        // Runs once the fields are filled and before CallOnEnable. An exception here is reported,
        // but the asset is kept.
        if (asset is ISerializationCallbacks cb)
            try { cb.OnAfterDeserialize(); } catch (Exception e) { World.Fault(e, $"{type.Name}.OnAfterDeserialize"); }
        asset.CallOnEnable();
        return asset;
    }

    /// <summary>Every asset of the type under a folder (and its subfolders), in ordinal path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class => LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    public static object[] LoadAll(string folder, Type type)
    {
        // An empty folder means the whole resources root; it is handled apart because SafePath
        // returns null for it.
        var dir = folder.Length == 0 ? Content.ResourcesRoot : Content.SafePath(Content.ResourcesRoot, folder);
        if (dir is null || !Directory.Exists(dir)) return [];
        var kind = typeof(Component).IsAssignableFrom(type) ? typeof(GameObject) : KindOf(type);
        var exts = ExtensionsOf(kind);
        // Extensions are cut before Distinct, so "a.txt" and "a.json" become the single path "a"
        // and give one result.
        var paths = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => exts.Contains(Path.GetExtension(f)))
            .Select(f => Path.GetRelativePath(Content.ResourcesRoot, f).Replace('\\', '/'))
            .Select(r => r[..^Path.GetExtension(r).Length])
            .Distinct()
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
        var result = new List<object>();
        foreach (var p in paths)
        {
            if (kind == typeof(DataAsset) && !DeclaresType(p, type)) continue;
            var o = typeof(Component).IsAssignableFrom(type) ? LoadTemplate(p)?.GetComponent(type) : LoadForReference(p, type);
            if (o is not null && type.IsInstanceOfType(o)) result.Add(o);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Remembers null as well, so a file without a usable "$type" is parsed for this check only
    /// once.
    /// </summary>
    static readonly Dictionary<string, string?> _declared = new();

    /// <summary>Peeks at a JSON file's "$type" so LoadAll only reads the assets of the asked type.</summary>
    static bool DeclaresType(string path, Type type)
    {
        // A loaded asset answers by its real type, with no file access.
        if (_cache.TryGetValue((path, typeof(DataAsset)), out var c)) return type.IsInstanceOfType(c);
        if (!_declared.TryGetValue(path, out var name))
        {
            name = null;
            try
            {
                var file = Content.SafePath(Content.ResourcesRoot, path + ".json");
                if (file is not null)
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(file), Content.JsonOptions);
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$type", out var tn) && tn.ValueKind == JsonValueKind.String) name = tn.GetString();
                }
            }
            catch (Exception e) when (e is JsonException or IOException) { }
            _declared[path] = name;
        }
        // LoadAll passes over data files that name no type, as there is nothing to compare with
        // the asked one.
        if (name is null) return false;
        var t = TypeRegistry.Resolve(name, typeof(DataAsset), out _);
        return t is not null && type.IsAssignableFrom(t);
    }

    /// <summary>Starts a load that completes on a later frame.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var r = new ResourceRequest(path, type);
        _requests.Add(r);
        return r;
    }

    internal static void ProcessRequests()
    {
        if (_requests.Count == 0) return;
        // The queue is copied and emptied first, so a request made by a completion handler waits
        // for the next call instead of changing the list being walked.
        var batch = _requests.ToArray();
        _requests.Clear();
        foreach (var r in batch)
        {
            // The whole load runs here, on the calling thread. The result is set before Complete
            // so that handlers can read it; a missing asset still completes, with null.
            r.asset = Load(r.Path, r.Type) as EngineObject;
            r.Complete();
        }
    }

    /// <summary>Forgets a loaded asset; the next load reads the file again.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        // An asset can have two keys: a load as plain EngineObject stores it under that kind,
        // while ReadAsset stores it under DataAsset. The object is not destroyed, so existing
        // holders keep it and the next load makes another.
        foreach (var key in _cache.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToList()) _cache.Remove(key);
        _paths.Remove(asset);
    }

    /// <summary>Completes on the next frame; assets still referenced stay loaded.</summary>
    public static AsyncOp UnloadUnusedAssets()
    {
        var op = new SimpleOp();
        MainThread.AfterFrames(1, op.Finish);
        return op;
    }

    sealed class SimpleOp : AsyncOp { public void Finish() => Complete(); }
}

public sealed class ResourceRequest : AsyncOp
{
    internal ResourceRequest(string path, Type type) { Path = path; Type = type; }
    internal string Path { get; }
    internal Type Type { get; }
    /// <summary>
    /// Null until the request is done, and still null afterwards if nothing was loaded, so test
    /// isDone first.
    /// </summary>
    public EngineObject? asset { get; internal set; }
}
