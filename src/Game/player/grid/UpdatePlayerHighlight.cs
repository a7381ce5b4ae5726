namespace Corvella;

/// <summary>Keeps the cat's floor highlight under it every frame (added by a platform the cat rides).</summary>
public class UpdatePlayerHighlight : ScriptBehaviour
{
    protected override void Update() => Player.Instance?.UpdateHighlightPosition();
}
