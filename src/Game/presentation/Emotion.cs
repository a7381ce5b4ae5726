namespace Corvella.Emotions;

/// <summary>A face's expression: a cell of the face atlas, or <see cref="Null"/> to keep the current cell.</summary>
public enum Emotion
{
    Neutral = 0, Happy = 1, Sad = 2, Shocked = 3, Goofy1 = 4, Goofy2 = 5, Off = 6, Filled = 7,
    OpenHappy = 8, Elated = 9, Upset = 10, Cross = 11, HappyAlt = 12, Wink = 13, Mischevious = 14, Scared = 15,
    ArrowLeft = 16, ArrowRight = 17, ArrowDown = 18, ArrowUp = 19, Null = 20,
}
