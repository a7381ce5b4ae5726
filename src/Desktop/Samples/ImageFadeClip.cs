using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Mindpaw.Engine.UI;

namespace Mindpaw.Desktop.Samples;

/// <summary>Sample clip: the bound image's alpha follows the clip's weight (its ease in and out).</summary>
public sealed class ImageFadeClip : ClipAsset<ImageFadeBehaviour> { }

public sealed class ImageFadeBehaviour : PlayableBehaviour
{
    public float maxAlpha = 1f;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Image image) return;
        var c = image.color;
        c.a = maxAlpha * info.weight;
        image.color = c;
    }
}

[TrackBindingType(typeof(Image))]
[TrackClipType(typeof(ImageFadeClip))]
public sealed class ImageFadeTrack : TrackAsset { }
