namespace Ostrevane;

/// <summary>A signed-in user of the account service.</summary>
public sealed class UserAccount(string name)
{
    public string Name { get; } = name;
}
