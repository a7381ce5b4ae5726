/*
 * Checks how an Animation component plays a clip: wrap modes past the end, material curves, Stop,
 * and lookup by name. Each test gets its rig from Door with a clip from Rise. Step moves time on
 * in frames of 0.125 s, so the expected values follow from frame counts and the straight-line
 * curves.
 */
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class AnimationClipTests : EngineTest
{
    static void Step(int frames = 1) => EngineRuntime.StepFrames(frames, 0.125f);

    /// <summary>A door that rises from 0 to 1 over a second and fades its material out.</summary>
    static AnimationClip Rise(string name = "Rise")
    {
        var c = DataAsset.Create<AnimationClip>();
        c.name = name;
        c.curves.Add(new ClipCurve { path = "Panel", property = "localPosition.y", curve = AnimationCurve.Linear(0, 0, 1, 1) });
        c.curves.Add(new ClipCurve { path = "Panel", property = "material._Alpha", curve = AnimationCurve.Linear(0, 1, 1, 0) });
        c.curves.Add(new ClipCurve { path = "Panel", property = "material._Color.g", curve = AnimationCurve.Linear(0, 1, 1, 0) });
        return c;
    }

    static (Animation animation, Transform panel, Renderer renderer) Door(AnimationClip clip, bool autoPlay = false)
    {
        var root = new GameObject("Door");
        // Built while inactive, so the Animation first becomes active with its clip and
        // playAutomatically already set.
        root.SetActive(false);
        var panel = GameObject.CreatePrimitive(PrimitiveType.Cube, "Panel");
        panel.transform.SetParent(root.transform, false);
        var r = panel.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material { color = new Color(1, 1, 1, 1) };
        var a = root.AddComponent<Animation>();
        a.clip = clip;
        a.clips.Add(clip);
        a.playAutomatically = autoPlay;
        root.SetActive(true);
        return (a, panel.transform, r);
    }

    /// <summary>
    /// The height equals the clip time, so 1.25 s gives 1.25 - 1 = 0.25 for Loop and 2 - 1.25 =
    /// 0.75 for PingPong. Once and ClampForever both rest at 1; only the playing flag tells them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1f, false)]
    [InlineData(WrapMode.Loop, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 0.75f, true)]
    [InlineData(WrapMode.ClampForever, 1f, true)]
    public void WrapModeDecidesThePoseAndPlayingPastTheEnd(WrapMode wrap, float height, bool playing)
    {
        var (a, panel, _) = Door(Rise());
        a.wrapMode = wrap;
        Assert.True(a.Play("Rise"));
        Step(10); // 1.25 s of a 1 s clip
        Assert.Equal(height, panel.localPosition.Y, 4);
        Assert.Equal(playing, a.isPlaying);
        Assert.Equal(playing, a.IsPlaying("Rise"));
    }

    [Fact]
    public void ClipAnimatesMaterialValuesAndStopKeepsThePose()
    {
        var (a, panel, r) = Door(Rise(), autoPlay: true);
        Assert.True(a.isPlaying);
        Step(4);
        Assert.Equal(0.5f, r.material!.GetFloat("_Alpha"), 4);
        Assert.Equal(0.5f, r.material!.color.g, 4);
        // Red has no curve, so it must keep its value while green changes.
        Assert.Equal(1f, r.material!.color.r);
        a.Stop();
        // Another 0.5 s would bring the panel to 1 if Stop did not hold it.
        Step(4);
        Assert.False(a.isPlaying);
        Assert.Equal(0.5f, panel.localPosition.Y, 4);
    }

    [Fact]
    public void UnknownClipNameIsLoggedAndPlaysNothing()
    {
        var lines = new List<string>();
        Log.LineLogged += (_, line) => lines.Add(line);
        var (a, _, _) = Door(Rise());
        // The clip's own name is Other; Play has to find it by the name given to AddClip.
        a.AddClip(Rise("Other"), "Open");
        Assert.False(a.Play("Close"));
        Assert.False(a.isPlaying);
        Assert.Contains(lines, l => l.Contains("'Close'"));
        Assert.True(a.Play("Open"));
        Assert.True(a.IsPlaying("Open"));
    }
}
