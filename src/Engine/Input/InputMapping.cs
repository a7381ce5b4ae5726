/*
 * Turns mapping JSON into a table of actions, each with a type and a flat list of device bindings,
 * plus the timing and threshold numbers. Parse fills the action table first, then walks the other
 * root entries and hands each to a reader that looks its actions up in that table. The readers
 * report what they cannot use through Problem and carry on, so one bad entry costs only itself.
 * InputPlayer builds its per-action state from the resulting definitions, then evaluates the
 * bindings and compares the result with the thresholds on each update.
 */
using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>
/// The action table of player 0: which actions exist (buttons and axes) and which keys, mouse elements and
/// gamepad elements drive them, plus the long-press, double-press, dead-zone and button thresholds.
/// Read from "content/Resources/Input/InputMapping.json"; problems in the file are logged and skipped.
/// </summary>
public sealed class InputMapping
{
    public enum ActionType { Button, Axis }

    internal enum Device { Keyboard, Mouse, Gamepad }
    /// <summary>
    /// The order matters: the three buttons come before the wheel and move elements, because
    /// TryElement treats everything from WheelX on as an axis.
    /// </summary>
    internal enum MouseElement { LeftButton, RightButton, MiddleButton, WheelX, WheelY, MoveX, MoveY }

    /// <summary>One element driving an action; <see cref="isAxis"/> elements give their value, others 1 when held.</summary>
    internal readonly record struct Binding(Device device, int element, bool isAxis, bool negative);

    /// <summary>
    /// InputPlayer keeps a reference to this object rather than a copy, so it sees the bindings and
    /// long-press time stored here.
    /// </summary>
    internal sealed class ActionDef(string name, ActionType type)
    {
        public readonly string Name = name;
        public readonly ActionType Type = type;
        /// <summary>
        /// Positive and negative sides share this list, and each binding carries its own sign.
        /// Several devices may feed one action; InputPlayer.Evaluate combines them.
        /// </summary>
        public readonly List<Binding> Bindings = new();
        /// <summary>This action's own long-press time; null takes the mapping's.</summary>
        public float? LongPressSeconds;
    }

    public float longPressSeconds = 1f;
    public float doublePressSeconds = 0.3f;
    /// <summary>Stick values below this count as 0; above it they are rescaled to 0..1.</summary>
    public float deadZone = 0.2f;
    /// <summary>An axis counts as a pressed (positive or negative) button beyond this value.</summary>
    public float buttonThreshold = 0.5f;

    /// <summary>
    /// Action names are matched by exact case, as in InputPlayer's own dictionary, whereas key and
    /// element names in the file ignore case.
    /// </summary>
    internal readonly Dictionary<string, ActionDef> Actions = new(StringComparer.Ordinal);
    readonly List<string> _problems = new();

    public IReadOnlyCollection<string> actionNames => Actions.Keys;
    /// <summary>The problems found while reading (each was logged).</summary>
    public IReadOnlyList<string> problems => _problems;
    public bool HasAction(string name) => Actions.ContainsKey(name);
    /// <summary>
    /// Null means that the action does not exist, which differs from an action whose unreadable
    /// type fell back to Button.
    /// </summary>
    public ActionType? TypeOf(string name) => Actions.TryGetValue(name, out var a) ? a.Type : null;

    /// <summary>
    /// Each read builds a new instance. The threshold fields are public and mutable, so a shared
    /// one would carry changes from one user to the next.
    /// </summary>
    public static InputMapping Empty => new();

