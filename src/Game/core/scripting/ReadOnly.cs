namespace Ostrevane.Common;

/// <summary>Shows a field greyed out in the level editor; no effect on play.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ReadOnly : Attribute
{
}
