namespace Ostrevane;

/// <summary>Scales each row's target between its authored local scales; it plays into its initial state when the level starts.</summary>
public class WSITransformScaleValueAnim : WSITransformValueAnim
{
    public override IEnumerator Animate(CompoundTransformVectorData data, EngineEvent onLerpComplete) =>
        Run(data, data.start, data.end, onTransformToEndRequested, onTransformToEndCompleted, onLerpComplete);

    public override IEnumerator AnimateReversed(CompoundTransformVectorData data, EngineEvent onLerpComplete) =>
        Run(data, data.end, data.start, onTransformToStartRequested, onTransformToStartCompleted, onLerpComplete);

    IEnumerator Run(CompoundTransformVectorData row, Vector3 from, Vector3 to, EngineEvent requested, EngineEvent completed, EngineEvent onLerpComplete)
    {
        BeginRow(row);
        requested.Invoke();
        float timer = 0f;
        while (timer < row.duration)
        {
            timer += Time.deltaTime;
            if (row.target.Alive()) row.target.localScale = Vector3.Lerp(from, to, Progress(row, timer));
            yield return null;
        }
        completed.Invoke();
        onLerpComplete.Invoke();
        EndRow(row);
    }
}
