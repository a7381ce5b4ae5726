using Ostrevane;
using Mindpaw.Engine;

namespace Mindpaw.Desktop.Samples;

/// <summary>Drives the settings sample: shows the toast line a moment after the scene starts, as a settings change would.</summary>
public sealed class ToastSampleDriver : ScriptBehaviour
{
    public OptionsToastTooltip? toast;
    public string message = "Settings saved";
    public float delay = 1f;

    protected override void Start() => StartRoutine(Show());

    System.Collections.IEnumerator Show()
    {
        yield return Wait.Seconds(delay);
        toast?.Toast(message, 0f);
    }
}
