/*
 * Keeps an index into a list of option texts and steps it from arrow clicks or held-selection
 * input. Start wires the arrows to OptionDown and OptionUp, and Update calls the same two methods,
 * adding a sound. Both change m_Value, wrap or clamp it, raise the event and then refresh the
 * label. The other ways of changing the index differ in whether they raise the event, so pick the
 * one that suits the caller.
 */
namespace Ostrevane.UI;

/// <summary>
/// A value picker: a label between two arrow buttons stepping through <see cref="options"/>. While it is the
/// selection, "CardLeft" and "CardRight" step it. Setting <see cref="value"/> always raises <see cref="onValueChanged"/>.
/// </summary>
public class Picker : Selectable
{
    public string nextOption = "event:/SFX/UI/MainMenu/UI_Menu_Setting_Next_On";
    public string prevOption = "event:/SFX/UI/MainMenu/UI_Menu_Setting_Prev_Off";
    [Serialized] bool m_interactable = true;
    [Serialized] Button? m_previousOptionButton;
    [Serialized] Button? m_nextOptionButton;
    [Serialized] Text? m_currentOptionText;
    public bool cycle;
    public List<string> options = new();
    [Serialized] int m_Value;
    public PickerEvent onValueChanged = new();
    [NonSerialized] InputPlayer? controller;

    /// <summary>
    /// OrNull lets the null patterns used throughout the class also skip a button that has been
    /// destroyed.
    /// </summary>
    public Button? previousOptionButton { get => m_previousOptionButton.OrNull(); set => m_previousOptionButton = value; }
    public Button? nextOptionButton { get => m_nextOptionButton.OrNull(); set => m_nextOptionButton = value; }
    public Text? currentOptionText { get => m_currentOptionText.OrNull(); set => m_currentOptionText = value; }

    /// <summary>
    /// The index is stored unchecked, and listeners run before the label is refreshed.
    /// </summary>
    public int value
    {
        get => m_Value;
        set
        {
            m_Value = value;
            onValueChanged.Invoke(m_Value);
            RefreshShownValue();
        }
    }

    /// <summary>Shows an index without raising <see cref="onValueChanged"/> (for relabelling).</summary>
    internal void SetValueWithoutNotify(int index)
    {
        m_Value = index;
        RefreshShownValue();
    }

    /// <summary>
    /// Hides the base property and keeps its own flag, so setting it through a Selectable reference
    /// does not reach the arrows. IsInteractable requires both this flag and the base's answer.
    /// </summary>
    public new bool interactable
    {
        get => m_interactable;
        set
        {
            m_interactable = value;
            if (previousOptionButton is { } p) p.interactable = value;
            if (nextOptionButton is { } n) n.interactable = value;
        }
    }

    public override bool IsInteractable() => m_interactable && base.IsInteractable();

    /// <summary>
    /// No event is raised, and the label keeps its old text because there is no option 0 to show.
    /// AddOptions then shows the new first option.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option; an index outside the options leaves the label as it is.</summary>
    public void RefreshShownValue()
    {
        if (currentOptionText is { } label && m_Value >= 0 && m_Value < options.Count) label.text = options[m_Value];
    }

    /// <summary>
    /// Works on the field, not the property, so listeners get one event with the final index. With
    /// three options at index 0, the step gives -1, which becomes 2 when cycling; otherwise it
    /// returns to 0, hides the left arrow and still raises the event.
    /// </summary>
    public void OptionDown()
    {
        m_Value--;
        // Stepping away from an end brings the opposite arrow back.
        SetArrow(nextOptionButton, true);
        if (m_Value < 0)
        {
            if (cycle) m_Value = options.Count - 1;
            else
            {
                m_Value = 0;
                SetArrow(previousOptionButton, false);
            }
        }
        onValueChanged.Invoke(m_Value);
        RefreshShownValue();
    }

    public void OptionUp()
    {
        m_Value++;
        SetArrow(previousOptionButton, true);
        if (m_Value >= options.Count)
        {
            if (cycle) m_Value = 0;
            else
            {
                // Math.Max keeps the index at 0, not -1, when the list is empty.
                m_Value = Math.Max(0, options.Count - 1);
                SetArrow(nextOptionButton, false);
            }
        }
        onValueChanged.Invoke(m_Value);
        RefreshShownValue();
    }

    /// <summary>Hides the arrow that would step past either end.</summary>
    public void ActiveManager()
    {
        SetArrow(nextOptionButton, m_Value < options.Count - 1);
        SetArrow(previousOptionButton, m_Value > 0);
    }

    static void SetArrow(Button? arrow, bool shown)
    {
        if (arrow is not null && arrow.gameObject.activeSelf != shown) arrow.gameObject.SetActive(shown);
    }

    protected override void OnEnable() => RefreshShownValue();

    protected override void Start()
    {
        controller = Input.Player(0);
        if (previousOptionButton is { } p)
        {
            // Clearing first prevents double steps, but also drops listeners other scripts added
            // before Start.
            p.onClick.RemoveAllListeners();
            p.onClick.AddListener(OptionDown);
        }
        if (nextOptionButton is { } n)
        {
            n.onClick.RemoveAllListeners();
            n.onClick.AddListener(OptionUp);
        }
    }

    protected override void Update()
    {
        // The controller is null until Start has run. GetButtonDown gives one step per press,
        // however long it is held.
        if (controller is null || EventSystem.current?.currentSelectedGameObject != gameObject) return;
        if (controller.GetButtonDown("CardLeft"))
        {
            OptionDown();
            AudioSystem.PlayOneShot(prevOption);
        }
        else if (controller.GetButtonDown("CardRight"))
        {
            OptionUp();
            AudioSystem.PlayOneShot(nextOption);
        }
    }
}
