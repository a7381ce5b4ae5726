/*
 * Gathers the rotation dials below it once on waking, inactive ones included, and passes them each
 * camera update with the camera's field of view.
 */
namespace Corvella.UI;

/// <summary>Hands one camera update to every rotation dial under it.</summary>
public class CameraRotationUIShared : ScriptBehaviour
{
    [NonSerialized] public CameraRotationIndicator[] rotationIndicators = [];

    protected override void Awake() => rotationIndicators = GetComponentsInChildren<CameraRotationIndicator>(true);

    public void UpdateFromCamea(float currentRotation, Camera camera, float minRotation, float maxRotation)
    {
        // Dials destroyed since then are skipped.
        foreach (var dial in rotationIndicators)
            if (dial) dial.UpdateUI(minRotation, maxRotation, camera.fieldOfView, currentRotation);
    }
}
