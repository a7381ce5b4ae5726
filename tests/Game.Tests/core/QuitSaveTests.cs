/*
 * Checks what reaches the disk when the window closes. Each test starts a game core, waits until
 * the log reports the game data and achievements as loaded, brings the records or files into some
 * state, then calls EngineRuntime.NotifyQuit and looks into the SAVES folder. There is no waiting
 * between the quit and the look, so whatever the quit saves has to be written before the call
 * returns.
 */
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SaveSystem;

namespace Game.Tests;

/// <summary>Closing the window writes the loaded records at once; never defaults over unread files, nothing after a reset.</summary>
public class QuitSaveTests : GameTest
{
    /// <summary>
    /// Spaces are stripped so the expected text matches however the file is spaced: "Progress": 2
    /// is compared as "Progress":2.
    /// </summary>
    string Saved(string file) => File.ReadAllText(Path.Combine(DataDir, "SAVES", file + ".dat")).Replace(" ", "");

    [Fact]
    public void Closing_in_a_level_keeps_its_finds_unlocks_and_death_counts()
    {
        var gm = Fixture.GameCore().Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data") && Logged.Contains("Loaded Cheevos")));
        gm.GameSaveData.interactableData.Add(new InteractableData { InteractableName = "CG01_04", levelidx = 4 });
        gm.GameSaveData.UnlockedSkins = ["Skin1", "Skin7"];
        gm.AchievementSaveData.ProgressableAchievements = [new() { Achievement = "DEATH_FIRE", Progress = 2 }];
        gm.SettingsSaveData.subtitleSize = 2;

        EngineRuntime.NotifyQuit();

        Assert.Contains("\"CG01_04\"", Saved(GameManager.GameDataFile));
        Assert.Contains("\"Skin7\"", Saved(GameManager.GameDataFile));
        Assert.Contains("\"Progress\":2", Saved(GameManager.AchievementDataFile));
        Assert.Contains("\"subtitleSize\":2", Saved(GameManager.SettingsDataFile));
    }

    [Fact]
    public void A_record_still_loading_is_not_written_over_its_file()
    {
        // Written before the game core starts, so the file holds an achievement that would be lost
        // if the default record set below were saved over it.
        new SaveService().SaveData(GameManager.AchievementDataFile, new AchievementSaveData { UnlockedAchievements = ["ACT_1_COMPLETE"] });
        var gm = Fixture.GameCore().Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data") && Logged.Contains("Loaded Cheevos")));
        gm.AchievementSaveData = GameManager.DefaultAchievementSaveData();
        AccountManager.Current.SignOut();
        AccountManager.Current.SignIn();
        // signed in again: nothing has loaded yet, so the quit writes nothing
        EngineRuntime.NotifyQuit();
        Assert.Contains("ACT_1_COMPLETE", Saved(GameManager.AchievementDataFile));
    }

    [Fact]
    public void Nothing_is_written_after_a_reset_of_the_save_files()
    {
        var gm = Fixture.GameCore().Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data") && Logged.Contains("Loaded Cheevos")));
        gm.saveService!.ResetData();
        // The reset runs as a tagged routine; quitting before it ends would test a half-done
        // reset.
        Assert.True(WaitFor(() => Routines.Count(SaveServiceBase.ResetTag) == 0));
        EngineRuntime.NotifyQuit();
        // GetFiles throws when the folder is missing, so the reset has to empty SAVES but leave
        // the folder itself.
        Assert.Empty(Directory.GetFiles(Path.Combine(DataDir, "SAVES")));
    }
}
