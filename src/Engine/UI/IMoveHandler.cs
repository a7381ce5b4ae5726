/*
 * Declares the callback that hands a component a move's axis data.
 */
namespace Mindpaw.Engine.UI;

public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
