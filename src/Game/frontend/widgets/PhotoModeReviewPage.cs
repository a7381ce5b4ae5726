namespace Ostrevane.UI;

/// <summary>Placed in menu scenes; no behaviour.</summary>
public class PhotoModeReviewPage : ScriptBehaviour { }
