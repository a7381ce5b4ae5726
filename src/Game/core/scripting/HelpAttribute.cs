/// <summary>A help note shown above a field in the level editor; no effect on play.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class HelpAttribute(string text) : Attribute
{
    public string text = text;
}
