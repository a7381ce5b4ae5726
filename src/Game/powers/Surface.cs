namespace Ostrevane.SurfaceSystem;

/// <summary>The kind of surface a collider's object is, for the beam's hit effect.</summary>
public class Surface : ScriptBehaviour
{
    public enum ESurfaceType
    {
        DEFAULT = 0,
        ALGAE = 1,
        PsyBlock = 2,
    }

    public ESurfaceType surfaceType = ESurfaceType.DEFAULT;
    /// <summary>Made or destroyed during play: registers itself with the surface system.</summary>
    public bool isDynamicSurface;

    public ESurfaceType SurfaceType => surfaceType;

    protected override void Awake()
    {
        if (isDynamicSurface && GetComponent<Collider>() is { } c) ParticleSystemSurfaceSystem.Instance?.RegisterDynamicSurface(this, c);
    }

    protected override void OnDestroy()
    {
        if (isDynamicSurface && GetComponent<Collider>() is { } c) ParticleSystemSurfaceSystem.Instance?.DeRegisterDynamicSurface(this, c);
    }
}
