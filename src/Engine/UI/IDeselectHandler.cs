/*
 * Declares the callback that hands a component a deselection's event data.
 */
namespace Mindpaw.Engine.UI;

public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
