/*
 * Passes the slider's value to the live controller; without one, nothing happens.
 */
namespace Ostrevane.Performance.V2;

/// <summary>The debug overlay's render-scale slider.</summary>
public class DynamicResolutionControllerDebugger : ScriptBehaviour
{
    public void SetResolutionScale(float value) => DynamicResolutionController.Instance?.SetResolutionScale(value);
}
