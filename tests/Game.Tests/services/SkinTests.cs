/*
 * Drives SkinController against a started game core and checks what reaches the save file. Start
 * optionally stores a record, starts the core, waits for its load and then adds the controller, so
 * the controller finds a loaded record. The tests act through the controller and compare up to
 * three places: the controller itself, the GameSaveData in memory and the text of GameData.dat.
 * Saving goes through a tagged routine, so a test waits for that routine to end before it reads
 * the file.
 */
using Corvella.Skins;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SaveSystem;

namespace Game.Tests;

/// <summary>The skin catalogue: unlocks and equips saved at once, and the equipped skin kept across runs.</summary>
public class SkinTests : GameTest
{
    /// <summary>
    /// Spaces are stripped so that a search such as "SkinHashCode":466832123 matches however the
    /// JSON is spaced.
    /// </summary>
    string SavedGameData => File.ReadAllText(Path.Combine(DataDir, "SAVES", "GameData.dat")).Replace(" ", "");

    (GameManager gm, SkinController skins) Start(GameSaveData? stored = null)
    {
        // The record has to be on disk before the core starts, because the core's own load is what
        // brings it into GameSaveData.
        if (stored is not null) new SaveService().SaveData(GameManager.GameDataFile, stored);
        var gm = Fixture.GameCore().Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        var skins = new GameObject("Skins").AddComponent<SkinController>();
        Frame(2);
        return (gm, skins);
    }

    [Fact]
    public void A_fresh_record_lists_the_first_skin_and_the_catalogue_sorts_by_name_as_text()
    {
        var (gm, skins) = Start();
        Assert.Equal(["Skin1"], gm.GameSaveData.UnlockedSkins);
        Assert.Equal("Skin1", skins.CurrentSkin!.SkinName);
        Assert.Equal(27, skins.availableSkins.Length);
        // Text order compares character by character, so Skin10 and Skin11 come before Skin2.
        Assert.Equal(["Skin1", "Skin10", "Skin11"], skins.availableSkins.Take(3).Select(s => s.SkinName));
        Assert.Equal(["Skin1"], skins.UnlockedSkins.Select(s => s.SkinName));
    }

    [Theory]
    [InlineData(new[] { "Skin4" }, new[] { "Skin1", "Skin4" })]
    [InlineData(new[] { "Skin4", "Skin4" }, new[] { "Skin1", "Skin4" })]
    [InlineData(new[] { "Skin1" }, new[] { "Skin1" })]
    [InlineData(new[] { "Skin12", "Skin3", "Skin12" }, new[] { "Skin1", "Skin12", "Skin3" })]
    public void Unlocking_appends_a_name_once_and_saves_at_once(string[] unlocks, string[] expected)
    {
        var (gm, skins) = Start();
        var catalogue = Resources.LoadAll<SkinDefinition>(SkinController.SkinsFolder);
        var results = unlocks.Select(n => skins.TryUnlockNewSkin(catalogue.Single(s => s.SkinName == n))).ToArray();
        // True is expected at a name's first appearance, and not at all for Skin1, which a fresh
        // record already holds: Skin12, Skin3, Skin12 gives true, true, false.
        Assert.Equal(unlocks.Select((n, i) => n != "Skin1" && Array.IndexOf(unlocks, n) == i), results);
        Assert.Equal(expected, gm.GameSaveData.UnlockedSkins);
        Assert.True(WaitFor(() => Routines.Count(SaveServiceBase.SaveSystemTag) == 0));
        // The quotes are part of the search; without them Skin1 would also be found inside Skin12.
        foreach (var n in expected) Assert.Contains($"\"{n}\"", SavedGameData);
        // the grid order of the unlocked list is the loader's (file number) order
        Assert.Equal(expected.OrderBy(n => int.Parse(n[4..])), skins.UnlockedSkins.Select(s => s.SkinName));
    }

    /// <summary>
    /// The last row's id matches neither of the other unlocked skins, and the controller is
    /// expected to fall back to Skin1.
    /// </summary>
    [Theory]
    [InlineData(-1530062825, "Skin5")]
    [InlineData(466832123, "Skin12")]
    [InlineData(12345, "Skin1")]
    public void The_stored_id_restores_its_skin_from_the_whole_catalogue_after_the_menu_trim(int stored, string equipped)
    {
        var (gm, skins) = Start(new GameSaveData { SkinHashCode = stored, UnlockedSkins = ["Skin1", "Skin5", "Skin12"] });
        Assert.Equal(equipped, skins.CurrentSkin!.SkinName);

        // the menu keeps only the equipped skin; a later load still finds any stored skin
        skins.availableSkins = [skins.availableSkins[0]];
        // The array now holds just its first entry, Skin1 in name order, so Restore can find Skin5
        // only by looking beyond it.
        gm.GameSaveData.SkinHashCode = -1530062825;
        skins.Restore();
        Assert.Equal("Skin5", skins.CurrentSkin!.SkinName);
    }

    [Fact]
    public void Equipping_saves_the_stable_id_and_tells_the_cat()
    {
        var (gm, skins) = Start();
        var told = new List<string>();
        // The listener is added after Start, so the skin equipped at startup is not in the list
        // and exactly one call is expected.
        skins.onSkinUpdate.AddListener(s => told.Add(s.SkinName));
        var skin12 = Resources.LoadAll<SkinDefinition>(SkinController.SkinsFolder).Single(s => s.SkinName == "Skin12");
        skins.SetCurrentSkin(skin12);
        Assert.Equal(["Skin12"], told);
        Assert.Equal(466832123, gm.GameSaveData.SkinHashCode);
        Assert.True(WaitFor(() => Routines.Count(SaveServiceBase.SaveSystemTag) == 0));
        Assert.Contains("\"SkinHashCode\":466832123", SavedGameData);
    }
}
