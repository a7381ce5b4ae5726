using Ostrevane.UI;

namespace Ostrevane;

/// <summary>
/// Shows the text of the last clip whose weight is above 0.5, every frame. Between clips the last text stays,
/// except in the menu and the no-interface scene or while skipping is locked, where the label is emptied.
/// </summary>
public class LocalizationTextMixerBehaviour : PlayableBehaviour
{
    public LocalizedText? trackBinding;
    public LocalisationTrackType trackType;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        trackBinding = playerData as LocalizedText;
        LocalizationTextBehaviour? active = null;
        for (int i = 0; i < playable.GetInputCount(); i++)
        {
            if (playable.GetInputWeight(i) > 0.5f && playable.GetInput(i).GetBehaviour<LocalizationTextBehaviour>() is { } clip)
                active = clip;
        }

        if (!trackBinding)
        {
            if (trackType == LocalisationTrackType.CollectableViewerTrack)
            {
                Log.Error("LocalizationTextMixerBehaviour: a collectable viewer subtitle track needs a bound label (argument out of range); no text changes");
                return;
            }
            var binder = LocalizationManager.Instance?.subtitleTrack;
            trackBinding = trackType == LocalisationTrackType.HintBar ? binder.OrNull()?.hintText : binder.OrNull()?.subText;
        }

        if (active is not null)
        {
            SkipUI.Instance?.HideSkipFromTimeline();
            trackBinding.OrNull()?.SetData(active.file, active.key);
            return;
        }
        int scene = SceneController.Instance?.CurrentScene ?? -1;
        if ((scene is SCENE_INDEX_DEFINES.EPILOGUE or SCENE_INDEX_DEFINES.MENU || SkipUI.Instance is { IsLocked: true }) && trackBinding.Alive())
            trackBinding.SetData("", "");
    }

    public override void OnBehaviourPause(Playable playable, FrameData info) => trackBinding.OrNull()?.SetData("", "");

    public override void OnPlayableDestroy(Playable playable) => trackBinding.OrNull()?.SetData("", "");
}
