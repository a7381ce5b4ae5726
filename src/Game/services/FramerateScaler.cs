namespace Ostrevane.Performance;

/// <summary>A frame-rate tuning holder: its values are read by nothing; it can only be switched on and off.</summary>
public class FramerateScaler : ScriptBehaviour
{
    public int targetFrameRate = 60, minFrameRate = 30;
    public float checkInterval = 1f;

    public void Activate() => enabled = true;
    public void Deactivate() => enabled = false;
}
