/*
 * Plays real levels with a scripted pointer: a click on a pick-up opens the viewer, records the
 * find in the game save and raises the tracker's count, and Escape closes the viewer again. The
 * first test follows one item through a second click, a level reload, a save and a restart. The
 * second goes through the pick-ups of later levels in turn. EnterPlayable has to come before any
 * click, and the pick-ups must be looked up again after each load.
 */
using Corvella.CardSystem;
using Corvella.Collectable;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SaveSystem;

namespace Game.Tests;

/// <summary>A pick-up tapped in a real level: the find, the viewer, the tracker, the save and a restart.</summary>
public class CollectableFindTests : GameTest
{
    const int ActOneLevelOne = 4;

    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    /// <summary>
    /// Ordinal order by name makes index 0 the same item after a reload, which the first test
    /// relies on.
    /// </summary>
    static CollecableBehaviour[] PickUps() =>
        EngineObject.FindObjectsByType<CollecableBehaviour>().OrderBy(p => p.m_target!.collectableName, StringComparer.Ordinal).ToArray();

    /// <summary>Clicks the pick-up where the level's camera shows it.</summary>
    static void Click(ScriptedInputSource pointer, CollecableBehaviour pickUp)
    {
        var cam = CameraController.Instance!.targetCamera!;
        var at = cam.WorldToScreenPoint(pickUp.transform.position);
        // The pointer is moved two frames ahead of the click, and three more frames pass
        // afterwards so that callers can assert the outcome straight away.
        pointer.MouseMove(at.X, at.Y);
        Frame(2);
        pointer.MouseClick();
        Frame(3);
    }

    /// <summary>Enters the level and waits out its opening cut-scene, during which world taps do nothing.</summary>
    static CardManager EnterPlayable(SceneController loader, int level)
    {
        var hand = LevelsTests.Enter(loader, level);
        Assert.True(StepUntil(() => !CutScenes.InitialPlaying, 30f));
        return hand;
    }

    /// <summary>
    /// Resets the engine and then points it at the earlier data folder, so the next boot reads the
    /// files the previous run saved.
    /// </summary>
    static void Reboot(string dataDir)
    {
        EngineRuntime.Reset();
        Application.persistentDataPath = dataDir;
    }

    [Fact]
    public void A_find_is_recorded_shown_counted_once_and_survives_a_save_and_a_restart()
    {
        var loader = LevelsTests.Boot();
        var hand = EnterPlayable(loader, ActOneLevelOne);
        var pointer = new ScriptedInputSource();
        Input.source = pointer;
        var gm = GameManager.Instance!;
        var viewer = CollectableViewer.Instance!;
        var first = PickUps()[0];
        string name = first.m_target!.collectableName;

        Click(pointer, first);
        Assert.True(viewer.systemActive);
        Assert.Single(gm.GameSaveData.interactableData, f => f.InteractableName == name);
        Assert.Equal(ActOneLevelOne, gm.GameSaveData.interactableData.Single(f => f.InteractableName == name).levelidx);
        var tracker = EngineObject.FindFirstObjectByType<InteractableTracker>()!;
        // The level holds two collectables; the same pair must show in the viewer as 1/2.
        Assert.Equal((1, 2), (tracker.CurrentCollectedForScene, tracker.TotalCollectablesInScene));
        // The hand is locked while the viewer is open and must be free again after Escape.
        Assert.True(hand.Locked);
        Assert.Contains("1/2", viewer.textChildren[3].text);
        Assert.False(string.IsNullOrWhiteSpace(viewer.textChildren[1].text));
        Assert.NotNull(viewer.spawnedObject);

        // one Escape closes the viewer and does not also pause
        pointer.KeyTap(KeyCode.Escape);
        Frame(3);
        Assert.False(viewer.systemActive);
        Assert.False(PauseMenu.IsPaused);
        Assert.False(hand.Locked);
        Assert.Null(viewer.spawnedObject);

        // the same pick-up does nothing a second time in this load
        Click(pointer, first);
        Assert.False(viewer.systemActive);
        Assert.Single(gm.GameSaveData.interactableData, f => f.InteractableName == name);

        // a reload counts afresh; the pick-up opens again without a second entry
        gm.ResetLevel();
        // Waits for the reload to begin; entering straight away could find the old level still in
        // place.
        Assert.True(StepUntil(() => loader.Loading, 5f));
        EnterPlayable(loader, ActOneLevelOne);
        // This is the tracker fetched before the reload, so it has to outlive the level scene and
        // start its count again at zero.
        Assert.Equal((0, 2), (tracker.CurrentCollectedForScene, tracker.TotalCollectablesInScene));
        // The earlier reference belongs to the unloaded level, so the pick-up is looked up again.
        Click(pointer, PickUps()[0]);
        Assert.True(viewer.systemActive);
        Assert.Single(gm.GameSaveData.interactableData, f => f.InteractableName == name);
        Assert.Equal(1, tracker.CurrentCollectedForScene);
        pointer.KeyTap(KeyCode.Escape);
        Frame(3);

        // closing the window writes the record at once; the next run reads the find back
        gm.SaveRecordsNow();
        Reboot(DataDir);
        LevelsTests.Boot();
        var again = GameManager.Instance!;
        // Saved data arrives some frames after boot, and until then the list is empty.
        Assert.True(WaitFor(() => again.GameSaveData.interactableData.Count > 0));
        Assert.Single(again.GameSaveData.interactableData, f => f.InteractableName == name);
        // Group numbers start at 1 and the list at 0, so a CG01 item is found at index 0.
        var group = CollectableViewer.groups[Collectable.GroupNumber(name)!.Value - 1];
        Assert.Equal(1, group.CountFound(again.GameSaveData.interactableData));
    }

    [Theory]
    [InlineData(23)]
    [InlineData(41)]
    [InlineData(60)]
    public void Each_pick_up_of_a_later_act_s_level_opens_the_viewer_and_counts_in_turn(int level)
    {
        var loader = LevelsTests.Boot();
        EnterPlayable(loader, level);
        var pointer = new ScriptedInputSource();
        Input.source = pointer;
        var gm = GameManager.Instance!;
        var viewer = CollectableViewer.Instance!;
        var pickUps = PickUps();
        // With fewer than two pick-ups, the rising count below would not be tested.
        Assert.True(pickUps.Length >= 2, $"build index {level} has {pickUps.Length} pick-ups");
        for (int i = 0; i < pickUps.Length; i++)
        {
            Click(pointer, pickUps[i]);
            Assert.True(viewer.systemActive, $"{pickUps[i].m_target!.collectableName} did not open the viewer");
            // The leading space keeps the match exact: " 1/3" does not match a line ending in
            // "11/3".
            Assert.EndsWith($" {i + 1}/{pickUps.Length}", viewer.textChildren[3].text);
            Assert.Contains(gm.GameSaveData.interactableData, f => f.InteractableName == pickUps[i].m_target!.collectableName && f.levelidx == level);
            // World taps are switched off while the viewer is open, so it must close before the
            // next pick-up can be clicked.
            pointer.KeyTap(KeyCode.Escape);
            Frame(3);
            Assert.False(viewer.systemActive);
        }
    }
}

