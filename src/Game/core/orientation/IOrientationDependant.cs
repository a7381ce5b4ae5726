namespace CV;

/// <summary>An element kept in a portrait and a landscape copy; the controller shows the copy of the current layout.</summary>
public interface IOrientationDependant
{
    GameObject linkedGameObject { get; }
    SimpleOrientation targetOrientation { get; }
}
