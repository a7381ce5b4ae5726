namespace Corvella.GamePlay.Lazers;

/// <summary>Base of the lasers: joins the level's laser list when it starts; hit tests run only while <see cref="checkPhysics"/>.</summary>
public abstract class LaserBase : ScriptBehaviour
{
    public bool checkPhysics;

    protected override void Start()
    {
        Ostrevane.LevelManager.Instance?.AddLevelLasersToCache(this);
    }
}
