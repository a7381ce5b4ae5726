namespace Ostrevane;

/// <summary>Moves each row's target between its authored positions (local or world); it plays into its initial state when the level starts.</summary>
public class WSITransformPositionValueAnim : WSITransformValueAnim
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
            var p = Vector3.Lerp(from, to, Progress(row, timer));
            if (row.target.Alive())
            {
                if (row.isLocal) row.target.localPosition = p;
                else row.target.position = p;
            }
            yield return null;
        }
        completed.Invoke();
        onLerpComplete.Invoke();
        EndRow(row);
    }
}
