/*
 * Shifts image layers with the pointer. Start records the layers and their resting positions, and
 * Update eases each layer towards a goal worked out from its resting position, so shifts never
 * accumulate.
 */
namespace Ostrevane;

/// <summary>Moves interface layers against the pointer's place on screen, each by its own strength and offset.</summary>
public class UIParallaxEffect : ScriptBehaviour
{
    const float SmoothTime = 0.02f;

    public Transform? rootTransform;
    public Vector2[] parallaxStrength = [Vector2.Zero, Vector2.One];
    public Vector2[] offsets = [Vector2.Zero, Vector2.One];
    public float canvasStrengthMultiplier = 10f;
    public bool useGyro;
    [NonSerialized] public Transform[] layers = [];
    [NonSerialized] public Vector3[] startPositions = [];
    [NonSerialized] public Camera? mainCamera;

    protected override void Start()
    {
        var root = rootTransform.OrNull() ?? transform;
        layers = root.gameObject.GetComponentsInChildren<Image>().Where(i => i.isActiveAndEnabled).Select(i => i.transform).ToArray();
        // Runs parallel to layers: the same index must mean the same image in both.
        startPositions = layers.Select(l => l.localPosition).ToArray();
        mainCamera = Camera.main;
    }

    protected override void Update()
    {
        if (!mainCamera || parallaxStrength.Length == 0 || offsets.Length == 0) return;
        var vp = mainCamera!.ScreenToViewportPoint(Input.mousePosition);
        // Maps the screen to -1..1 with 0 in the middle, so 0.75 across gives 0.5; a pointer
        // outside the screen counts as at its edge.
        float nx = (Mathx.Clamp01(vp.X) - 0.5f) * 2f, ny = (Mathx.Clamp01(vp.Y) - 0.5f) * 2f;
        float m = canvasStrengthMultiplier;
        for (int i = 0; i < layers.Length; i++)
        {
            if (!layers[i]) continue;
            // Layers beyond the end of the array share its last entry.
            var s = parallaxStrength[Math.Min(i, parallaxStrength.Length - 1)];
            var o = offsets[Math.Min(i, offsets.Length - 1)];
            var start = startPositions[i];
            // At 0.5 with strength 1, offset 1 and multiplier 10, x moves by 10 + 5 = 15; a
            // negative strength reverses the pointer's part.
            var goal = new Vector3(start.X + o.X * m + nx * m * s.X, start.Y + o.Y * m + ny * m * s.Y, start.Z);
            var velocity = Vector3.Zero;
            layers[i].localPosition = Vec.SmoothDamp(layers[i].localPosition, goal, ref velocity, SmoothTime, float.PositiveInfinity, Time.deltaTime);
        }
    }
}