    /// <summary>Reads a mapping; never throws. <paramref name="source"/> names the file in log lines.</summary>
    public static InputMapping Parse(string json, string source = "InputMapping.json")
    {
        var m = new InputMapping();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Content.JsonOptions); }
        catch (JsonException e)
        {
            // The returned mapping still has its default times and thresholds, but an empty action
            // table.
            m.Problem(source, $"not valid JSON ({e.Message}); no actions are mapped");
            return m;
        }
        using (doc)
        {
            // The elements read below belong to the document and are valid only until it is
            // disposed. What the mapping keeps is therefore strings, numbers and enum values, not
            // JsonElement.
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { m.Problem(source, "the mapping must be a JSON object; no actions are mapped"); return m; }
            // Actions are read before everything else because the longPress and device entries
            // look them up. The file may thus list "keyboard" ahead of "actions" and still work.
            if (root.TryGetProperty("actions", out var actions) && actions.ValueKind == JsonValueKind.Object)
            {
                foreach (var a in actions.EnumerateObject())
                {
                    // A type that is not a string becomes null, which fails the parse below and is
                    // reported with its raw text.
                    var typeName = a.Value.ValueKind == JsonValueKind.String ? a.Value.GetString() : null;
                    if (!Enum.TryParse<ActionType>(typeName, true, out var type))
                    {
                        m.Problem(source, $"action '{a.Name}': type {a.Value.GetRawText()} is not Button or Axis; treated as Button");
                        // The action is kept despite its bad type, so its bindings further on are
                        // not reported as unknown too.
                        type = ActionType.Button;
                    }
                    // A name that appears twice keeps the later type, as the indexer replaces the
                    // earlier definition.
                    m.Actions[a.Name] = new ActionDef(a.Name, type);
                }
            }
            else m.Problem(source, "no \"actions\" object; no actions are mapped");

            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    // Already handled above; the empty case keeps it from being reported as
                    // unknown.
                    case "actions": break;
                    case "longPressSeconds": m.longPressSeconds = m.ReadSeconds(prop.Value, source, prop.Name, m.longPressSeconds); break;
                    case "longPress": m.ReadLongPresses(prop.Value, source); break;
                    case "doublePressSeconds": m.doublePressSeconds = m.ReadSeconds(prop.Value, source, prop.Name, m.doublePressSeconds); break;
                    // The cap below 1 leaves part of the stick's travel above the dead zone. A
                    // file value of 1 becomes 0.95.
                    case "deadZone": m.deadZone = Math.Clamp(m.ReadSeconds(prop.Value, source, prop.Name, m.deadZone), 0f, 0.95f); break;
                    // The lower limit keeps idle actions released: InputPlayer tests value >=
                    // threshold, so a threshold of 0 would make a resting value of 0 count as
                    // held. A file value of 0 becomes 0.01.
                    case "buttonThreshold": m.buttonThreshold = Math.Clamp(m.ReadSeconds(prop.Value, source, prop.Name, m.buttonThreshold), 0.01f, 1f); break;
                    case "keyboard": m.ReadDevice(prop.Value, Device.Keyboard, source); break;
                    case "mouse": m.ReadDevice(prop.Value, Device.Mouse, source); break;
                    case "gamepad": m.ReadDevice(prop.Value, Device.Gamepad, source); break;
                    case "$schema": case "comment": break;
                    default: m.Problem(source, $"unknown entry '{prop.Name}' ignored"); break;
                }
            }
        }
        return m;
    }

    /// <summary>The long-press time of one action: its own when the mapping gives one.</summary>
    public float LongPressOf(string action) => Actions.TryGetValue(action, out var a) ? a.LongPressSeconds ?? longPressSeconds : longPressSeconds;

    /// <summary>
    /// Sets per-action times that take precedence over longPressSeconds. A time of 0 is accepted
    /// and makes the long press fire in the same frame as the press.
    /// </summary>
    void ReadLongPresses(JsonElement map, string source)
    {
        if (map.ValueKind != JsonValueKind.Object) { Problem(source, "'longPress' must be an object of action names and seconds"); return; }
        foreach (var entry in map.EnumerateObject())
        {
            if (!Actions.TryGetValue(entry.Name, out var action)) { Problem(source, $"longPress: unknown action '{entry.Name}' ignored"); continue; }
            if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.GetSingle() is var v && v >= 0 && float.IsFinite(v)) action.LongPressSeconds = v;
            else Problem(source, $"'longPress.{entry.Name}' must be a number of 0 or more; the action keeps the mapping's long press");
        }
    }

    /// <summary>
    /// Also reads the dead zone and button threshold, which are plain numbers and not times. The
    /// caller passes the current value as the fallback, so a bad entry leaves the setting
    /// unchanged.
    /// </summary>
    float ReadSeconds(JsonElement e, string source, string name, float fallback)
    {
        // The kind is tested first because GetSingle throws on anything but a number. The finite
        // test rejects numbers too large for a float.
        if (e.ValueKind == JsonValueKind.Number && e.GetSingle() is var v && v >= 0 && float.IsFinite(v)) return v;
        Problem(source, $"'{name}' must be a number of 0 or more; keeping {fallback}");
        return fallback;
    }

    /// <summary>
    /// Accepts two shapes per action: a plain list, whose elements all count as positive, or an
    /// object with "positive" and "negative" lists. A bad entry or side is skipped and the rest are
    /// still read.
    /// </summary>
    void ReadDevice(JsonElement map, Device device, string source)
    {
        string dev = device.ToString().ToLowerInvariant();
        if (map.ValueKind != JsonValueKind.Object) { Problem(source, $"'{dev}' must be an object of action names"); return; }
        foreach (var entry in map.EnumerateObject())
        {
            if (!Actions.TryGetValue(entry.Name, out var action))
            {
                Problem(source, $"{dev}: unknown action '{entry.Name}' ignored");
                continue;
            }
            switch (entry.Value.ValueKind)
            {
                case JsonValueKind.Array:
                    ReadElements(entry.Value, action, device, false, source);
                    break;
                case JsonValueKind.Object:
                    foreach (var pole in entry.Value.EnumerateObject())
                    {
                        if (pole.Name is not ("positive" or "negative"))
                        {
                            Problem(source, $"{dev}.{action.Name}: '{pole.Name}' is not \"positive\" or \"negative\"");
                            continue;
                        }
                        bool neg = pole.Name == "negative";
                        // InputPlayer raises a button action's value to at least 0 and steps its
                        // negative side only for axes, so such a binding could never register as a
                        // press.
                        if (neg && action.Type == ActionType.Button)
                        {
                            Problem(source, $"{dev}.{action.Name}: a button action has no negative side; ignored");
                            continue;
                        }
                        ReadElements(pole.Value, action, device, neg, source);
                    }
                    break;
                default:
                    Problem(source, $"{dev}.{action.Name}: expected a list of names or {{\"positive\": [...], \"negative\": [...]}}");
                    break;
            }
        }
    }

    /// <summary>
    /// Appends to the action's bindings, so the lists of several devices and of both sides
    /// accumulate instead of replacing one another.
    /// </summary>
    void ReadElements(JsonElement list, ActionDef action, Device device, bool negative, string source)
    {
        string dev = device.ToString().ToLowerInvariant();
        if (list.ValueKind != JsonValueKind.Array) { Problem(source, $"{dev}.{action.Name}: expected a list of names"); return; }
        foreach (var item in list.EnumerateArray())
        {
            string? name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (name is null || !TryElement(device, name, out var element, out bool isAxis))
            {
                Problem(source, $"{dev}.{action.Name}: unknown {ElementKind(device)} {item.GetRawText()} ignored");
                continue;
            }
            action.Bindings.Add(new Binding(device, element, isAxis, negative));
        }
    }

    static string ElementKind(Device d) => d switch { Device.Keyboard => "key", Device.Mouse => "mouse element", _ => "gamepad element" };

    /// <summary>
    /// Resolves a name to the enum number stored in Binding.element. That number has meaning only
    /// together with the device, since each device uses a different enum.
    /// </summary>
    static bool TryElement(Device device, string name, out int element, out bool isAxis)
    {
        element = 0; isAxis = false;
        switch (device)
        {
            case Device.Keyboard:
                // KeyCode.None is a defined name but stands for no key, so it is refused like an
                // unknown one.
                if (!TryName<KeyCode>(name, out var k) || k == KeyCode.None) return false;
                element = (int)k;
                return true;
            case Device.Mouse:
                if (!TryName<MouseElement>(name, out var me)) return false;
                element = (int)me;
                // WheelX, WheelY, MoveX and MoveY give their own value; the three buttons before
                // them count as held or not.
                isAxis = me >= MouseElement.WheelX;
                return true;
            default:
                // stick and trigger names are axes; "LeftTrigger" is read as the analogue trigger
                if (TryName<GamepadAxis>(name, out var ax)) { element = (int)ax; isAxis = true; return true; }
                // Reached only when no axis has this name, so isAxis keeps the false set at the
                // top.
                if (TryName<GamepadButton>(name, out var b)) { element = (int)b; return true; }
                return false;
        }
    }

    /// <summary>An enum member by name only (no numbers, no comma lists), ignoring case.</summary>
    internal static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        // Enum.TryParse alone would also accept "5" or "A,B"; requiring a leading letter and no
        // comma rules both out, along with signs and leading spaces.
        if (name.Length == 0 || !char.IsLetter(name[0]) || name.Contains(',')) return false;
        return Enum.TryParse(name, true, out value) && Enum.IsDefined(value);
    }

    /// <summary>
    /// Gives the list and the log the same text, so the problems property matches what was logged.
    /// </summary>
    void Problem(string source, string message)
    {
        string line = $"Input mapping {source}: {message}";
        _problems.Add(line);
        Log.Warning(line);
    }
}
