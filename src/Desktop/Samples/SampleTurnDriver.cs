using System.Collections;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Mindpaw.Desktop.Samples;

/// <summary>Sample stand-in for a played card: every few seconds of idle it starts a player turn and ends it, so the world turn runs.</summary>
public sealed class SampleTurnDriver : ScriptBehaviour
{
    public float idleSeconds = 1.5f;
    public float playerTurnSeconds = 0.8f;
    public Text? phaseLabel;

    [NonSerialized] bool _worldTurnOver;

    protected override void Start()
    {
        GameManager.Instance?.OnWorldTurnEndedEvent.AddListener(() => { _worldTurnOver = true; Show("Player turn: play a card"); });
        StartRoutine(Loop());
    }

    void Show(string s) { if (phaseLabel) phaseLabel!.text = s; }

    IEnumerator Loop()
    {
        Show("Player turn: play a card");
        while (true)
        {
            yield return Wait.Seconds(idleSeconds);
            var gm = GameManager.Instance;
            if (gm is null) continue;
            gm.StartPlayerTurn(true);
            Show("Player turn: the cat acts");
            yield return Wait.Seconds(playerTurnSeconds);
            _worldTurnOver = false;
            gm.EndTurn(false);
            Show("World turn: the level moves");
            yield return Wait.Until(() => _worldTurnOver);
        }
    }
}
