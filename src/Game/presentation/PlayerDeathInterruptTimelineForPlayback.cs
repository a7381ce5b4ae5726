/*
 * Turns the player's death event into a voice line that cuts into the running cut-scene. Start
 * groups the loaded timelines by folded death type and subscribes to the player. Each death then
 * picks a line from its group, loads it into the one deathDirector and hands that to the inherited
 * interrupt, which stops the current timeline and plays it after a short pause.
 */
namespace Ostrevane;

/// <summary>On the cat's death, interrupts any cut-scene with a random voice line of the death's kind from "DeathLinesData".</summary>
public class PlayerDeathInterruptTimelineForPlayback : InterruptTimelineForPlayback
{
    public const string DataPath = "DeathLinesData";

    public PlayableDirector? deathDirector;
    [NonSerialized] readonly Dictionary<EDeathType, List<TimelineAsset>> _deathLinesDictionary = new();
    /// <summary>
    /// The player subscribed to in Start, kept so that OnDestroy unsubscribes from that same one
    /// even if Player.Instance has changed.
    /// </summary>
    [NonSerialized] Player? _listened;

    /// <summary>The kind whose lines a death plays: every run-over counts as one from the front.</summary>
    public static EDeathType Fold(EDeathType death) =>
        death is EDeathType.RunOverLeft or EDeathType.RunOverRight or EDeathType.RunOverBack ? EDeathType.RunOverFront : death;

    public IReadOnlyDictionary<EDeathType, List<TimelineAsset>> DeathLines => _deathLinesDictionary;

    protected override void Start()
    {
        if (Resources.Load<DeathDataScriptable>(DataPath) is { } data)
            foreach (var entry in data.DeathLines)
            {
                // Folding can give several entries one key, so their timelines are appended: two
                // for RunOverLeft and one for RunOverFront make a list of three.
                var kind = Fold(entry.DeathType);
                if (!_deathLinesDictionary.TryGetValue(kind, out var list)) _deathLinesDictionary[kind] = list = new();
                list.AddRange(entry.Timelines.OfType<TimelineAsset>());
            }
        else Log.Warning($"PlayerDeathInterruptTimelineForPlayback: no \"{DataPath}\"; deaths play no voice lines");
        _listened = Player.Instance;
        _listened?.onPlayerDeath.AddListener(PlayRandomTimelineForDeath);
    }

    protected override void OnDestroy() => _listened?.onPlayerDeath.RemoveListener(PlayRandomTimelineForDeath);

    public void PlayRandomTimelineForDeath(EDeathType death)
    {
        var kind = Fold(death);
        // A kind with no entry stays silent, while an entry without usable timelines logs an
        // error.
        if (!_deathLinesDictionary.TryGetValue(kind, out var lines)) return;
        if (lines.Count == 0)
        {
            Log.Error($"No interrupt VO set up for death {kind}");
            return;
        }
        if (!deathDirector.Alive()) return;
        deathDirector.playableAsset = lines[RandomRange.Range(0, lines.Count)];
        // The director is reused between deaths, so it is rewound to start the new line from its
        // beginning.
        deathDirector.time = 0;
        deathDirector.playOnAwake = false;
        // Re-arms the triggers on the cut-scene being cut off so they can fire again; this comes
        // before the interrupt, which stops that cut-scene.
        if (TimelineController.Instance?.CurrentPlayingDirector is { } interrupted && interrupted.Alive())
        {
            interrupted.GetComponent<InterruptTimelineForPlayback>()?.ResetTriggered();
            interrupted.GetComponent<GenericOnTrigger>()?.ResetTriggered();
        }
        InterruptToNewPlayableDirector(deathDirector);
    }
}
