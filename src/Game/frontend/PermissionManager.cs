namespace Ostrevane;

/// <summary>
/// The permission popup of the boot screens, used through its buttons only. The desktop grants files without
/// asking and has no system settings page for the game, so an answer only logs the result and closes the popup.
/// </summary>
public class PermissionManager : ScriptBehaviour
{
    public GameObject? initialPermissions;
    public GameObject? reRequestPermissions;
    public bool rerequest;
    public List<string> permsissions = new();
    [NonSerialized] public bool Complete;

    public void Request(List<string> perms)
    {
        permsissions = perms;
        Complete = false;
        gameObject.SetActive(true);
        initialPermissions.OrNull()?.SetActive(true);
    }

    public void ReRequest(List<string> perms)
    {
        Log.Info("Requested perm: " + string.Join(" ", perms));
        Complete = false;
        permsissions = perms;
        gameObject.SetActive(true);
        initialPermissions.OrNull()?.SetActive(false);
        reRequestPermissions.OrNull()?.SetActive(true);
        rerequest = true;
    }

    public void Yes()
    {
        if (rerequest) Log.Info("Requested perm 2: " + string.Join(" ", permsissions));
        foreach (var name in permsissions)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Permission Result {0}: {1}", name, "Granted"));
        Close();
    }

    public void No() => Close();

    void Close()
    {
        initialPermissions.OrNull()?.SetActive(false);
        reRequestPermissions.OrNull()?.SetActive(false);
        gameObject.SetActive(false);
        Complete = true;
    }
}
