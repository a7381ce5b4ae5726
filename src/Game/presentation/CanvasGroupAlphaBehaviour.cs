/// <summary>The opacity a canvas-group clip blends in.</summary>
public class CanvasGroupAlphaBehaviour : PlayableBehaviour
{
    public float alpha = 1f;
}
