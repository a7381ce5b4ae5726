/*
 * Walks an object by reflection into one StringBuilder: Write prints the type line and hands each
 * field and property to Member, which prints simple values in place and calls Write one level
 * deeper for the rest. One set, compared by reference, goes through the whole walk, so distinct
 * objects that count as equal are still both written. Property getters run during the dump, with
 * any side effects they have.
 */
using System.Reflection;
using System.Text;

namespace Ostrevane.Developer;

/// <summary>A readable text dump of an object's public fields and properties, nested to a depth; cycles are written once.</summary>
public static class ObjectDumper
{
    public static string Dump(object element, int depth, int indentSize, char indentChar)
    {
        var text = new StringBuilder();
        Write(text, element, 0, depth, indentSize, indentChar, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return text.ToString();
    }

    static void Write(StringBuilder text, object? value, int level, int depth, int size, char c, HashSet<object> seen)
    {
        string indent = new(c, level * size);
        if (value is null || value is string || value.GetType().IsPrimitive || value is Enum || value is decimal || value.GetType().IsValueType)
        {
            text.Append(indent).AppendLine(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null");
            return;
        }
        if (!seen.Add(value))
        {
            text.Append(indent).AppendLine("{" + value.GetType().Name + "} (written above)");
            return;
        }
        text.Append(indent).AppendLine("{" + value.GetType().Name + "}");
        // With depth 1 the root at level 0 lists its members, and an object among them, at level
        // 1, ends after its type line.
        if (level >= depth) return;
        var type = value.GetType();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            Member(text, f.Name, () => f.GetValue(value), level, depth, size, c, seen);
        // Indexers are left out because reading one needs arguments.
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanRead && p.GetIndexParameters().Length == 0))
            Member(text, p.Name, () => p.GetValue(value), level, depth, size, c, seen);
    }

    static void Member(StringBuilder text, string name, Func<object?> read, int level, int depth, int size, char c, HashSet<object> seen)
    {
        object? v;
        // A getter that throws costs only its own entry: reflection wraps the exception, and
        // GetBaseException gets back to the cause, whose type name stands as the value.
        try { v = read(); }
        catch (Exception e) { v = "(" + e.GetBaseException().GetType().Name + ")"; }
        string indent = new(c, (level + 1) * size);
        if (v is null || v is string || v.GetType().IsValueType)
            text.Append(indent).Append(name).Append(": ").AppendLine(Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null");
        else
        {
            text.Append(indent).Append(name).AppendLine(":");
            Write(text, v, level + 1, depth, size, c, seen);
        }
    }
}
