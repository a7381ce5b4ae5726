/*
 * Records physics callbacks as text so that tests can compare them. Instances append to the same
 * two static lists, so entries from different objects stand in the order the engine raised them,
 * and a test has to clear the lists before relying on them.
 */
using Mindpaw.Engine;

namespace Engine.Tests;

/// <summary>Writes each contact callback as "object:Callback:other".</summary>
public class PhysicsContactRecorder : ScriptBehaviour
{
    public static readonly List<string> Log = new();
    /// <summary>
    /// Filled by enter callbacks only, so an index here matches a line of Log only while nothing
    /// else has been logged.
    /// </summary>
    public static readonly List<Collision> Collisions = new();
    string Me => gameObject.name;
    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Me}:TriggerEnter:{other.name}");
    protected internal override void OnTriggerStay(Collider other) => Log.Add($"{Me}:TriggerStay:{other.name}");
    protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Me}:TriggerExit:{other.name}");
    protected internal override void OnCollisionEnter(Collision c) { Log.Add($"{Me}:CollisionEnter:{c.gameObject.name}"); Collisions.Add(c); }
    protected internal override void OnCollisionStay(Collision c) => Log.Add($"{Me}:CollisionStay:{c.gameObject.name}");
    protected internal override void OnCollisionExit(Collision c) => Log.Add($"{Me}:CollisionExit:{c.gameObject.name}");
}
