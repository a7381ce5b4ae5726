/*
 * Decides which members of a type are saved and gives reflection-based access to them.
 * SerialMember.For walks the inheritance chain, turns each eligible field or property into a
 * getter and setter pair, and caches the resulting array per type. Find builds a map from names
 * and aliases on top of that array and caches it too. The attributes steer what is taken and under
 * which names.
 */
using System.Reflection;

namespace Mindpaw.Engine;

/// <summary>Marks a non-public field (or a property) as part of the saved state; optionally under another name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute(string? name = null) : Attribute
{
    /// <summary>
    /// Null keeps the member's own name.
    /// </summary>
    public string? Name { get; } = name;
}

/// <summary>Extra names a field is also read under (older content).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class FormerlyNamedAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Called around reading and writing, for types that keep derived state (dictionaries as lists).</summary>
public interface ISerializationCallbacks
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}

/// <summary>One saved member of a type: a field or a property with getter and setter.</summary>
internal sealed class SerialMember
{
    public required string Name;
    public required Type Type;
    public required Func<object, object?> Get;
    /// <summary>
    /// A struct has to be passed in already boxed: the write goes into that box, and the caller's
    /// own variable stays unchanged.
    /// </summary>
    public required Action<object, object?> Set;
    public string[] Aliases = [];
    public MemberInfo Member = null!;

    /// <summary>
    /// Also serves as the lock for both caches. Find calls For while holding it, which works
    /// because a lock can be re-entered by the same thread.
    /// </summary>
    static readonly Dictionary<Type, SerialMember[]> _cache = new();
    static readonly Dictionary<Type, Dictionary<string, SerialMember>> _byName = new();

    /// <summary>Public instance fields (not [NonSerialized], not readonly) and members marked [Serialized], base types first.</summary>
    public static SerialMember[] For(Type t)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(t, out var r)) return r;
            var chain = new List<Type>();
            // The walk stops before EngineObject, so fields declared there are not part of the
            // list.
            for (var c = t; c is not null && c != typeof(object) && c != typeof(EngineObject); c = c.BaseType) chain.Add(c);
            // Base types must come first because the grouping below keeps the last member of each
            // name. With a base declaring a, b and a derived type declaring b, c, the result is a,
            // the derived b, c: a group keeps the place of its first member.
            chain.Reverse();
            var list = new List<SerialMember>();
            foreach (var c in chain)
            {
                // DeclaredOnly reads each level by itself: private base fields are not returned
                // through a derived type, and inherited ones would otherwise be listed twice.
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = f.GetCustomAttribute<SerializedAttribute>();
                    bool notSerialized = f.IsDefined(typeof(NonSerializedAttribute), false);
                    // The attribute outweighs the other tests: a private, readonly or
                    // [NonSerialized] field is saved when it is marked.
                    bool include = attr is not null || (f.IsPublic && !notSerialized && !f.IsInitOnly);
                    if (!include) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.Name.Contains('<')) continue; // compiler backing fields
                    var fi = f;
                    list.Add(new SerialMember
                    {
                        Name = attr?.Name ?? f.Name,
                        Type = f.FieldType,
                        Get = o => fi.GetValue(o),
                        Set = (o, v) => fi.SetValue(o, v),
                        Aliases = f.GetCustomAttributes<FormerlyNamedAttribute>().Select(a => a.Name).ToArray(),
                        Member = f,
                    });
                }
                foreach (var p in c.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = p.GetCustomAttribute<SerializedAttribute>();
                    // Accessors may be private, but both must exist; a marked property lacking one
                    // is skipped without an error.
                    if (attr is null || p.GetMethod is null || p.SetMethod is null || p.GetIndexParameters().Length > 0) continue;
                    var pi = p;
                    list.Add(new SerialMember
                    {
                        Name = attr.Name ?? p.Name,
                        Type = p.PropertyType,
                        Get = o => pi.GetValue(o),
                        Set = (o, v) => pi.SetValue(o, v),
                        Aliases = p.GetCustomAttributes<FormerlyNamedAttribute>().Select(a => a.Name).ToArray(),
                        Member = p,
                    });
                }
            }
            // a derived member hides a base member of the same name
            r = list.GroupBy(m => m.Name).Select(g => g.Last()).ToArray();
            // Later callers receive this same array, so it must not be modified.
            _cache[t] = r;
            return r;
        }
    }

    public static SerialMember? Find(Type t, string name)
    {
        Dictionary<string, SerialMember> map;
        lock (_cache)
        {
            if (!_byName.TryGetValue(t, out map!))
            {
                map = new Dictionary<string, SerialMember>(StringComparer.Ordinal);
                foreach (var m in For(t))
                {
                    // A real name overwrites an alias already in the map, while an alias only
                    // fills a free slot. So a current name wins in either order, and of two
                    // members sharing an alias the first keeps it.
                    map[m.Name] = m;
                    foreach (var a in m.Aliases) map.TryAdd(a, m);
                }
                _byName[t] = map;
            }
        }
        // The map is filled before it is stored and not changed afterwards, so it can be read
        // outside the lock.
        return map.TryGetValue(name, out var r) ? r : null;
    }
}
