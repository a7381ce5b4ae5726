namespace Corvella.Skins;

/// <summary>One path of sibling indices from a model's root down to one of its parts, root end first.</summary>
[Serializable]
public class ChildStack
{
    public List<int> stack = new();
}
