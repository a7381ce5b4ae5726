using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ostrevane.SaveSystem;

/// <summary>
/// The save files' JSON: every public field under its own name, base-class fields first. Absent texts and
/// lists are written as "" and [], so a file never holds null. Characters outside ASCII become "?".
/// </summary>
internal static class SaveJson
{
    static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        MaxDepth = 32,
    };

    static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    /// <summary>The file bytes: texts are ASCII by the time they are written, so the UTF-8 output is ASCII.</summary>
    public static byte[] ToAsciiBytes(object record, bool indented)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteObject(w, record);
        return buffer.ToArray();
    }

    public static string ToJson(object record, bool indented) => Encoding.ASCII.GetString(ToAsciiBytes(record, indented));

    /// <summary>Reads a record; unknown keys are ignored and missing keys keep the constructor's values.</summary>
    /// <exception cref="JsonException">The text is not a JSON object of this record's shape.</exception>
    public static T FromJson<T>(string text) where T : new()
    {
        var record = JsonSerializer.Deserialize<T>(text, ReadOptions) ?? throw new JsonException("the file holds null, not a record");
        var repaired = new List<string>();
        Repair(record, typeof(T).Name, repaired);
        if (repaired.Count > 0) Log.Warning($"Save record {typeof(T).Name}: null in {string.Join(", ", repaired)}; the defaults were used there");
        return record;
    }

    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var known)) return known;
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
            var list = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add(f);
            return _fields[type] = list.ToArray();
        }
    }

    static void WriteObject(Utf8JsonWriter w, object o)
    {
        w.WriteStartObject();
        foreach (var f in FieldsOf(o.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(o));
        }
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, Type type, object? value)
    {
        if (type == typeof(string)) w.WriteStringValue(Ascii((string?)value ?? ""));
        else if (type == typeof(bool)) w.WriteBooleanValue((bool)value!);
        else if (type == typeof(int)) w.WriteNumberValue((int)value!);
        else if (type == typeof(long)) w.WriteNumberValue((long)value!);
        else if (type == typeof(float)) WriteFloat(w, (float)value!);
        else if (type == typeof(double)) WriteDouble(w, (double)value!);
        else if (type.IsEnum) w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        else if (ElementType(type) is { } element)
        {
            w.WriteStartArray();
            if (value is IEnumerable items)
                foreach (var item in items) WriteValue(w, element, item);
            w.WriteEndArray();
        }
        else WriteObject(w, value ?? Activator.CreateInstance(type)!);
    }

    // JSON has no number for these; the reader takes the named form back
    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    static string Ascii(string s)
    {
        foreach (char c in s)
            if (c > 0x7F) return string.Create(s.Length, s, static (span, src) => { for (int i = 0; i < src.Length; i++) span[i] = src[i] > 0x7F ? '?' : src[i]; });
        return s;
    }

    static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && ElementType(t) is null;

    // A file may say null where the record never holds one (a hand edit, an older writer):
    // such fields take the constructor's value and null entries of record lists become fresh entries.
    static void Repair(object record, string path, List<string> repaired)
    {
        object? fresh = null;
        foreach (var f in FieldsOf(record.GetType()))
        {
            var value = f.GetValue(record);
            if (value is null)
            {
                fresh ??= Activator.CreateInstance(record.GetType());
                var def = f.GetValue(fresh);
                if (def is not null)
                {
                    f.SetValue(record, def);
                    repaired.Add($"{path}.{f.Name}");
                }
                continue;
            }
            if (IsRecord(f.FieldType)) Repair(value, $"{path}.{f.Name}", repaired);
            else if (ElementType(f.FieldType) is { } element && IsRecord(element) && value is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } entry) Repair(entry, $"{path}.{f.Name}[{i}]", repaired);
                    else
                    {
                        list[i] = Activator.CreateInstance(element);
                        repaired.Add($"{path}.{f.Name}[{i}]");
                    }
                }
            }
        }
    }
}
