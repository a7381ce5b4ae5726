namespace Mindpaw.Engine.UI;

/// <summary>Where a text sits in its rectangle (lines are aligned left, centred or right).</summary>
public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
