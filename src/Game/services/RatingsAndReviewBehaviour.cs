namespace Ostrevane.RatingsAndReviews;

/// <summary>The rating popup's two answers; the progress record keeps the choice until its next save.</summary>
public class RatingsAndReviewBehaviour : ScriptBehaviour
{
    /// <summary>Keeps the popup enabled and opens the store page named by the service settings (empty: nothing).</summary>
    public void Show()
    {
        if (GameManager.Instance is { } gm) gm.GameSaveData.popupDisabled = false;
        GameServices.Current.OpenStorePage(ServiceSettings.Current.storeAddress);
    }

    public void DontAskAgain()
    {
        if (GameManager.Instance is { } gm) gm.GameSaveData.popupDisabled = true;
    }
}
