namespace Ostrevane;

/// <summary>Objects a toggle pattern shows (<see cref="state"/> true) or hides.</summary>
public class OOTTInformationData
{
    public GameObject[] obejcts = [];
    public bool state;
}
