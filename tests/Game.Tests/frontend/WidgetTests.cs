using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane._GameAssets.Scripts.UI.NewUI;
using Ostrevane.UI;

namespace Game.Tests.frontend;

public class WidgetTests : GameTest
{
    readonly ScriptedInputSource keys = new();
    readonly EventSystem events;

    public WidgetTests()
    {
        Input.source = keys;
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    static GameObject Ui(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    (Picker picker, Button left, Button right, Text label, List<int> raised) MakePicker(bool cycle, params string[] options)
    {
        var go = Ui("Picker");
        go.SetActive(false);
        var picker = go.AddComponent<Picker>();
        picker.navigation = new Navigation { mode = Navigation.Mode.None };
        var left = Ui("Left", go.transform).AddComponent<Button>();
        var right = Ui("Right", go.transform).AddComponent<Button>();
        var label = Ui("Label", go.transform).AddComponent<Text>();
        picker.previousOptionButton = left;
        picker.nextOptionButton = right;
        picker.currentOptionText = label;
        picker.cycle = cycle;
        picker.options.AddRange(options);
        var raised = new List<int>();
        picker.onValueChanged.AddListener(raised.Add);
        go.SetActive(true);
        Frame();
        return (picker, left, right, label, raised);
    }

    void Tap(KeyCode key)
    {
        keys.KeyDown(key);
        Frame();
        keys.KeyUp(key);
        Frame();
    }

    [Theory]
    [InlineData(false, 0, KeyCode.LeftArrow, 0, "A")]
    [InlineData(true, 0, KeyCode.LeftArrow, 2, "C")]
    [InlineData(false, 2, KeyCode.RightArrow, 2, "C")]
    [InlineData(true, 2, KeyCode.RightArrow, 0, "A")]
    [InlineData(false, 1, KeyCode.RightArrow, 2, "C")]
    public void A_selected_picker_steps_once_per_press_and_raises_its_event_even_at_an_end(bool cycle, int from, KeyCode key, int expected, string label)
    {
        var p = MakePicker(cycle, "A", "B", "C");
        p.picker.value = from;
        events.SetSelectedGameObject(p.picker.gameObject);
        p.raised.Clear();

        Tap(key);

        Assert.Equal([expected], p.raised);
        Assert.Equal((expected, label), (p.picker.value, p.label.text));
        bool stoppedAtEnd = !cycle && from == expected;
        var arrow = key == KeyCode.LeftArrow ? p.left : p.right;
        Assert.Equal(!stoppedAtEnd, arrow.gameObject.activeSelf);
    }

    [Fact]
    public void A_picker_set_out_of_range_raises_the_index_and_keeps_its_label_and_unselected_ignores_keys()
    {
        var p = MakePicker(false, "A", "B");
        p.picker.value = 1;
        p.picker.value = -1;
        Assert.Equal([1, -1], p.raised);
        Assert.Equal("B", p.label.text);

        p.picker.value = 0;
        p.raised.Clear();
        Tap(KeyCode.RightArrow);
        Assert.Empty(p.raised);

        p.right.onClick.Invoke();
        Assert.Equal([1], p.raised);
        p.picker.interactable = false;
        Assert.False(p.left.interactable || p.right.interactable);
    }

    [Fact]
    public void Slider_and_toggle_answer_left_and_right_only_while_selected_and_the_event_system_adds_no_step()
    {
        var slider = Ui("Slider").AddComponent<CustomSlider>();
        slider.value = 0.5f;
        var toggle = Ui("Toggle").AddComponent<CustomToggle>();
        Frame();

        events.SetSelectedGameObject(slider.gameObject);
        Tap(KeyCode.RightArrow);
        Assert.Equal(0.51f, slider.value, 4);
        keys.KeyDown(KeyCode.LeftArrow);
        Frame(10);
        keys.KeyUp(KeyCode.LeftArrow);
        Frame();
        Assert.Equal(0.41f, slider.value, 4);

        events.SetSelectedGameObject(toggle.gameObject);
        Tap(KeyCode.LeftArrow);
        Assert.True(toggle.isOn);
        Tap(KeyCode.RightArrow);
        Assert.False(toggle.isOn);
        Assert.Equal(0.41f, slider.value, 4);
    }

    static AnimateCanvasGroupOnEnable Fader(float alpha)
    {
        var go = Ui("Group");
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        var anim = go.AddComponent<AnimateCanvasGroupOnEnable>();
        anim.enabled = false;
        anim.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        go.SetActive(true);
        group.alpha = alpha;
        return anim;
    }

    [Fact]
    public void A_group_reversed_halfway_runs_back_from_where_it_is_and_switches_itself_off()
    {
        var anim = Fader(0f);
        anim.Animate();
        Frame(30);
        float half = anim.canvasGroup!.alpha;
        Assert.InRange(half, 0.45f, 0.55f);

        anim.AnimateReversed();
        Frame();
        Assert.InRange(anim.canvasGroup.alpha, half - 0.05f, half);
        Assert.True(anim.Animating);
        Frame(40);
        Assert.Equal(0f, anim.canvasGroup.alpha);
        Assert.False(anim.enabled || anim.Animating || anim.reversed);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_group_already_at_its_end_does_not_start(float alpha, bool forward)
    {
        var anim = Fader(alpha);
        if (forward) anim.Animate(); else anim.AnimateReversed();
        Assert.False(anim.enabled);
        Frame(5);
        Assert.Equal(alpha, anim.canvasGroup!.alpha);
    }

    [Theory]
    [InlineData(true, 2, 0, "A", "", "B")]
    [InlineData(false, 2, 2, "C", "B", "")]
    [InlineData(true, 0, 1, "B", "A", "C")]
    public void The_carousel_steps_up_wrapping_only_with_loop_and_its_neighbour_texts_never_wrap(bool loop, int ups, int expected, string sel, string prev, string next)
    {
        var go = Ui("Carousel");
        go.SetActive(false);
        var c = go.AddComponent<UICaroselSelector>();
        c.selectedText = Ui("S", go.transform).AddComponent<Text>();
        c.previousText = Ui("P", go.transform).AddComponent<Text>();
        c.nextText = Ui("N", go.transform).AddComponent<Text>();
        c.loop = loop;
        c.options.AddRange(["A", "B", "C"]);
        go.SetActive(true);
        var raised = new List<int>();
        c.onCaroselChanged.AddListener(raised.Add);

        for (int i = 0; i < ups; i++) c.SelectUp();
        c.SelectUp();

        Assert.Equal(expected, c.SelectedOption);
        Assert.Equal((sel, prev, next), (c.selectedText.text, c.previousText.text, c.nextText.text));
        Assert.Equal(loop || ups < 2 ? ups + 1 : 2, raised.Count);
    }

    [Fact]
    public void The_selection_bar_slides_to_the_selected_control_and_the_pause_menu_learns_which()
    {
        var root = Ui("Pause");
        var menu = root.AddComponent<PauseMenu>();
        var bar = Ui("Bar", root.transform).GetComponent<RectTransform>()!;
        bar.transform.position = new Vector3(10, 100, 0);
        var buttons = new List<Button>();
        for (int i = 0; i < 3; i++)
        {
            var b = Ui("B" + i, root.transform);
            b.transform.position = new Vector3(50, 300 - 100 * i, 0);
            buttons.Add(b.AddComponent<Button>());
            b.AddComponent<MoveToThisSelectable>().target = bar;
        }
        menu.pauseButtons = buttons;
        root.SetActive(true);
        Frame();
        events.SetSelectedGameObject(null);
        events.SetSelectedGameObject(buttons[0].gameObject);
        Frame(5);
        Assert.Equal(0, menu.current);
        Assert.InRange(bar.transform.position.Y, 100.5f, 299.5f);
        Frame(20);
        Assert.Equal(new Vector3(10, 300, 0), bar.transform.position);

        events.SetSelectedGameObject(buttons[2].gameObject);
        Frame(20);
        Assert.Equal((2, new Vector3(10, 100, 0)), (menu.current, bar.transform.position));
    }

    [Fact]
    public void An_object_fade_shows_its_target_and_Disable_fades_it_out_and_switches_it_off()
    {
        var go = Ui("Prompt");
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        var fade = go.AddComponent<UIFadeGameObject>();
        fade.duration = 0.5f;
        go.SetActive(true);
        Assert.Equal(0f, group.alpha);
        Frame(40);
        Assert.Equal(1f, group.alpha);

        fade.Disable();
        Frame(15);
        Assert.InRange(group.alpha, 0.3f, 0.7f);
        Assert.True(go.activeSelf);
        Frame(30);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_routine_waiting_for_the_rewind_prompt_goes_on_once_the_prompt_has_slid_in()
    {
        var prompt = Ui("Prompt").GetComponent<RectTransform>()!;
        var notes = new GameObject("Notes").AddComponent<Corvella.RewindStackNotifications>();
        notes.toastNotification = prompt;
        Frame(3);
        notes.Toast();
        bool done = false;
        Routines.Run(WaitThen());
        Frame(30);
        Assert.True(notes.isToasting);
        Assert.False(done);
        Frame(40);
        Assert.True(done);
        Assert.False(notes.isToasting);

        System.Collections.IEnumerator WaitThen()
        {
            yield return new WaitForNotificationToFinish(notes);
            done = true;
        }
    }
}
