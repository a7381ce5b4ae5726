namespace Ostrevane.ScriptableEvents;

/// <summary>The animation a level starts its cat in; the clip that starts it calls <see cref="Act"/>, which has nothing to do.</summary>
public class SetInitialAnimtation : ScriptedLevelEventAction
{
    public string[] animationParameter = ["Sleep", "Suprised"];

    public override void Act() { }
}
