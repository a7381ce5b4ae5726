namespace Corvella;

/// <summary>Places the cat in a level. Its first child is an authored marker that is hidden once the cat is placed.</summary>
public class PlayerSpawnPoint : ScriptBehaviour
{
    /// <summary>Places the existing cat here and confirms its respawn; <paramref name="OverwriteAnim"/> resets its animation.</summary>
    public void SpawnPlayer(Transform existingPlayer, bool OverwriteAnim)
    {
        existingPlayer.SetPositionAndRotation(transform.position, transform.rotation);
        var cat = existingPlayer.GetComponent<Player>();
        cat?.UpdateHighlightPosition();
        existingPlayer.gameObject.SetActive(true);
        HideMarker();
        cat?.ConfirmRespawn(OverwriteAnim);
    }

    /// <summary>Places a new cat from the settings' player template.</summary>
    public void SpawnPlayer()
    {
        var template = GameManager.Instance?.Settings.playerPrefab;
        if (template is null)
        {
            Log.Warning("PlayerSpawnPoint: the settings name no player template; no cat is placed");
            return;
        }
        var cat = Instantiate(template, transform.position, transform.rotation);
        cat.name = "Player";
        gameObject.SetActive(false);
        HideMarker();
    }

    void HideMarker()
    {
        if (transform.childCount == 0) return;
        var marker = transform.GetChild(0);
        marker.SetParent(null, true);
        foreach (var r in marker.GetComponentsInChildren<Renderer>(true)) r.enabled = false;
    }
}
