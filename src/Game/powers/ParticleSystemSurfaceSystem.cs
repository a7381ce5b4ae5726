/*
 * Keeps one set of hit effects per laser and plays the one that matches the surface its beam
 * strikes. Awake turns the authored list into a lookup by kind, and Start indexes the scene's
 * surfaces by collider id. PhysicsLaser then calls ValidateObject on each hit, and DisablePrevious
 * on a miss or when it is disabled. Between those calls a laser's LaserHitFrameDef remembers the
 * last struck object and kind, so a beam resting on one object only moves its effect.
 */
namespace Ostrevane.SurfaceSystem;

/// <summary>
/// Shows each laser's hit effect where its beam ends, chosen by the struck surface's kind. Every laser gets its
/// own instance of each authored effect on its first hit; they are stopped, moved and replayed, never made per hit.
/// </summary>
public class ParticleSystemSurfaceSystem : ScriptBehaviour
{
    static ParticleSystemSurfaceSystem? instance;
    static ParticleSystemSurfaceSystem() => EngineSystems.OnReset(nameof(ParticleSystemSurfaceSystem), () => instance = null);

    public List<ParticleSurfaceDefinition> effects = new();

    [NonSerialized] public readonly Dictionary<Surface.ESurfaceType, ParticleSystem> Effects = new();
    [NonSerialized] public readonly Dictionary<GameObject, LaserHitFrameDef> currentEffects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the collider's instance id, not the surface's. A value may be a destroyed surface,
    /// which FindSurface checks for.
    /// </summary>
    [NonSerialized] public readonly Dictionary<int, Surface> cachedSurfaces = new();

    public static ParticleSystemSurfaceSystem? Instance => instance.OrNull();

    protected override void Awake()
    {
        instance = this;
        Effects.Clear();
        // The first entry for a kind wins; later duplicates and entries without particles are
        // skipped.
        foreach (var e in effects)
            if (e?.Particles is { } p && !Effects.ContainsKey(e.SurfaceType)) Effects.Add(e.SurfaceType, p);
    }

    protected override void Start()
    {
        // Inactive objects are included, so a surface switched on later is already indexed. TryAdd
        // keeps an entry that was registered before this ran.
        foreach (var s in FindObjectsByType<Surface>(FindObjectsInactive.Include))
            if (s.GetComponent<Collider>() is { } c) cachedSurfaces.TryAdd(c.GetInstanceID(), s);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, since a newer instance may have
        // replaced it in Awake.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void RegisterDynamicSurface(Surface surface, Collider collider) => cachedSurfaces.TryAdd(collider.GetInstanceID(), surface);

    public void DeRegisterDynamicSurface(Surface surface, Collider collider)
    {
        // Removes the entry only while it still points to this surface, so another surface
        // registered for the same collider stays.
        if (cachedSurfaces.TryGetValue(collider.GetInstanceID(), out var s) && ReferenceEquals(s, surface))
            cachedSurfaces.Remove(collider.GetInstanceID());
    }

    /// <summary>Shows the laser's effect at the hit, switching effects when the struck surface's kind changes.</summary>
    public void ValidateObject(RaycastHit hit, GameObject laser)
    {
        if (hit.collider is not { } collider) return;
        if (!currentEffects.TryGetValue(laser, out var def))
        {
            def = new LaserHitFrameDef();
            foreach (var kind in Enum.GetValues<Surface.ESurfaceType>())
            {
                // A kind without a template gets no storage entry, so later lookups for it fail
                // and nothing is shown.
                if (!Effects.TryGetValue(kind, out var template) || !template) continue;
                var ps = Instantiate(template, Vector3.Zero, Quaternion.Identity, transform);
                ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                ps.Clear(true);
                ps.gameObject.SetActive(false);
                SetSecondChild(ps, false);
                def.storage[kind] = ps;
            }
            currentEffects[laser] = def;
        }

        var struck = collider.gameObject;
        // The surface is looked up only when the struck object changes. Going from one object to
        // another of the same kind restarts nothing; the effect just moves.
        if (!ReferenceEquals(struck, def.currentObject))
        {
            var surface = FindSurface(collider, out bool gone);
            if (!gone && surface is not null && surface.SurfaceType != def.currentSurface)
            {
                if (def.storage.TryGetValue(def.currentSurface, out var old) && old)
                {
                    old.Stop(true);
                    SetSecondChild(old, false);
                }
                if (def.storage.TryGetValue(surface.SurfaceType, out var next) && next)
                {
                    if (!next.gameObject.activeSelf) next.gameObject.SetActive(true);
                    next.Play(true);
                    SetSecondChild(next, true);
                }
                // Set even when the new kind has no effect, so the lookup below misses instead of
                // finding the old kind's effect.
                def.currentSurface = surface.SurfaceType;
            }
            def.currentObject = struck;
        }

        // a kind without an authored effect shows none
        if (def.storage.TryGetValue(def.currentSurface, out var effect) && effect)
        {
            // Restarts an effect that DisablePrevious stopped: if the beam returns to the same
            // object, the switch above is skipped.
            if (!effect.isPlaying)
            {
                if (!effect.gameObject.activeSelf) effect.gameObject.SetActive(true);
                effect.Play(true);
                SetSecondChild(effect, true);
            }
            effect.transform.position = hit.point;
            // A near-zero normal gives no direction to look along. The limit is on the squared
            // length, so 1e-8 means a length of 0.0001.
            effect.transform.rotation = hit.normal.LengthSquared() > 1e-8f ? Quat.LookRotation(hit.normal) : Quaternion.Identity;
        }
    }

    /// <summary>Stops the laser's current effect; a later hit replays it.</summary>
    public void DisablePrevious(GameObject laser)
    {
        // The remembered object and kind are left untouched, which lets the next hit resume. A
        // laser that has not hit anything yet has no entry.
        if (!currentEffects.TryGetValue(laser, out var def)) return;
        if (!def.storage.TryGetValue(def.currentSurface, out var effect) || !effect) return;
        effect.Stop(true);
        SetSecondChild(effect, false);
    }

    /// <summary>The surface of a struck collider, cached by its instance id; one of kind <c>DEFAULT</c> is added when it has none.</summary>
    Surface? FindSurface(Collider collider, out bool gone)
    {
        gone = false;
        int id = collider.GetInstanceID();
        if (cachedSurfaces.TryGetValue(id, out var cached))
        {
            if (cached) return cached;
            // Null is returned only in this case; the caller then keeps the laser's current kind.
            gone = true;
            return null;
        }
        var surface = collider.GetComponent<Surface>() ?? collider.gameObject.AddComponent<Surface>();
        cachedSurfaces[id] = surface;
        return surface;
    }

    /// <summary>
    /// Acts only on effects with exactly two children, switching the one at index 1; with one or
    /// three children nothing changes.
    /// </summary>
    static void SetSecondChild(ParticleSystem ps, bool on)
    {
        var t = ps.transform;
        if (t.childCount == 2) t.GetChild(1).gameObject.SetActive(on);
    }
}
