using System.Reflection;

namespace Mindpaw.Engine;

/// <summary>
/// Lets content write a value of this class as one of its fields alone: a value that is not a JSON object
/// (or is a {"$ref"}/{"$asset"} reference) is read into the named field and the other fields keep their defaults.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ShortFormAttribute(string field) : Attribute
{
    public string Field { get; } = field;

    /// <summary>The field a type reads its short form into, or null when it has none.</summary>
    internal static string? FieldOf(Type t) => t.GetCustomAttribute<ShortFormAttribute>(false)?.Field;
}
