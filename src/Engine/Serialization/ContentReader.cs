/*
 * Turns parsed JSON into live objects by reflection. ReadFields walks the properties of a JSON
 * object, finds the matching member and asks ReadValue for a value of that member's type;
 * ReadValue picks a reader by type and, for lists, dictionaries and plain classes, comes back to
 * itself or to ReadFields. References go through ReadReference, which looks ids up in the shared
 * ReadContext or loads an asset, so the ids must be registered before the fields that use them are
 * read. Problems go to the ReadContext, which throws in strict mode and otherwise logs, and the
 * Missing marker then tells the caller to store nothing.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>A content file that could not be read; the message names the file and the path of the bad value.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>State of one file being read: its name, the ids it defines and how strictly to treat problems.</summary>
internal sealed class ReadContext(string file, bool strict)
{
    public readonly string File = file;
    public readonly bool Strict = strict;
    /// <summary>
    /// Id to object, matched by exact case, so "Door" and "door" are two ids. ResolveRef only looks
    /// up here and never defers, so an object has to be entered before a reference to it is read.
    /// </summary>
    public readonly Dictionary<string, EngineObject> Ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised by both Problem and BadValue before they throw or log, so a strict failure is counted
    /// too.
    /// </summary>
    public int ProblemCount;

    /// <summary>Unknown types and fields: an error in strict mode, otherwise a warning and the value keeps its default.</summary>
    public void Problem(string path, string message)
    {
        ProblemCount++;
        string text = $"{File}: {path}: {message}";
        if (Strict) throw new ContentException(text);
        Log.Warning(text);
    }

    /// <summary>Bad values: always an error for the value, logged; the value keeps its default.</summary>
    public void BadValue(string path, string message)
    {
        ProblemCount++;
        string text = $"{File}: {path}: {message}";
        if (Strict) throw new ContentException(text);
        Log.Error(text);
    }
}

/// <summary>Reads JSON values into engine and game types by reflection.</summary>
internal static class ContentReader
{
    /// <summary>
    /// Keys that ReadFields passes over without a lookup or a warning. ReadValue has already used
    /// "$type" to choose the class by the time the fields are read. A member named "id" can't be
    /// filled through ReadFields because of this entry.
    /// </summary>
    static readonly HashSet<string> _meta = ["$type", "id", "$id"];

    /// <summary>
    /// Sets only the members the JSON names and leaves the others as they are. The target is
    /// changed in place, so a struct must arrive already boxed and the caller must keep that box.
    /// Names in skip are passed over silently, like the meta keys. If a strict error is thrown
    /// midway, the members set before it stay set.
    /// </summary>
    public static void ReadFields(object target, JsonElement obj, ReadContext ctx, string path, ISet<string>? skip = null)
    {
        if (obj.ValueKind != JsonValueKind.Object) { ctx.BadValue(path, $"expected an object, found {obj.ValueKind}"); return; }
        var type = target.GetType();
        foreach (var prop in obj.EnumerateObject())
        {
            if (_meta.Contains(prop.Name) || (skip?.Contains(prop.Name) ?? false)) continue;
            string p = path + "." + prop.Name;
            var m = SerialMember.Find(type, prop.Name);
            if (m is null) { ctx.Problem(p, $"{type.Name} has no field '{prop.Name}'"); continue; }
            // The present value is handed down so that a nested object or event can be filled in
            // place. A getter that throws only costs that reuse: current stays null and a new
            // instance is made.
            object? current = null;
            try { current = m.Get(target); } catch { }
            object? value;
            // ContentException is passed on untouched because it already carries the file and the
            // full inner path; the general catch would wrap it in a second message with the outer
            // path. Other exceptions become a bad value for this one field, and in lenient mode
            // the loop goes on.
            try { value = ReadValue(m.Type, prop.Value, ctx, p, current); }
            catch (ContentException) { throw; }
            catch (Exception e) { ctx.BadValue(p, e.Message); continue; }
            // Missing is tested rather than null, because null is a real value here: a JSON null
            // clears a reference field.
            if (value is Missing) continue;
            try { m.Set(target, value); }
            catch (Exception e) { ctx.BadValue(p, $"cannot set {m.Name}: {e.Message}"); }
        }
    }

    /// <summary>Marker meaning "leave the field as it is" after a problem.</summary>
    internal sealed class Missing { public static readonly Missing Value = new(); }

    /// <summary>
    /// Tests run from the specific types to the general ones, ending with plain classes and
    /// structs, so a type with its own format must be caught before the last section. Returns the
    /// value, boxed if it is a value type, or Missing once a problem has been reported. Only
    /// ReadFields passes current; elements of lists and dictionaries start without one.
    /// </summary>
    public static object? ReadValue(Type t, JsonElement e, ReadContext ctx, string path, object? current = null)
    {
        var under = Nullable.GetUnderlyingType(t);
        // An explicit null does not mean "keep the default": an int field becomes 0 and a struct
        // its default value, while a class or a nullable field becomes null. Leaving the key out
        // is what keeps the present value.
        if (e.ValueKind == JsonValueKind.Null)
            return t.IsValueType && under is null ? Activator.CreateInstance(t) : null;
        if (under is not null) t = under;

        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            // The raw text keeps the number as it was typed, so 1.50 becomes "1.50" and not "1.5";
            // true becomes "true".
            if (e.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False) return e.GetRawText();
            return Bad(ctx, path, "expected text");
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind == JsonValueKind.True) return true;
            if (e.ValueKind == JsonValueKind.False) return false;
            if (e.ValueKind == JsonValueKind.Number) return e.GetDouble() != 0;
            return Bad(ctx, path, "expected true or false");
        }
        if (t.IsEnum) return ReadEnum(t, e, ctx, path);
        if (t.IsPrimitive || t == typeof(decimal))
        {
            if (e.ValueKind != JsonValueKind.Number) return Bad(ctx, path, $"expected a number, found {e.ValueKind}");
            // GetSingle gives infinity for a number too large for a float, such as 1e39, instead
            // of throwing, so the finite check is what catches the overflow.
            if (t == typeof(float)) return float.IsFinite(e.GetSingle()) ? e.GetSingle() : Bad(ctx, path, $"{e.GetRawText()} is out of range for a float");
            if (t == typeof(double)) return double.IsFinite(e.GetDouble()) ? e.GetDouble() : Bad(ctx, path, $"{e.GetRawText()} is out of range for a double");
            if (t == typeof(int))
            {
                // TryGetInt32 refuses any text with a fraction or exponent, even 3.0 or 1e3. The
                // double route below accepts those when they lie within 1e-9 of a whole number and
                // inside the int range, so 3.0 gives 3 and 2.5 is reported.
                if (e.TryGetInt32(out int i)) return i;
                double d = e.GetDouble();
                if (Math.Abs(d - Math.Round(d)) < 1e-9 && d >= int.MinValue && d <= int.MaxValue) return (int)Math.Round(d);
                return Bad(ctx, path, "expected a whole number");
            }
            double n = e.GetDouble();
            // Convert would round a fraction into a whole-number field without a word
            if (t != typeof(decimal) && t != typeof(char) && n != Math.Round(n)) return Bad(ctx, path, $"expected a whole number for {t.Name}, found {e.GetRawText()}");
            // Convert throws when the number does not fit the type, for example 300 for a byte,
            // and the catch turns that into a reported bad value.
            try { return Convert.ChangeType(n, t, CultureInfo.InvariantCulture); }
            catch (Exception) { return Bad(ctx, path, $"number out of range for {t.Name}"); }
        }
        // ReadFloats returns null only after it has reported the problem itself, so these lines
        // just pass Missing on and must not report again.
        if (t == typeof(Vector3)) return ReadFloats(e, 3, ctx, path) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : Missing.Value;
        if (t == typeof(Vector2)) return ReadFloats(e, 2, ctx, path) is { } v2 ? new Vector2(v2[0], v2[1]) : Missing.Value;
        if (t == typeof(Vector4)) return ReadFloats(e, 4, ctx, path) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : Missing.Value;
        if (t == typeof(Quaternion)) return ReadQuaternion(e, ctx, path);
        if (t == typeof(Color)) return ReadColor(e, ctx, path);
        if (t == typeof(Rect)) return ReadFloats(e, 4, ctx, path, RectNames) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : Missing.Value;
        if (t == typeof(Vector2Int)) return ReadFloats(e, 2, ctx, path) is { } a2 ? new Vector2Int((int)a2[0], (int)a2[1]) : Missing.Value;
        if (t == typeof(Vector3Int)) return ReadFloats(e, 3, ctx, path) is { } a3 ? new Vector3Int((int)a3[0], (int)a3[1], (int)a3[2]) : Missing.Value;
        if (t == typeof(LayerMask)) return ReadLayerMask(e, ctx, path);
        if (t == typeof(AnimationCurve)) return ReadCurve(e, ctx, path);
        if (t == typeof(Keyframe)) return ReadKey(e, ctx, path);
        // The event and engine object tests must come before the plain class section, which would
        // otherwise build a new instance from the JSON. An event is filled from a listener list,
        // and an engine object is only ever looked up, not created here.
        if (typeof(EngineEventBase).IsAssignableFrom(t)) return ReadEvent(t, e, ctx, path, current as EngineEventBase);
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadReference(t, e, ctx, path);
        if (t == typeof(object)) return ReadLoose(e, ctx, path);
        if (t.IsArray)
        {
            if (e.ValueKind != JsonValueKind.Array) return Bad(ctx, path, "expected a list");
            var et = t.GetElementType()!;
            // The array has one slot for each JSON item, and a bad item leaves its slot at the
            // element default so that later items keep their index: [1, "x", 3] read as int[]
            // gives 1, 0, 3.
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var v = ReadValue(et, item, ctx, $"{path}[{i}]");
                if (v is not Missing) arr.SetValue(v, i);
                i++;
            }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array) return Bad(ctx, path, "expected a list");
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The index counts items in the JSON, not items added, so messages point at the
                // right place even after a bad item was dropped. Unlike an array, a list closes
                // the gap: [1, "x", 3] gives 1, 3.
                var v = ReadValue(et, item, ctx, $"{path}[{i++}]");
                if (v is not Missing) list.Add(v);
            }
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            if (e.ValueKind != JsonValueKind.Object) return Bad(ctx, path, "expected an object");
            var args = t.GetGenericArguments();
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (var prop in e.EnumerateObject())
            {
                // JSON keys are text, so the key is converted to the key type first, and null
                // stands for a failed conversion. Enum names ignore case, so "Red" and "red" reach
                // the same key and the later entry replaces the earlier one.
                object? key;
                if (args[0] == typeof(string)) key = prop.Name;
                else if (args[0].IsEnum) key = Enum.TryParse(args[0], prop.Name, true, out var ek) ? ek : null;
                else key = MessageDispatch.TryConvert(prop.Name, args[0], out var k) ? k : null;
                if (key is null) { ctx.BadValue(path + "." + prop.Name, "bad key"); continue; }
                var v = ReadValue(args[1], prop.Value, ctx, path + "." + prop.Name);
                if (v is not Missing) dict[key] = v;
            }
            return dict;
        }
        // plain class or struct
        if (ShortFormAttribute.FieldOf(t) is { } shortField && (e.ValueKind != JsonValueKind.Object || IsReference(e)))
            return ReadShortForm(t, shortField, e, ctx, path);
        // From here on the value is an object whose properties are fields, either because the type
        // has no short form or because the long form was written.
        if (e.ValueKind != JsonValueKind.Object) return Bad(ctx, path, $"expected an object for {t.Name}");
        var actual = t;
        // "$type" swaps the declared type for a more specific one, resolved against t. A null
        // "$type" counts as absent. An unknown name goes to Problem, so lenient mode warns and
        // leaves the field alone.
        if (e.TryGetProperty("$type", out var tn) && tn.ValueKind != JsonValueKind.Null)
        {
            if (tn.ValueKind != JsonValueKind.String) return Bad(ctx, path + ".$type", $"expected a type name, found {tn.ValueKind}");
            var rt = TypeRegistry.Resolve(tn.GetString()!, t, out var err);
            if (rt is null) { ctx.Problem(path, err!); return Missing.Value; }
            actual = rt;
        }
        // Checked after "$type" has been applied, so a field declared with an abstract class or
        // interface works as long as the JSON names a concrete type.
        if (actual.IsAbstract || actual.IsInterface) { ctx.Problem(path, $"{actual.Name} is abstract; give a \"$type\""); return Missing.Value; }
        object instance;
        try
        {
            // read into the existing value when it is of the same type (keeps constructor defaults of unlisted fields)
            instance = current is not null && current.GetType() == actual && !actual.IsValueType ? current : Activator.CreateInstance(actual, true)!;
        }
        catch (Exception ex) { return Bad(ctx, path, $"cannot create {actual.Name}: {ex.Message}"); }
        // The callback must come after the fields, since it is there to work on the values just
        // read. It also runs when some of them were reported as bad in lenient mode. For a struct
        // both steps act on the same box, which is then returned.
        ReadFields(instance, e, ctx, path);
        if (instance is ISerializationCallbacks cb) cb.OnAfterDeserialize();
        return instance;
    }

    /// <summary>
    /// Needs a JSON object, as TryGetProperty throws on other kinds. ReadValue keeps to this by
    /// testing ValueKind first in its || condition.
    /// </summary>
    static bool IsReference(JsonElement e) => e.TryGetProperty("$ref", out _) || e.TryGetProperty("$asset", out _);

    /// <summary>A value of a [ShortForm] type written as its one field: a fresh instance with that field read from the value.</summary>
    static object ReadShortForm(Type t, string field, JsonElement e, ReadContext ctx, string path)
    {
        // The whole JSON value is read as the type of that one field, under the same path because
        // the file has no extra level. A bad value leaves the field at its constructor default but
        // still returns the new instance; Missing is returned only if the field does not exist or
        // the instance cannot be created.
        var m = SerialMember.Find(t, field);
        if (m is null) { ctx.Problem(path, $"{t.Name} names '{field}' as its short form but has no such field"); return Missing.Value; }
        object instance;
        try { instance = Activator.CreateInstance(t, true)!; }
        catch (Exception ex) { return Bad(ctx, path, $"cannot create {t.Name}: {ex.Message}"); }
        var value = ReadValue(m.Type, e, ctx, path);
        if (value is not Missing)
            try { m.Set(instance, value); }
            catch (Exception ex) { ctx.BadValue(path, $"cannot set {m.Name}: {ex.Message}"); }
        if (instance is ISerializationCallbacks cb) cb.OnAfterDeserialize();
        return instance;
    }

    /// <summary>
    /// Reports and returns Missing in one expression, so a reader can use it as the failing arm of
    /// a conditional. In strict mode it does not return, because BadValue throws.
    /// </summary>
    static object Bad(ReadContext ctx, string path, string message)
    {
        ctx.BadValue(path, message);
        return Missing.Value;
    }

    static object ReadEnum(Type t, JsonElement e, ReadContext ctx, string path)
    {
        // A number is converted without checking that a member has that value, which lets combined
        // flags be written as one number. Fractions such as 1.5 are refused.
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetInt64(out long n) ? Enum.ToObject(t, n) : Bad(ctx, path, $"{e.GetRawText()} is not a whole number for {t.Name}");
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // The exact spelling is tried first so that, in an enum with two names differing only
            // in case, the written one wins; the second try forgives the case.
            if (Enum.TryParse(t, s, false, out var v)) return v!;
            if (Enum.TryParse(t, s, true, out v)) return v!;
            return Bad(ctx, path, $"'{s}' is not a {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        }
        if (e.ValueKind == JsonValueKind.Array && t.IsDefined(typeof(FlagsAttribute), false))
        {
            // Each item is read by this same method and its bits are merged, so names worth 1 and
            // 4 give 5. A bad item is reported and adds nothing, since Missing is not an Enum. An
            // empty list gives 0.
            long acc = 0;
            foreach (var item in e.EnumerateArray())
                if (ReadEnum(t, item, ctx, path) is Enum one) acc |= Convert.ToInt64(one);
            return Enum.ToObject(t, acc);
        }
        return Bad(ctx, path, $"expected a {t.Name} name");
    }

    static readonly string[] AxisNames = ["x", "y", "z", "w"];
    // a rectangle written as an object names its size, and nothing else
    static readonly string[] RectNames = ["x", "y", "width", "height"];

    /// <summary>
    /// Accepts three shapes: a list of exactly n numbers, an object with named parts, or one number
    /// copied to all n places, so 2 read as a Vector3 gives (2, 2, 2). Returns null after reporting
    /// a bad value; parts already read are then discarded.
    /// </summary>
    static float[]? ReadFloats(JsonElement e, int n, ReadContext ctx, string path, string[]? fieldNames = null)
    {
        var r = new float[n];
        if (e.ValueKind == JsonValueKind.Array)
        {
            int len = e.GetArrayLength();
            if (len != n) { ctx.BadValue(path, $"expected {n} numbers, found {len}"); return null; }
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle())) { ctx.BadValue($"{path}[{i}]", $"expected a number, found {item.GetRawText()}"); return null; }
                r[i++] = item.GetSingle();
            }
            return r;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            string[] names = fieldNames ?? AxisNames;
            // Only a caller with its own names gets this check. For a rectangle, a key "w" would
            // otherwise be ignored and the width would quietly stay 0.
            if (fieldNames is not null)
                foreach (var p in e.EnumerateObject())
                    if (Array.IndexOf(names, p.Name) < 0) { ctx.BadValue($"{path}.{p.Name}", $"unknown field; expected {string.Join(", ", names)}"); return null; }
            for (int i = 0; i < n; i++)
            {
                // Parts left out stay 0, so {"x": 1, "z": 3} gives (1, 0, 3).
                if (!e.TryGetProperty(names[i], out var c)) continue;
                if (c.ValueKind != JsonValueKind.Number || !float.IsFinite(c.GetSingle())) { ctx.BadValue($"{path}.{names[i]}", $"expected a number, found {c.GetRawText()}"); return null; }
                r[i] = c.GetSingle();
            }
            return r;
        }
        if (e.ValueKind == JsonValueKind.Number && n > 0 && float.IsFinite(e.GetSingle()))
        {
            Array.Fill(r, e.GetSingle());
            return r;
        }
        ctx.BadValue(path, $"expected a list of {n} numbers");
        return null;
    }

    static object ReadQuaternion(JsonElement e, ReadContext ctx, string path)
    {
        // Four numbers are the components x, y, z, w, normalised so that rounded values in a file
        // still give a unit rotation.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
            return ReadFloats(e, 4, ctx, path) is { } q ? Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3])) : Missing.Value;
        // A single number is the second Euler angle alone. This must come before the ReadFloats
        // call below, which would copy it to all three angles: 90 means (0, 90, 0), not (90, 90,
        // 90).
        if (e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle())) return Quat.Euler(0, e.GetSingle(), 0);
        return ReadFloats(e, 3, ctx, path) is { } eu ? Quat.Euler(eu[0], eu[1], eu[2]) : Missing.Value;
    }

    static object ReadColor(JsonElement e, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHtml(e.GetString()!, out var c) ? c : Bad(ctx, path, $"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        // Three numbers are taken as an opaque colour; this has to be settled before the last
        // line, which insists on four.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
            return ReadFloats(e, 3, ctx, path) is { } c3 ? new Color(c3[0], c3[1], c3[2], 1f) : Missing.Value;
        // Handled here because ReadFloats would look for x, y, z, w. Missing r, g or b count as 0
        // and a missing a as 1, so an empty object is opaque black.
        if (e.ValueKind == JsonValueKind.Object)
        {
            var c = new float[4];
            string[] names = ["r", "g", "b", "a"];
            for (int i = 0; i < 4; i++)
            {
                c[i] = i == 3 ? 1f : 0f;
                if (!e.TryGetProperty(names[i], out var v)) continue;
                if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) return Bad(ctx, $"{path}.{names[i]}", $"expected a number, found {v.GetRawText()}");
                c[i] = v.GetSingle();
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }
        // Takes a list of four, or one number that fills alpha as well: 0.5 gives (0.5, 0.5, 0.5,
        // 0.5).
        return ReadFloats(e, 4, ctx, path) is { } c4 ? new Color(c4[0], c4[1], c4[2], c4[3]) : Missing.Value;
    }

    /// <summary>
    /// A number means different things by position: on its own it is the whole bit mask, inside a
    /// list it is one layer index. So 5 selects layers 0 and 2, while [5] selects layer 5 only.
    /// </summary>
    static object ReadLayerMask(JsonElement e, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetInt64(out long bits) && bits is >= int.MinValue and <= uint.MaxValue ? new LayerMask(unchecked((int)bits)) : Bad(ctx, path, $"{e.GetRawText()} is not a layer mask");
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Text starting with 0x is a whole mask in hexadecimal. If the rest does not parse,
            // the text is still tried as a layer name below.
            if (s.StartsWith("0x", StringComparison.OrdinalIgnoreCase) && uint.TryParse(s[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
                return new LayerMask(unchecked((int)hex));
            int l = LayerMask.NameToLayer(s);
            return l >= 0 ? new LayerMask(1 << l) : Bad(ctx, path, $"unknown layer '{s}'");
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            // Bad entries are reported and left out, and the mask of the remaining ones is still
            // returned. An empty list gives an empty mask.
            int m = 0, i = 0;
            foreach (var item in e.EnumerateArray())
            {
                string p = $"{path}[{i++}]";
                if (item.ValueKind == JsonValueKind.Number)
                {
                    // The bound matters because C# uses only the low five bits of an int shift
                    // count: 1 << 32 is 1 and would select layer 0.
                    if (item.TryGetInt32(out int n) && n is >= 0 and < 32) m |= 1 << n;
                    else ctx.BadValue(p, $"{item.GetRawText()} is not a layer from 0 to 31");
                }
                else if (item.ValueKind == JsonValueKind.String)
                {
                    int l = LayerMask.NameToLayer(item.GetString()!);
                    if (l < 0) ctx.BadValue(p, $"unknown layer '{item.GetString()}'");
                    else m |= 1 << l;
                }
                else ctx.BadValue(p, $"expected a layer name or number, found {item.ValueKind}");
            }
            return new LayerMask(m);
        }
        return Bad(ctx, path, "expected a layer mask");
    }

    static object ReadKey(JsonElement e, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            // NaN marks an entry that is not a finite number, so one test below rejects the whole
            // key. Tangents left out become 0, and entries after the fourth are checked but not
            // used.
            var f = e.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number && float.IsFinite(x.GetSingle()) ? x.GetSingle() : float.NaN).ToArray();
            if (f.Length < 2 || f.Any(float.IsNaN)) return Bad(ctx, path, "a key is [time, value] or [time, value, inTangent, outTangent]");
            return new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f);
        }
        if (e.ValueKind != JsonValueKind.Object) return Bad(ctx, path, "a key is [time, value] or [time, value, inTangent, outTangent]");
        var k = new Keyframe();
        // Holding the key as an object lets ReadFields fill the very instance that is returned. A
        // value type passed directly would be boxed into a temporary copy and the fields read
        // would be lost with it.
        object boxed = k;
        ReadFields(boxed, e, ctx, path);
        return boxed;
    }

    static object ReadCurve(JsonElement e, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString() switch
            {
                "linear" => AnimationCurve.Linear(0, 0, 1, 1),
                "easeInOut" => AnimationCurve.EaseInOut(0, 0, 1, 1),
                "one" => AnimationCurve.Constant(0, 1, 1),
                "zero" => AnimationCurve.Constant(0, 1, 0),
                _ => Bad(ctx, path, $"unknown curve preset '{e.GetString()}' (linear, easeInOut, one, zero)"),
            };
        }
        var curve = new AnimationCurve();
        JsonElement keys;
        if (e.ValueKind == JsonValueKind.Array) keys = e;
        else if (e.ValueKind == JsonValueKind.Object)
        {
            // A wrap mode that can't be read is reported and becomes Clamp; the rest of the curve
            // is still read.
            if (e.TryGetProperty("preWrapMode", out var pre)) curve.preWrapMode = ReadEnum(typeof(WrapMode), pre, ctx, path + ".preWrapMode") is WrapMode w1 ? w1 : WrapMode.Clamp;
            if (e.TryGetProperty("postWrapMode", out var post)) curve.postWrapMode = ReadEnum(typeof(WrapMode), post, ctx, path + ".postWrapMode") is WrapMode w2 ? w2 : WrapMode.Clamp;
            if (!e.TryGetProperty("keys", out keys)) return curve;
            if (keys.ValueKind != JsonValueKind.Array) return Bad(ctx, path + ".keys", $"expected a list of keys, found {keys.ValueKind}");
        }
        else return Bad(ctx, path, "expected a curve");
        var list = new List<Keyframe>();
        int i = 0;
        foreach (var item in keys.EnumerateArray())
            if (ReadKey(item, ctx, $"{path}.keys[{i++}]") is Keyframe kf) list.Add(kf);
        // keys given as [time, value] only get smooth tangents from their neighbours
        bool anyTangent = keys.EnumerateArray().Any(x => x.ValueKind == JsonValueKind.Array && x.GetArrayLength() > 2 || x.ValueKind == JsonValueKind.Object);
        // SmoothTangents reads k[1], so it needs at least two keys.
        if (!anyTangent && list.Count > 1) SmoothTangents(list);
        curve.keys = list.ToArray();
        return curve;
    }

    /// <summary>
    /// Gives each key the slope between its neighbours, or to its single neighbour at either end.
    /// Keys (0, 0), (1, 1), (2, 4) get slopes 1, (4 - 0) / (2 - 0) = 2, and 3.
    /// </summary>
    static void SmoothTangents(List<Keyframe> k)
    {
        // Neighbours in the list must be neighbours in time, or the time differences below could
        // be negative.
        k.Sort((a, b) => a.time.CompareTo(b.time));
        for (int i = 0; i < k.Count; i++)
        {
            float slope;
            // The floor of 1e-6 on the time difference prevents a division by zero when two keys
            // share a time.
            if (i == 0) slope = (k[1].value - k[0].value) / MathF.Max(1e-6f, k[1].time - k[0].time);
            else if (i == k.Count - 1) slope = (k[i].value - k[i - 1].value) / MathF.Max(1e-6f, k[i].time - k[i - 1].time);
            else slope = (k[i + 1].value - k[i - 1].value) / MathF.Max(1e-6f, k[i + 1].time - k[i - 1].time);
            var kf = k[i];
            kf.inTangent = kf.outTangent = slope;
            // The list indexer hands out a copy of a value type, so the edited key has to be
            // stored back.
            k[i] = kf;
        }
    }

    static object ReadEvent(Type t, JsonElement e, ReadContext ctx, string path, EngineEventBase? current)
    {
        // The existing event object is reused when there is one, so code that already holds it
        // sees the new listeners. An object without "listeners" leaves it unchanged.
        var ev = current ?? (EngineEventBase)Activator.CreateInstance(t, true)!;
        JsonElement calls = e;
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (!e.TryGetProperty("listeners", out calls)) return ev;
        }
        if (calls.ValueKind != JsonValueKind.Array) return Bad(ctx, path, "an event is a list of {\"target\", \"method\", \"arg\"}");
        // Listeners are collected apart and assigned at the end, so they replace the event's
        // earlier persistent ones instead of adding to them. A list of the wrong kind leaves the
        // event as it was.
        var list = new List<PersistentCall>();
        int i = 0;
        foreach (var item in calls.EnumerateArray())
        {
            string p = $"{path}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object) { ctx.BadValue(p, "expected a listener object"); continue; }
            var call = new PersistentCall();
            if (item.TryGetProperty("target", out var target))
                call.target = ReadReference(typeof(EngineObject), target, ctx, p + ".target") as EngineObject;
            if (item.TryGetProperty("method", out var m) && m.ValueKind == JsonValueKind.String) call.method = m.GetString()!;
            else { ctx.BadValue(p + ".method", "listener needs a \"method\" name"); continue; }
            if (item.TryGetProperty("arg", out var arg)) call.arg = ReadLoose(arg, ctx, p + ".arg");
            if (item.TryGetProperty("dynamic", out var dyn))
            {
                if (dyn.ValueKind is JsonValueKind.True or JsonValueKind.False) call.dynamic = dyn.GetBoolean();
                else ctx.BadValue(p + ".dynamic", "expected true or false");
            }
            if (call.target is null) { ctx.BadValue(p, "listener target not found"); continue; }
            list.Add(call);
        }
        ev._persistent = list;
        return ev;
    }

    /// <summary>Untyped values: text, numbers (as float), booleans, references.</summary>
    static object? ReadLoose(JsonElement e, ReadContext ctx, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: return e.GetString();
            // Both arms of the conditional share the type float, so the int is converted too and a
            // float is boxed either way: 5 comes back as 5f.
            case JsonValueKind.Number: return e.TryGetInt32(out int i) && !e.GetRawText().Contains('.') ? i : e.GetSingle();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Null: return null;
            case JsonValueKind.Object when e.TryGetProperty("$ref", out _) || e.TryGetProperty("$asset", out _):
                return ReadReference(typeof(EngineObject), e, ctx, path);
            default: ctx.BadValue(path, "expected a simple value"); return null;
        }
    }

    /// <summary>{"$ref": id} (optionally "path" and "$type"), {"$asset": path} (optionally "$type") or null.</summary>
    public static object? ReadReference(Type t, JsonElement e, ReadContext ctx, string path)
    {
        // ReadValue deals with null before it gets here, but ReadEvent calls this method directly
        // for listener targets.
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.String)
        {
            // shorthand: "#id" for a reference, anything else an asset path
            var s = e.GetString()!;
            return s.StartsWith('#') ? ResolveRef(t, s[1..], null, null, ctx, path) : ResolveAsset(t, s, null, ctx, path);
        }
        if (e.ValueKind != JsonValueKind.Object) return Bad(ctx, path, "expected {\"$ref\": id} or {\"$asset\": path}");
        // "$type" is read first because both forms below use it. If "$ref" and "$asset" are both
        // present, "$ref" wins.
        if (!RefText(e, "$type", ctx, path, out var typeName)) return Missing.Value;
        if (e.TryGetProperty("$ref", out _))
        {
            if (!RefText(e, "$ref", ctx, path, out var id) || !RefText(e, "path", ctx, path, out var sub)) return Missing.Value;
            // A null "$ref" passes RefText as an absent text and becomes an empty id here, which
            // ResolveRef reports.
            return ResolveRef(t, id ?? "", sub, typeName, ctx, path);
        }
        if (e.TryGetProperty("$asset", out _))
            return RefText(e, "$asset", ctx, path, out var asset) ? ResolveAsset(t, asset ?? "", typeName, ctx, path) : Missing.Value;
        return Bad(ctx, path, "expected {\"$ref\": id} or {\"$asset\": path}");
    }

    /// <summary>An optional text entry of a reference; false (logged) when it is there but not text.</summary>
    static bool RefText(JsonElement e, string name, ReadContext ctx, string path, out string? value)
    {
        value = null;
        // Absent and null are both fine and leave value null; false is kept for an entry of the
        // wrong kind, and the caller then gives up without reporting again.
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) { ctx.BadValue($"{path}.{name}", $"expected text, found {v.ValueKind}"); return false; }
        value = v.GetString();
        return true;
    }

    static object? ResolveRef(Type t, string id, string? sub, string? typeName, ReadContext ctx, string path)
    {
        if (id.Length == 0) return Bad(ctx, path, "expected an object id");
        if (!ctx.Ids.TryGetValue(id, out var obj)) return Bad(ctx, path, $"no object with id '{id}' in this file");
        if (sub is not null)
        {
            // The child path starts at the game object itself, or at the one owning the component
            // the id names. Any other object leaves go null and ends in the same "no child"
            // report.
            var go = obj as GameObject ?? (obj as Component)?.gameObject;
            var found = go?.transform.Find(sub);
            if (found is null) return Bad(ctx, path, $"'{id}' has no child '{sub}'");
            obj = found.gameObject;
        }
        return Narrow(t, obj, typeName, ctx, path, $"'{id}'");
    }

    static object? ResolveAsset(Type t, string assetPath, string? typeName, ReadContext ctx, string path)
    {
        if (assetPath.Length == 0) return Bad(ctx, path, "expected an asset path");
        // A component is not loaded by itself: its game object is loaded, and Narrow then picks
        // the component off it.
        var wanted = typeof(Component).IsAssignableFrom(t) ? typeof(GameObject) : t;
        EngineObject? asset = Resources.LoadForReference(assetPath, wanted);
        if (asset is null) { ctx.BadValue(path, $"missing asset '{assetPath}'"); return Missing.Value; }
        return Narrow(t, asset, typeName, ctx, path, $"asset '{assetPath}'");
    }

    /// <summary>
    /// Fits the object found to the field's type. A "$type" first swaps it for that component; then
    /// the object is used as it is, or a component of type t is taken from its game object, or the
    /// game object of a component is used. A GameObject field with a "$type" thus still gets the
    /// game object, provided it has that component.
    /// </summary>
    static object? Narrow(Type t, EngineObject obj, string? typeName, ReadContext ctx, string path, string what)
    {
        if (typeName is not null)
        {
            var ct = TypeRegistry.Resolve(typeName, typeof(Component), out var err);
            if (ct is null) { ctx.Problem(path, err!); return Missing.Value; }
            var go = obj as GameObject ?? (obj as Component)?.gameObject;
            var c = go?.GetComponent(ct);
            if (c is null) return Bad(ctx, path, $"{what} has no {typeName}");
            obj = c;
        }
        if (t.IsInstanceOfType(obj)) return obj;
        // Lets a reference to a game object, or to another component on it, fill a field of a
        // component type without a "$type".
        if (typeof(Component).IsAssignableFrom(t))
        {
            var go = obj as GameObject ?? (obj as Component)?.gameObject;
            var c = go?.GetComponent(t);
            if (c is not null) return c;
        }
        if (t == typeof(GameObject) && obj is Component comp) return comp.gameObject;
        return Bad(ctx, path, $"{what} is a {obj.GetType().Name}, not a {t.Name}");
    }
}
