using Ostrevane.UI;

namespace Ostrevane;

/// <summary>The camera hint: once the camera has turned <see cref="minAngle"/> degrees, it fades out and the tap hint comes.</summary>
public class CameraTutorial : ScriptBehaviour
{
    public Transform? target;
    public Quaternion startRotation = Quaternion.Identity;
    public float minAngle = 20f;
    public GameObject? interactableTutorial;

    protected override void Start()
    {
        if (target.Alive()) startRotation = target.rotation;
    }

    /// <summary>Degrees between two rotations; 0 when they are equal within the rotation tolerance.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        if (dot > 1f - 1e-6f) return 0f;
        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * (180f / MathF.PI);
    }

    protected override void Update()
    {
        if (!target.Alive() || AngleBetween(target.rotation, startRotation) < minAngle) return;
        GetComponentInChildren<UIFadeGameObject>(true)?.Disable();
        interactableTutorial.OrNull()?.SetActive(true);
        Destroy(this);
    }
}
