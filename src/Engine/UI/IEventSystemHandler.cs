namespace Mindpaw.Engine.UI;

/// <summary>Base of the UI event handler interfaces; the event system calls every enabled component of an object that implements one.</summary>
public interface IEventSystemHandler { }
