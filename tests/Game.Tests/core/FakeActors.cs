using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>Turn actors that record what the runner asks of them and finish after a set number of frames (0: inside the call, -1: never).</summary>
public class FakeActor : Enemy
{
    public static readonly List<string> Calls = new();
    public int framesToFinish;
    public EnemyTurnEvent? pending;

    public override void PreExecution() => Calls.Add($"{name}:pre@{Time.frameCount}");

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        executing = true;
        Calls.Add($"{name}:turn@{Time.frameCount}");
        pending = onEndTurn;
        if (framesToFinish == 0) Finish();
        else if (framesToFinish > 0) StartRoutine(FinishLater());
    }

    System.Collections.IEnumerator FinishLater()
    {
        for (int i = 0; i < framesToFinish; i++) yield return null;
        Finish();
    }

    public void Finish()
    {
        executing = false;
        Calls.Add($"{name}:done@{Time.frameCount}");
        pending?.Invoke();
    }
}

/// <summary>
/// An undoable object: a value and a step list. Each change registers an undo step that restores the old
/// value after <see cref="undoFrames"/> frames (0: inside the call) and logs the order of undos.
/// </summary>
public class UndoOwner : ScriptBehaviour
{
    public static readonly List<string> Undone = new();
    public int value;
    public int undoFrames;

    public void Change(string label, int newValue, bool playerStep = false)
    {
        int old = value;
        value = newValue;
        RewindStack.Instance!.AddActionToStack(gameObject, (owner, done, skip) =>
        {
            Undone.Add($"{label}@{Time.frameCount}");
            if (undoFrames == 0) { value = old; done.Invoke(); }
            else Routines.Run(RestoreLater(old, done));
        }, playerStep);
    }

    System.Collections.IEnumerator RestoreLater(int old, OnCompleteAction done)
    {
        for (int i = 0; i < undoFrames; i++) yield return null;
        value = old;
        done.Invoke();
    }
}
