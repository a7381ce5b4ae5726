/*
 * Static state outlives a level, so each class with some offers its own ResetStatics and a few
 * plain flags are written here directly. A new static that must not leak from one test into the
 * next needs a line in this list.
 */
using Corvella.PsyPowers;
using Ostrevane.Performance;

namespace Ostrevane;

/// <summary>Resets the game's static state (flags, service singletons) along with the engine, between tests.</summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        RewindStack.ResetStatics();
        AccountManager.ResetStatics();
        AnalyticsManager.ResetStatics();
        PerformanceManager.ResetStatics();
        PsyBarier.ResetStatics();
        Corvella.PlayerTileConnector.ResetStatics();
        GameManager.ResetStatics();
        LevelGoal.ResetStatics();
        PauseMenu.IsPaused = false;
        UI.PopupUI.ResetStatics();
        Corvella.Collectable.SheetMusicCollectable.Visible = false;
        // An empty queue is the resting state, so this flag goes back to true, not false.
        Corvella.Timeline.QueueTimelineForPlayback.TimelineQueueEmpty = true;
    }
}
