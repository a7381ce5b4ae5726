/// <summary>A level's fixed dealing order and the pointer to the next card to draw.</summary>
public class PresetStack : ScriptBehaviour
{
    /// <summary>Every card of the level, in dealing order; never shuffled.</summary>
    public CardDefinition?[] randomisedStack = [];
    /// <summary>Index of the next card to draw. Every draw adds one, also past the end; an undo of a play puts it back.</summary>
    public int currentCardPointer;
}
