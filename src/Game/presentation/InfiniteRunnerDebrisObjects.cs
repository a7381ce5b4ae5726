/*
 * Awake gathers the pieces under the root, then Start hides them all and makes the first roll.
 * Each roll hides the previous pick before drawing a new one, so currentDebris must list just what
 * the last roll showed.
 */
namespace Corvella;

/// <summary>The decoration of one endless-scenery section: a random handful of its pieces shows, re-rolled at each wrap.</summary>
public class InfiniteRunnerDebrisObjects : ScriptBehaviour
{
    public Transform? debrisRoot;
    [NonSerialized] public GameObject[] debris = [];
    [NonSerialized] public List<GameObject> currentDebris = new();
    public int minDebrisCount;
    public int maxDebrisCount;

    protected override void Awake()
    {
        if (!debrisRoot.Alive()) return;
        // The search returns the root too, hence the filter; inactive pieces are left out, so this
        // must run before Start hides them.
        debris = debrisRoot.GetComponentsInChildren<Transform>(false).Where(t => t != debrisRoot).Select(t => t.gameObject).ToArray();
    }

    protected override void Start()
    {
        foreach (var piece in debris) if (piece.Alive()) piece.SetActive(false);
        ChoseNewRandomDebris();
    }

    public void ChoseNewRandomDebris()
    {
        foreach (var piece in currentDebris) if (piece.Alive()) piece.SetActive(false);
        currentDebris.Clear();
        // The upper bound is exclusive: 2 and 5 give 2, 3 or 4.
        int count = maxDebrisCount > minDebrisCount ? RandomRange.Range(minDebrisCount, maxDebrisCount) : minDebrisCount;
        var pool = debris.Where(d => d.Alive()).ToList();
        for (int i = 0, n = Math.Min(count, pool.Count); i < n; i++)
        {
            int pick = RandomRange.Range(0, pool.Count);
            pool[pick].SetActive(true);
            currentDebris.Add(pool[pick]);
            // Removing the pick keeps a piece from being drawn twice in one roll.
            pool.RemoveAt(pick);
        }
    }
}
