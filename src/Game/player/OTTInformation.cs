namespace Ostrevane;

/// <summary>The toggle pattern of one turn.</summary>
public class OTTInformation
{
    public OOTTInformationData[] data = [];
}
