namespace Ostrevane;

/// <summary>A card component base with empty preview hooks; nothing derives from it.</summary>
public class CardBase : ScriptBehaviour
{
    public virtual void SetCardPreview() { }

    public virtual void HideCardPreview(bool hidePlayerGridPreview) { }
}
