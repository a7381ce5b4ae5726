namespace CV;

/// <summary>The layout the game runs in.</summary>
public enum SimpleOrientation
{
    Portrait = 0,
    Landscape = 1,
}
