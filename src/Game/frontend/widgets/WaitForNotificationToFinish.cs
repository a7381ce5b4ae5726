/*
 * Holds a routine while the given notification object reports that it is toasting; with none alive
 * the wait ends at once.
 */
using Corvella;

namespace Ostrevane.UI;

/// <summary>Waits while the rewind prompt is still showing.</summary>
public class WaitForNotificationToFinish : WaitBeforeGameCompleteSceneTransition
{
    public RewindStackNotifications? stackNotificaiton;

    public WaitForNotificationToFinish(RewindStackNotifications? notification) => stackNotificaiton = notification;

    protected override bool waitInternal => stackNotificaiton.Alive() && stackNotificaiton.isToasting;
}
