using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Mindpaw.Engine;

/// <summary>
/// Finds types named in content files: by simple name, nested name (Outer.Inner) or full name. An assembly's
/// type names are read from its metadata; a type is loaded only when a name leads to it.
/// </summary>
public static class TypeRegistry
{
    static readonly Dictionary<string, List<Entry>> _byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> _scanned = new();
    static readonly object _lock = new();

    /// <summary>A type known by name: loaded on first use (by any thread), null when it cannot be loaded.</summary>
    sealed class Entry
    {
        readonly Module? _module;
        readonly int _token;
        Type? _type;
        volatile bool _loaded;

        public Entry(Module module, int token) { _module = module; _token = token; }
        public Entry(Type type) { _type = type; _loaded = true; }

        public Type? Type
        {
            get
            {
                if (_loaded) return _type;
                Type? t = null;
                try { t = _module!.ResolveType(_token); }
                catch (Exception e) when (e is TypeLoadException or IOException or BadImageFormatException) { }
                _type = t;
                _loaded = true;
                return t;
            }
        }
    }

    static TypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => { lock (_lock) Scan(e.LoadedAssembly); };
    }

    /// <summary>Makes sure an assembly's types can be named (loads it into the registry).</summary>
    public static void Register(Assembly asm) { lock (_lock) Scan(asm); }

    /// <summary>
    /// Loads on a worker every type the registered assemblies can name, so that the look-ups of a first level find
    /// them loaded (run it once the first frame is shown: a type loads while its name is first looked up otherwise).
    /// </summary>
    public static void LoadAllInBackground() => Task.Run(() =>
    {
        Entry[] all;
        lock (_lock)
        {
            ScanAll();
            all = _byName.Values.SelectMany(l => l).Distinct().ToArray();
        }
        foreach (var e in all) _ = e.Type;
    });

    static void ScanAll()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
    }

    static void Scan(Assembly a)
    {
        if (a.IsDynamic || !_scanned.Add(a)) return;
        string an = a.GetName().Name ?? "";
        if (an.StartsWith("System", StringComparison.Ordinal) || an.StartsWith("Microsoft", StringComparison.Ordinal) ||
            an.StartsWith("xunit", StringComparison.Ordinal) || an == "mscorlib" || an == "netstandard") return;
        if (!ScanMetadata(a)) ScanLoaded(a);
    }

    /// <summary>Names every type of the assembly from its metadata, loading none; false when it has no metadata to read.</summary>
    static unsafe bool ScanMetadata(Assembly a)
    {
        if (!a.TryGetRawMetadata(out byte* blob, out int length)) return false;
        var md = new MetadataReader(blob, length);
        var module = a.ManifestModule;
        foreach (var h in md.TypeDefinitions)
        {
            var td = md.GetTypeDefinition(h);
            string name = md.GetString(td.Name);
            // generic definitions (a type nested in one is one too) and compiler-made types are not named in content
            if (td.GetGenericParameters().Count > 0 || name.Contains('<')) continue;
            var declaring = td.GetDeclaringType();
            AddNames(new Entry(module, MetadataTokens.GetToken(h)), name, FullName(md, td, name),
                declaring.IsNil ? null : md.GetString(md.GetTypeDefinition(declaring).Name));
        }
        return true;
    }

    /// <summary>As reflection writes it: Namespace.Outer+Inner.</summary>
    static string FullName(MetadataReader md, TypeDefinition td, string name)
    {
        var declaring = td.GetDeclaringType();
        if (!declaring.IsNil)
        {
            var outer = md.GetTypeDefinition(declaring);
            return FullName(md, outer, md.GetString(outer.Name)) + "+" + name;
        }
        string ns = md.GetString(td.Namespace);
        return ns.Length > 0 ? ns + "." + name : name;
    }

    static void ScanLoaded(Assembly a)
    {
        Type[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.Name.Contains('<') || t.FullName is not { } fn) continue;
            AddNames(new Entry(t), t.Name, fn, t.DeclaringType?.Name);
        }
    }

    static void AddNames(Entry e, string name, string fullName, string? declaringName)
    {
        Add(name, e);
        Add(fullName, e);
        Add(fullName.Replace('+', '.'), e);
        if (declaringName is not null) Add(declaringName + "." + name, e);
    }

    static void Add(string key, Entry e)
    {
        if (!_byName.TryGetValue(key, out var list)) _byName[key] = list = new List<Entry>(1);
        if (!list.Contains(e)) list.Add(e);
    }

    /// <summary>The type of that name assignable to <paramref name="baseType"/>; null when none or ambiguous (error says which).</summary>
    public static Type? Resolve(string name, Type baseType, out string? error)
    {
        error = null;
        List<Type>? list;
        lock (_lock)
        {
            list = Loaded(name);
            if (list is null) { ScanAll(); list = Loaded(name); }
            if (list is null) ResolveBuiltIn(name, ref list);
        }
        if (list is null) { error = $"unknown type '{name}'"; return null; }
        var fits = list.Where(baseType.IsAssignableFrom).ToList();
        if (fits.Count == 1) return fits[0];
        if (fits.Count == 0) { error = $"type '{name}' is not a {baseType.Name}"; return null; }
        error = $"type name '{name}' is ambiguous ({string.Join(", ", fits.Select(f => f.FullName))}); use the full name";
        return null;
    }

    /// <summary>The types of that name that load; null when there are none.</summary>
    static List<Type>? Loaded(string name)
    {
        if (!_byName.TryGetValue(name, out var entries)) return null;
        var types = new List<Type>(entries.Count);
        foreach (var e in entries)
            if (e.Type is { } t) types.Add(t);
        return types.Count > 0 ? types : null;
    }

    static void ResolveBuiltIn(string name, ref List<Type>? list)
    {
        var t = name switch
        {
            "int" => typeof(int), "float" => typeof(float), "string" => typeof(string), "bool" => typeof(bool), "double" => typeof(double),
            _ => null,
        };
        if (t is not null) list = [t];
    }
}
