using System.Text.Json;

namespace Mindpaw.Engine;

/// <summary>
/// Readies, on any thread, what reading a scene needs from reflection: the types its files name (templates
/// followed) are loaded and their saved members, required components and frame callbacks looked up. It reads
/// files and caches only; it builds no object and touches no engine state, so it can run while the window opens.
/// </summary>
public static class SceneWarmup
{
    /// <summary>Warms the scene at that build index; a missing or broken file is left for the real load to report.</summary>
    public static void Prepare(int buildIndex)
    {
        if (SceneManager.GetScenePathByBuildIndex(buildIndex) is not { } path) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var types = new HashSet<Type>();
        Walk(Content.SafePath(Content.Root, path), seen, types, 0);
        foreach (var t in types)
        {
            SerialMember.For(t);
            if (typeof(Component).IsAssignableFrom(t)) RequireComponentAttribute.For(t);
            if (typeof(ScriptBehaviour).IsAssignableFrom(t)) CallbackMask.For(t);
        }
    }

    static void Walk(string? file, HashSet<string> seen, HashSet<Type> types, int depth)
    {
        if (file is null || depth > 16 || !seen.Add(file) || !File.Exists(file)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), Content.JsonOptions);
            Visit(doc.RootElement, seen, types, depth);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { }
    }

    static void Visit(JsonElement e, HashSet<string> seen, HashSet<Type> types, int depth)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray()) Visit(x, seen, types, depth);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String && p.Name == "$type")
            {
                if (TypeRegistry.Resolve(p.Value.GetString()!, typeof(object), out _) is { } t) types.Add(t);
            }
            else if (p.Value.ValueKind == JsonValueKind.String && p.Name == "template")
                Walk(Content.SafePath(Content.ResourcesRoot, p.Value.GetString() + ".json"), seen, types, depth + 1);
            else Visit(p.Value, seen, types, depth);
        }
    }
}
