/*
 * Moves back and forth between cell 0 and the cell numbered by cells, one step per ExecuteTurn; a
 * routine spreads the slide over frames and then invokes the end-of-turn event.
 */
using System.Collections;
using System.Numerics;
using Mindpaw.Engine;
using Ostrevane;

namespace Mindpaw.Desktop.Samples;

/// <summary>Sample turn actor: slides one cell along its axis each world turn, turning back at the ends.</summary>
public sealed class SampleTurnActor : Enemy
{
    public Vector3 step = new(1, 0, 0);
    public int cells = 3;
    public float moveSeconds = 0.6f;
    [NonSerialized] int _at;
    [NonSerialized] int _dir = 1;

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        executing = true;
        // With cells = 3, _at runs 1, 2, 3, 2, 1, 0, 1.
        if (_at + _dir > cells || _at + _dir < 0) _dir = -_dir;
        _at += _dir;
        Routines.Run(Move(transform.position, transform.position + step * _dir, onEndTurn), "Gameplay");
    }

    IEnumerator Move(Vector3 from, Vector3 to, EnemyTurnEvent done)
    {
        for (float t = 0; t < moveSeconds; t += Time.deltaTime)
        {
            transform.position = Vector3.Lerp(from, to, Mathx.SmoothStep(0, 1, t / moveSeconds));
            yield return null;
        }
        // The loop's last Lerp stops short of the target, and the next turn starts from this
        // position.
        transform.position = to;
        executing = false;
        done.Invoke();
    }
}
