namespace Ostrevane;

/// <summary>A signed-in user of the account service.</summary>
public sealed class UserAccount(string userName)
{
    public string userName { get; } = userName;
}
