/*
 * Finds instance methods by name through reflection and calls them with at most one argument.
 * TryCall takes the candidates from Methods, which caches them per type and name; it prefers one
 * whose parameter accepts the argument, then one without parameters, and last tries TryConvert for
 * the first candidate. Invoke makes the call and lets the called method's own exception reach the
 * caller.
 */
using System.Reflection;

namespace Mindpaw.Engine;

/// <summary>Calls methods by name (animation events, messages, persistent listeners) with a per-type cache.</summary>
internal static class MessageDispatch
{
    static readonly Dictionary<(Type, string), MethodInfo[]> _cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo[] Methods(Type t, string name)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue((t, name), out var m)) return m;
            var list = new List<MethodInfo>();
            // Goes up one level at a time from the most derived type, because reflection on a
            // derived type leaves out the private methods of its base classes. An override is met
            // before the method it overrides, so the base definition check keeps the override.
            for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
                foreach (var mi in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (mi.Name == name && mi.GetParameters().Length <= 1 && !mi.IsGenericMethodDefinition
                        && !list.Any(x => x.GetBaseDefinition() == mi.GetBaseDefinition()))
                        list.Add(mi);
            m = list.ToArray();
            _cache[(t, name)] = m;
            return m;
        }
    }

    /// <summary>Calls target.name(arg) or target.name(); returns false when no such method exists.</summary>
    public static bool TryCall(object target, string name, object? arg)
    {
        var methods = Methods(target.GetType(), name);
        if (methods.Length == 0) return false;
        MethodInfo? chosen = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            // Null fits reference types and nullable value types: it matches Foo(string) and
            // Foo(int?) but not Foo(int).
            if (ps.Length == 1 && (arg is null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null : ps[0].ParameterType.IsInstanceOfType(arg)))
            { chosen = m; break; }
        }
        chosen ??= methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (chosen is null)
        {
            // one parameter whose type we can convert to
            var m = methods[0];
            // A parameterless candidate would have been chosen above, so each one left has exactly
            // one parameter.
            var pt = m.GetParameters()[0].ParameterType;
            if (!TryConvert(arg, pt, out var converted)) return false;
            Invoke(m, target, [converted]);
            return true;
        }
        Invoke(chosen, target, chosen.GetParameters().Length == 0 ? [] : [arg]);
        return true;
    }

    static void Invoke(MethodInfo m, object target, object?[] args)
    {
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the called method's exception with its stack trace kept, instead of the
            // reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    internal static bool TryConvert(object? value, Type to, out object? result)
    {
        result = null;
        if (value is null) return !to.IsValueType;
        if (to.IsInstanceOfType(value)) { result = value; return true; }
        try
        {
            // Bad enum names and overflows throw and end as false, such as 300 to byte; 3 to float
            // gives 3f.
            if (to.IsEnum) { result = value is string s ? Enum.Parse(to, s) : Enum.ToObject(to, Convert.ToInt64(value)); return true; }
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(to))
            {
                result = Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception) { }
        return false;
    }
}
