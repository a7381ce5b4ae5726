/*
 * Steps an index through a list of texts and shows the option there with its two neighbours. A
 * click reaches SelectUp or SelectDown, which work out the next index, and Step stores it, redraws
 * and raises the event. Enabling goes back to index 0 and redraws without raising the event.
 */
namespace Ostrevane;

/// <summary>A text carousel: the chosen option between its neighbours, stepped by two buttons.</summary>
public class UICaroselSelector : ScriptBehaviour
{
    public Button? selectUpButton;
    public Button? selectDownButton;
    public Text? selectedText;
    public Text? previousText;
    public Text? nextText;
    public bool loop;
    public List<string> options = new();
    [NonSerialized] int selectedOption;
    public CaroselValueChangedEvent onCaroselChanged = new();

    public int SelectedOption => selectedOption;

    protected override void Awake()
    {
        selectUpButton.OrNull()?.onClick.AddListener(SelectUp);
        selectDownButton.OrNull()?.onClick.AddListener(SelectDown);
    }

    protected override void OnEnable()
    {
        selectedOption = 0;
        ShowTexts();
    }

    public void SelectUp()
    {
        int last = options.Count - 1;
        // With three options, index 2 goes to 0 when looping and otherwise stays 2, which Step
        // ignores.
        int next = selectedOption >= last ? (loop ? 0 : selectedOption) : selectedOption + 1;
        Step(next);
    }

    public void SelectDown()
    {
        int last = options.Count - 1;
        int next = selectedOption <= 0 ? (loop ? last : selectedOption) : selectedOption - 1;
        Step(next);
    }

    void Step(int next)
    {
        // An empty list must stop here, since a looping SelectDown then asks for index -1.
        if (next == selectedOption || options.Count == 0) return;
        selectedOption = next;
        ShowTexts();
        onCaroselChanged.Invoke(selectedOption);
    }

    void ShowTexts()
    {
        if (selectedText.Alive()) selectedText.text = Option(selectedOption);
        if (previousText.Alive()) previousText.text = Option(selectedOption - 1);
        if (nextText.Alive()) nextText.text = Option(selectedOption + 1);
    }

    string Option(int i) => i >= 0 && i < options.Count ? options[i] : "";
}
