/*
 * Registers its object with OrientationController on waking, so each layout decision shows or
 * hides it, until destruction deregisters it.
 */
namespace CV;

/// <summary>Shows its object only in its own orientation.</summary>
public class GenericUIOrientation : ScriptBehaviour, IOrientationDependant
{
    public SimpleOrientation orientation;

    public GameObject linkedGameObject => gameObject;
    public SimpleOrientation targetOrientation => orientation;

    protected override void Awake() => OrientationController.RegisterOrientationElement(this);

    protected override void OnEnable()
    {
        // Catches an object enabled after the layout was decided, when no further Show call would
        // hide it.
        if (OrientationController.CurrentOrientation != orientation) gameObject.SetActive(false);
    }

    protected override void OnDestroy() => OrientationController.DeRegisterOrientationElement(this);
}
