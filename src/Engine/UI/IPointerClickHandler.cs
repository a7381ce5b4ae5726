namespace Mindpaw.Engine.UI;

/// <summary>Sent when the press and the release land on the same handler.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
