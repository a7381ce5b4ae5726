namespace Ostrevane;

/// <summary>Moves each row's target between its authored positions (local or world); it plays into its initial state when the level starts.</summary>
public class WSITransformPositionValueAnim : WSITransformValueAnim
{
    public override IEnumerator Animate(CompoundTransformVectorData data, EngineEvent onLerpComplete) =>
        BlendRow(data, data.start, data.end, onTransformToEndRequested, onTransformToEndCompleted, onLerpComplete, Place(data));

    public override IEnumerator AnimateReversed(CompoundTransformVectorData data, EngineEvent onLerpComplete) =>
        BlendRow(data, data.end, data.start, onTransformToStartRequested, onTransformToStartCompleted, onLerpComplete, Place(data));

    static Action<Transform, Vector3> Place(CompoundTransformVectorData row) =>
        row.isLocal ? static (t, p) => t.localPosition = p : static (t, p) => t.position = p;
}
