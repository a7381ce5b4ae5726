namespace Mindpaw.Engine.UI;

/// <summary>Clips the graphics below it to its rectangle, for drawing and for the pointer.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : UIBehaviour { }
