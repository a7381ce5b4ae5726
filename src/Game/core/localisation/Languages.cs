namespace Ostrevane;

/// <summary>The languages of the text table, in its column order.</summary>
public enum Languages
{
    English = 0,
    Italian = 1,
    Spanish = 2,
    German = 3,
    French = 4,
    Portuguese = 5,
}
