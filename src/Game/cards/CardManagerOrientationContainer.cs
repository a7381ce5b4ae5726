namespace CV;

/// <summary>One orientation's hand parts grouped on a scene object; nothing registers it and the hand reads nothing from it.</summary>
public class CardManagerOrientationContainer : ScriptBehaviour, IOrientationDependant
{
    public SimpleOrientation orientation;
    public Transform?[] spawnedCardEndLocations = [];
    public Transform?[] spawnedCardPreviewLocations = [];
    public CardUILayoutController? cardUIController;
    public Deck? deck;

    public GameObject linkedGameObject => gameObject;
    public SimpleOrientation targetOrientation => orientation;
}
