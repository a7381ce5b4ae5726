/// <summary>Size of a card face: three by three cells, or five by five.</summary>
public enum EGridType
{
    Three = 0,
    Five = 1,
}
