namespace Ostrevane;

/// <summary>A serialisable event carrying one 3D vector.</summary>
public class Vector3Event : EngineEvent<Vector3>
{
}
