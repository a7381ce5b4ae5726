using System.Numerics;
using System.Reflection;

namespace Mindpaw.Engine;

internal static partial class PhysicsWorld
{
    /// <summary>Two colliders in contact; A has the lower instance id.</summary>
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public bool Trigger;
        public bool Fresh;
        public int Seen;
        public Vector3 Point;
        /// <summary>From B towards A.</summary>
        public Vector3 Normal;
        /// <summary>B's velocity minus A's.</summary>
        public Vector3 RelativeVelocity;
    }

    enum ContactKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    static readonly Dictionary<long, Pair> _pairIndex = new();
    static readonly List<Pair> _pairs = new();
    static readonly List<(ContactKind kind, Pair pair)> _events = new();
    static readonly List<(ContactKind kind, Pair pair)> _enters = new(), _stays = new();
    static readonly List<Collider> _pairScratch = new();
    static readonly List<ScriptBehaviour> _receivers = new();
    static int _pass;
    static (int, int, int, int) _lastSignature = (int.MinValue, 0, 0, 0);

    static void ResetContacts()
    {
        _pairIndex.Clear();
        _pairs.Clear();
        _events.Clear();
        _lastSignature = (int.MinValue, 0, 0, 0);
    }

    /// <summary>Live contacts, for tests and tools.</summary>
    internal static int ContactCount => _pairs.Count;

    /// <summary>
    /// Finds the overlapping pairs from the current poses and reports enter, stay and exit.
    /// A pair with a trigger on either side reports trigger contacts (whatever the bodies); two solid colliders
    /// report collisions when at least one of them belongs to a non-kinematic body. Colliders of one object
    /// or one body never pair with each other.
    /// </summary>
    static void UpdateContacts()
    {
        var signature = (World.TransformVersion, _structureVersion, BodyVersion, World.HierarchyVersion);
        if (signature != _lastSignature)
        {
            _lastSignature = signature;
            FindPairs();
        }
        else
        {
            // nothing moved or changed: every pair stays
            foreach (var p in _pairs) p.Seen = _pass;
        }

        _events.Clear();
        _enters.Clear();
        _stays.Clear();
        int keep = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Seen != _pass)
            {
                _events.Add((p.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, p));
                if (_pairIndex.TryGetValue(p.Key, out var indexed) && ReferenceEquals(indexed, p)) _pairIndex.Remove(p.Key);
                continue;
            }
            _pairs[keep++] = p;
            if (p.Fresh)
            {
                p.Fresh = false;
                _enters.Add((p.Trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, p));
            }
            else _stays.Add((p.Trigger ? ContactKind.TriggerStay : ContactKind.CollisionStay, p));
        }
        _pairs.RemoveRange(keep, _pairs.Count - keep);
        // exits, then enters, then stays
        _events.AddRange(_enters);
        _events.AddRange(_stays);
        if (_events.Count == 0) return;

        // callbacks may change the world; they see a fixed list
        var events = _events.ToArray();
        _events.Clear();
        foreach (var (kind, pair) in events)
        {
            Deliver(kind, pair, pair.A, pair.B, true);
            Deliver(kind, pair, pair.B, pair.A, false);
        }
    }

    static void FindPairs()
    {
        _pass++;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c._valid || c._destroyed) continue;
            var body = c.Body;
            bool trig = c._isTrigger;
            bool dyn = body is { _slot: >= 0, IsDynamic: true };
            if (!trig && !dyn) continue;
            float pad = trig ? 0f : ContactOffset;
            Grid.Query(c._min - new Vector3(pad), c._max + new Vector3(pad), NextStamp(), _pairScratch, Colliders);
            foreach (var o in _pairScratch)
            {
                if (ReferenceEquals(o, c) || !o._valid || o._destroyed) continue;
                var ob = o.Body;
                bool oTrig = o._isTrigger;
                bool oDyn = ob is { _slot: >= 0, IsDynamic: true };
                // when both sides look for partners, the lower id reports the pair
                if ((oTrig || oDyn) && o.InstanceId < c.InstanceId) continue;
                if (body is not null && ReferenceEquals(body, ob)) continue;
                if (ReferenceEquals(c._gameObject, o._gameObject)) continue;
                bool pairTrigger = trig || oTrig;
                // a trigger pair needs a body (kinematic counts) on one side, so volumes never fire for the walls
                // and floors they overlap
                if (pairTrigger && body is not { _slot: >= 0 } && ob is not { _slot: >= 0 }) continue;
                // shapes sink into each other no deeper than their boxes do
                if (pairTrigger && !BoxesOverlap(c, o, ShapeMath.OverlapSlop)) continue;
                float depth = ShapeMath.Contact(c._shape, o._shape, out var n, out var point);
                if (pairTrigger ? depth <= ShapeMath.OverlapSlop : depth <= -ContactOffset) continue;
                Touch(c, o, pairTrigger, n, point, body, ob);
            }
        }
    }

    static bool BoxesOverlap(Collider a, Collider b, float by) =>
        MathF.Min(a._max.X, b._max.X) - MathF.Max(a._min.X, b._min.X) > by &&
        MathF.Min(a._max.Y, b._max.Y) - MathF.Max(a._min.Y, b._min.Y) > by &&
        MathF.Min(a._max.Z, b._max.Z) - MathF.Max(a._min.Z, b._min.Z) > by;

    static void Touch(Collider c, Collider o, bool trigger, Vector3 normalTowardsC, Vector3 point, Rigidbody? cb, Rigidbody? ob)
    {
        bool cFirst = c.InstanceId < o.InstanceId;
        var a = cFirst ? c : o;
        var b = cFirst ? o : c;
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (_pairIndex.TryGetValue(key, out var p) && p.Trigger != trigger)
        {
            // the trigger flag changed: the old contact ends, a new one begins
            p.Seen = _pass - 1;
            _pairIndex.Remove(key);
            p = null;
        }
        if (p is null)
        {
            p = new Pair { A = a, B = b, Key = key, Trigger = trigger, Fresh = true };
            _pairIndex[key] = p;
            _pairs.Add(p);
        }
        p.Seen = _pass;
        p.Point = point;
        p.Normal = cFirst ? normalTowardsC : -normalTowardsC;
        var va = (cFirst ? cb : ob)?._impactVelocity ?? Vector3.Zero;
        var vb = (cFirst ? ob : cb)?._impactVelocity ?? Vector3.Zero;
        p.RelativeVelocity = vb - va;
    }

    static void Deliver(ContactKind kind, Pair pair, Collider self, Collider other, bool selfIsA)
    {
        _receivers.Clear();
        var go = self._gameObject;
        Collect(go, kind);
        var bodyObject = self.Body?._gameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) Collect(bodyObject, kind);
        if (_receivers.Count == 0) return;

        Collision? collision = null;
        if (kind >= ContactKind.CollisionEnter)
        {
            collision = new Collision
            {
                collider = other,
                rigidbody = other.Body is { IsAlive: true } rb ? rb : null,
                relativeVelocity = selfIsA ? pair.RelativeVelocity : -pair.RelativeVelocity,
                contactPoint = pair.Point,
                contactNormal = selfIsA ? pair.Normal : -pair.Normal,
            };
        }
        int count = _receivers.Count;
        var receivers = System.Buffers.ArrayPool<ScriptBehaviour>.Shared.Rent(count);
        _receivers.CopyTo(receivers);
        try
        {
            for (int i = 0; i < count; i++) Call(kind, receivers[i], other, collision);
        }
        finally
        {
            Array.Clear(receivers, 0, count);
            System.Buffers.ArrayPool<ScriptBehaviour>.Shared.Return(receivers);
        }
    }

    /// <summary>Hands a trigger notice about <paramref name="other"/> to the scripts of <paramref name="target"/> that handle it.</summary>
    internal static void SendTrigger(GameObject target, Collider other, bool enter)
    {
        var kind = enter ? ContactKind.TriggerEnter : ContactKind.TriggerExit;
        _receivers.Clear();
        Collect(target, kind);
        if (_receivers.Count == 0) return;
        var receivers = _receivers.ToArray();
        _receivers.Clear();
        foreach (var sb in receivers) Call(kind, sb, other, null);
    }

    static void Call(ContactKind kind, ScriptBehaviour sb, Collider other, Collision? collision)
    {
        if (sb._destroyed) return;
        try
        {
            switch (kind)
            {
                case ContactKind.TriggerEnter: sb.OnTriggerEnter(other); break;
                case ContactKind.TriggerStay: sb.OnTriggerStay(other); break;
                case ContactKind.TriggerExit: sb.OnTriggerExit(other); break;
                case ContactKind.CollisionEnter: sb.OnCollisionEnter(collision!); break;
                case ContactKind.CollisionStay: sb.OnCollisionStay(collision!); break;
                case ContactKind.CollisionExit: sb.OnCollisionExit(collision!); break;
            }
        }
        catch (Exception e) { World.Fault(e, $"{sb.GetType().Name}.{CallbackNames[(int)kind]} on {sb.name}"); }
    }

    static readonly string[] CallbackNames = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];

    /// <summary>Scripts of an active object that override the callback (disabled scripts included, as they still hear contacts).</summary>
    static void Collect(GameObject? go, ContactKind kind)
    {
        if (go is null || go._destroyed || !go._activeInHierarchy) return;
        int bit = 1 << (int)kind;
        foreach (var comp in go._components)
            if (comp is ScriptBehaviour sb && !sb._destroyed && (ContactMask.For(sb.GetType()) & bit) != 0) _receivers.Add(sb);
    }

    /// <summary>Which contact callbacks a script type overrides, one bit per <see cref="ContactKind"/>.</summary>
    static class ContactMask
    {
        static readonly Dictionary<Type, int> _cache = new();
        static readonly (string name, Type arg)[] _methods =
        [
            ("OnTriggerEnter", typeof(Collider)), ("OnTriggerStay", typeof(Collider)), ("OnTriggerExit", typeof(Collider)),
            ("OnCollisionEnter", typeof(Collision)), ("OnCollisionStay", typeof(Collision)), ("OnCollisionExit", typeof(Collision)),
        ];

        // main thread only (contacts are reported from the fixed step)
        public static int For(Type t)
        {
            if (_cache.TryGetValue(t, out int m)) return m;
            m = 0;
            for (int i = 0; i < _methods.Length; i++)
            {
                var mi = t.GetMethod(_methods[i].name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [_methods[i].arg]);
                if (mi is not null && mi.DeclaringType != typeof(ScriptBehaviour)) m |= 1 << i;
            }
            _cache[t] = m;
            return m;
        }
    }
}
