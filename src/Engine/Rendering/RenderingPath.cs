namespace Mindpaw.Engine;

/// <summary>How a camera lights its image; this renderer draws forward only.</summary>
public enum RenderingPath { Forward, Deferred }
