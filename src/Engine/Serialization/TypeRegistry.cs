using System.Reflection;

namespace Mindpaw.Engine;

/// <summary>Finds types named in content files: by simple name, nested name (Outer.Inner) or full name.</summary>
public static class TypeRegistry
{
    static readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> _scanned = new();
    static readonly object _lock = new();

    static TypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => { lock (_lock) Scan(e.LoadedAssembly); };
    }

    /// <summary>Makes sure an assembly's types can be named (loads it into the registry).</summary>
    public static void Register(Assembly asm) { lock (_lock) Scan(asm); }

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
        Type[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.Name.Contains('<')) continue;
            Add(t.Name, t);
            if (t.FullName is { } fn) { Add(fn, t); Add(fn.Replace('+', '.'), t); }
            if (t.DeclaringType is not null) Add(t.DeclaringType.Name + "." + t.Name, t);
        }
    }

    static void Add(string key, Type t)
    {
        if (!_byName.TryGetValue(key, out var list)) _byName[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>The type of that name assignable to <paramref name="baseType"/>; null when none or ambiguous (error says which).</summary>
    public static Type? Resolve(string name, Type baseType, out string? error)
    {
        error = null;
        List<Type>? list;
        lock (_lock)
        {
            if (!_byName.TryGetValue(name, out list)) { ScanAll(); _byName.TryGetValue(name, out list); }
            if (list is null) ResolveBuiltIn(name, ref list);
        }
        if (list is null) { error = $"unknown type '{name}'"; return null; }
        var fits = list.Where(baseType.IsAssignableFrom).ToList();
        if (fits.Count == 1) return fits[0];
        if (fits.Count == 0) { error = $"type '{name}' is not a {baseType.Name}"; return null; }
        error = $"type name '{name}' is ambiguous ({string.Join(", ", fits.Select(f => f.FullName))}); use the full name";
        return null;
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
