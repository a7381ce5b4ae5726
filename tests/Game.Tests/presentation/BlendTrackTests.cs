/*
 * Checks how timeline tracks mix weighted clips with the bound component's own values, and that
 * stopping the director brings those values back. Blend builds a director whose clips reach their
 * given weights at 1 s, and At moves a director to a time and evaluates it by hand. The tests play
 * and then pause the director first, so that its time changes through At and not with a running
 * clock.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Mindpaw.Engine.UI;

namespace Game.Tests;

public class BlendTrackTests : GameTest
{
    /// <summary>Clips that each weigh <c>weight</c> at 1 s (ease-in from their start), bound to <paramref name="target"/>.</summary>
    static PlayableDirector Blend(TrackAsset track, GameObject target, params (PlayableAsset clip, double weight)[] clips) =>
        TimelineFixture.Director(clips.Select(c => new TimelineClip { asset = c.clip, start = 1 - c.weight, duration = 2, easeIn = 1 }), target, track);

    static void At(PlayableDirector d, double time)
    {
        d.time = time;
        d.Evaluate();
    }

    /// <summary>
    /// The clip weights add up to 0.6, so the remaining 0.4 goes to the group's own alpha: 0.3 × 1
    /// + 0.3 × 0 + 0.4 × 0.5 = 0.5.
    /// </summary>
    [Fact]
    public void Two_opacity_clips_blend_over_the_groups_own_opacity_and_the_end_restores_it()
    {
        var group = new GameObject("Group").AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var d = Blend(new CanvasGroupAlphaTrack(), group.gameObject,
            (new CanvasGroupAlphaClip { template = new() { alpha = 1f } }, 0.3), (new CanvasGroupAlphaClip { template = new() { alpha = 0f } }, 0.3));
        d.Play();
        d.Pause();
        At(d, 1);
        Assert.Equal(0.3f + 0.4f * 0.5f, group.alpha, 4);
        d.Stop();
        Assert.Equal(0.5f, group.alpha);
    }

    /// <summary>
    /// Text can't be mixed, so the clip's string shows even at a weight of 0.2. Size and colour are
    /// mixed with the label's own: 10 × 0.8 + 20 × 0.2 = 12, and red goes from 0 to 0.2.
    /// </summary>
    [Fact]
    public void A_single_text_clip_fading_in_shows_its_text_at_once_and_blends_colour_and_size()
    {
        var label = new GameObject("Label").AddComponent<Text>();
        label.text = "own";
        label.fontSize = 10;
        label.color = new Color(0f, 0f, 0f, 1f);
        var d = Blend(new TMPTextSwitcherTrack(), label.gameObject,
            (new TMPTextSwitcherClip { template = new() { text = "clip", fontSize = 20, color = new Color(1f, 1f, 1f, 1f) } }, 0.2));
        d.Play();
        d.Pause();
        At(d, 1);
        Assert.Equal("clip", label.text);
        Assert.Equal(12f, label.fontSize);
        Assert.Equal(0.2f, label.color.r, 4);
        d.Stop();
        Assert.Equal(("own", 10f), (label.text, label.fontSize));
    }

    /// <summary>
    /// At equal weights of 0.5 the tie goes to the first clip, for the text and for the alignment
    /// alike.
    /// </summary>
    [Fact]
    public void Of_two_equal_text_clips_the_earlier_one_shows_and_a_plain_text_between_clips_shows_its_own()
    {
        var label = new GameObject("Label").AddComponent<Text>();
        var d = Blend(new TMPTextSwitcherTrack(), label.gameObject,
            (new TMPTextSwitcherClip { template = new() { text = "first", alignmentOptions = TextAlignment.Left } }, 0.5),
            (new TMPTextSwitcherClip { template = new() { text = "second", alignmentOptions = TextAlignment.Right } }, 0.5));
        d.Play();
        d.Pause();
        At(d, 1);
        Assert.Equal(("first", TextAlignment.Left), (label.text, label.alignment));

        var plain = new GameObject("Plain").AddComponent<Text>();
        plain.text = "own";
        var p = TimelineFixture.Director([new TimelineClip { asset = new SubtitleControlClip { template = new() { text = "said" } }, start = 0, duration = 1 },
            new TimelineClip { asset = new SubtitleControlClip { template = new() { text = "later" } }, start = 2, duration = 1 }], plain.gameObject, new SubtitleControlTrack());
        p.Play();
        p.Pause();
        At(p, 0.5);
        Assert.Equal("said", plain.text);
        // 1.5 s lies in the gap between the clips (0 to 1 and 2 to 3), where no clip has a say and
        // the label's own text must return.
        At(p, 1.5);
        Assert.Equal("own", plain.text);
    }
}
