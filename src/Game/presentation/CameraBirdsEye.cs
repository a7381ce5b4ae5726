/// <summary>Marks a top-down camera point; no behaviour.</summary>
public class CameraBirdsEye : Mindpaw.Engine.ScriptBehaviour
{
    public Mindpaw.Engine.Camera? cam;
    public bool flag;
    public System.Numerics.Vector3 cachedPosition;
    public System.Numerics.Quaternion cachedRotation = System.Numerics.Quaternion.Identity;
}
