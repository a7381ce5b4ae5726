/*
 * Holds game progress; the initialisers are also the load defaults, kept for missing keys and
 * restored over null lists.
 */
namespace Ostrevane.SaveSystem;

/// <summary>The progress record ("GameData").</summary>
[Serializable]
public class GameSaveData : SaveData
{
    public LevelData[] levelData = [];
    public List<InteractableData> interactableData = new();
    public string[] UnlockedSkins = ["Skin1"];
    public bool TutorialPlayed;
    public int SkinHashCode;
    public bool popupDisabled;
    public int PreviouslyPlayedLevel = -1;
}
