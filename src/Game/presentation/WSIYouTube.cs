namespace Ostrevane;

/// <summary>Opens a video's watch page in the browser.</summary>
public class WSIYouTube : WorldSpaceInteraction
{
    public const string WatchPage = "https://www.youtube.com/watch";

    /// <summary>The video to open; empty opens nothing.</summary>
    public string videoID = "";

    public override void Trigger()
    {
        if (!string.IsNullOrEmpty(videoID)) Application.OpenURL($"{WatchPage}?v={Uri.EscapeDataString(videoID)}");
    }
}
