using Corvella.PsyPowers;

namespace Ostrevane;

/// <summary>
/// Turns each row's target between its authored Euler angles, by default from wherever it stands. It does not
/// animate at start: each target is set at once to the angles of the initial state.
/// </summary>
public class WSITransformRotationValueAnim : WSITransformValueAnim
{
    /// <summary>Begin each turn from the authored opposite state instead of the current rotation.</summary>
    public bool dontUseCurrentRotationValue;
    /// <summary>Raise the four state events only while a psy block exists.</summary>
    public bool act8level1hack;

    protected override void Start()
    {
        TakeInitialState();
        foreach (var row in transformData)
        {
            if (!row.target.Alive()) continue;
            var angles = currentActive ? Quat.ToEuler(Rotation(row)) : row.start;
            SetRotation(row, Quat.Euler(angles));
        }
    }

    public override IEnumerator Animate(CompoundTransformVectorData data, EngineEvent onLerpComplete) =>
        Run(data, data.start, data.end, onTransformToEndRequested, onTransformToEndCompleted, onLerpComplete);

    public override IEnumerator AnimateReversed(CompoundTransformVectorData data, EngineEvent onLerpComplete) =>
        Run(data, data.end, data.start, onTransformToStartRequested, onTransformToStartCompleted, onLerpComplete);

    IEnumerator Run(CompoundTransformVectorData row, Vector3 opposite, Vector3 goal, EngineEvent requested, EngineEvent completed, EngineEvent onLerpComplete)
    {
        BeginRow(row);
        if (RaisesEvents()) requested.Invoke();
        float timer = 0f;
        var from = dontUseCurrentRotationValue || !row.target.Alive() ? Quat.Euler(opposite) : Quat.Euler(Quat.ToEuler(Rotation(row)));
        var to = Quat.Euler(goal);
        while (timer < row.duration)
        {
            timer += Time.deltaTime;
            if (row.target.Alive()) SetRotation(row, Quat.Slerp(from, to, Progress(row, timer)));
            yield return null;
        }
        EndRow(row);
        if (RaisesEvents()) completed.Invoke();
        onLerpComplete.Invoke();
    }

    bool RaisesEvents() => !act8level1hack || FindFirstObjectByType<PsyBarier>() is not null;

    static Quaternion Rotation(CompoundTransformVectorData row) => row.isLocal ? row.target!.localRotation : row.target!.rotation;

    static void SetRotation(CompoundTransformVectorData row, Quaternion q)
    {
        if (row.isLocal) row.target!.localRotation = q;
        else row.target!.rotation = q;
    }
}
