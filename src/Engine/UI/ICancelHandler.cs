/*
 * Implemented by components that EventSystem notifies when cancel is pressed.
 */
namespace Mindpaw.Engine.UI;

public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }
