namespace Ostrevane;

/// <summary>Scales each row's target between its authored local scales; it plays into its initial state when the level starts.</summary>
public class WSITransformScaleValueAnim : WSITransformValueAnim
{
    static readonly Action<Transform, Vector3> Scale = static (t, s) => t.localScale = s;

    public override IEnumerator Animate(CompoundTransformVectorData data, EngineEvent onLerpComplete) =>
        BlendRow(data, data.start, data.end, onTransformToEndRequested, onTransformToEndCompleted, onLerpComplete, Scale);

    public override IEnumerator AnimateReversed(CompoundTransformVectorData data, EngineEvent onLerpComplete) =>
        BlendRow(data, data.end, data.start, onTransformToStartRequested, onTransformToStartCompleted, onLerpComplete, Scale);
}
