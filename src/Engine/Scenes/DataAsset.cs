namespace Mindpaw.Engine;

/// <summary>A data asset: plain tuning or content data loaded from a JSON file by path, shared by everyone who loads it.</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Resource path it was loaded from (empty when made in code).</summary>
    public string assetPath { get; internal set; } = "";

    /// <summary>Runs once after the asset's fields are read (or when made in code).</summary>
    protected virtual void OnEnable() { }
    protected virtual void OnDestroy() { }

    internal void CallOnEnable() { try { OnEnable(); } catch (Exception e) { World.Fault(e, $"{GetType().Name}.OnEnable"); } }
    internal void CallOnDestroy() => OnDestroy();

    public static T Create<T>() where T : DataAsset, new()
    {
        var a = new T();
        a.name = typeof(T).Name;
        a.CallOnEnable();
        return a;
    }

    public static DataAsset Create(Type t)
    {
        var a = (DataAsset)Activator.CreateInstance(t, true)!;
        a.name = t.Name;
        a.CallOnEnable();
        return a;
    }
}

/// <summary>Plain text loaded from a ".txt" or ".json" resource.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text) { this.text = text; }
    public string text { get; }
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
}
