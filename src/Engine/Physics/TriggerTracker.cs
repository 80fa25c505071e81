/*
 * Keeps a list of trigger colliders and a packed array of overlapping pairs, and reports how the
 * pairs change from one Process call to the next. Refresh maintains the list when a body is
 * rebuilt. Process queries the dynamic tree with each trigger shape's box, confirms hits by a
 * narrow-phase test and marks the pair with the current stamp. Deliver then sends enter or stay
 * for pairs carrying that stamp and exit for the rest. The dictionary must match array positions
 * whenever a pair is added or moved.
 */
using Engine.Logging;
using Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Finds what each trigger overlaps after the step (Jitter2 has no triggers: trigger shapes make no
/// contacts) and turns it into enter, stay and exit moments, sent to both sides' listening objects.
/// At least one side must move with a rigidbody, as with contacts.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    struct Pair
    {
        public Collider Trigger, Other;
        public int Stamp;
        /// <summary>
        /// True until the first delivery, which makes that one an enter and later ones stays.
        /// </summary>
        public bool Fresh;
    }

    readonly List<Collider> triggers = [];
    readonly List<IDynamicTreeProxy> candidates = [];
    Pair[] pairs = new Pair[32];
    int pairCount;
    /// <summary>
    /// Maps a pair's key to its slot in pairs; only slots below pairCount are live.
    /// </summary>
    readonly Dictionary<long, int> index = [];
    int stamp;

    /// <summary>Keeps the list of triggers in step with a rebuilt body.</summary>
    public void Refresh(PhysicsBody b)
    {
        foreach (var c in b.Colliders)
        {
            bool want = c.IsTrigger && c.InWorld && c.Shapes.Count > 0;
            int at = triggers.IndexOf(c);
            if (want && at < 0) triggers.Add(c);
            else if (!want && at >= 0) triggers.RemoveAt(at);
        }
    }

    /// <summary>
    /// Trigger id in the high half, other id in the low: ids 3 and 5 give 12884901893. The uint
    /// cast stops a negative id from sign-extending over the high half.
    /// </summary>
    static long Key(Collider t, Collider o) => ((long)t.Id << 32) | (uint)o.Id;

    public void Process()
    {
        // Pairs left after the last trigger has gone still need their exit, so both counts must be
        // zero.
        if (triggers.Count == 0 && pairCount == 0) return;
        stamp++;
        var tree = world.J.DynamicTree;
        // Runs backwards so that RemoveAt skips no trigger.
        for (int ti = triggers.Count - 1; ti >= 0; ti--)
        {
            var t = triggers[ti];
            if (!t.InWorld || !t.IsTrigger || t.Body == null) { triggers.RemoveAt(ti); continue; }
            foreach (var ts in t.Shapes)
            {
                var box = ts.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, in box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IColliderShape cs || proxy is not RigidBodyShape os) continue;
                    var o = cs.Collider;
                    if (o == t || !o.InWorld || o.IsTrigger || o.Body == null || o.Body == t.Body) continue;
                    if (t.Body.IsStatic && o.Body.IsStatic) continue;
                    if (((t.Listeners | o.Listeners) & ListenerFlags.Triggers) == 0) continue;
                    if (!world.Filter.Pairs(t, o)) continue;
                    long key = Key(t, o);
                    bool known = index.TryGetValue(key, out int at);
                    // Colliders may have several shapes; one confirmed overlap per pass is enough.
                    if (known && pairs[at].Stamp == stamp) continue;
                    if (!Overlaps(ts, os)) continue;
                    if (known) { pairs[at].Stamp = stamp; continue; }
                    if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
                    index[key] = pairCount;
                    pairs[pairCount++] = new Pair { Trigger = t, Other = o, Stamp = stamp, Fresh = true };
                }
            }
        }
        Deliver();
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    void Deliver()
    {
        for (int i = 0; i < pairCount; i++)
        {
            ref Pair p = ref pairs[i];
            if (p.Stamp == stamp && p.Trigger.InWorld && p.Other.InWorld)
            {
                var flag = p.Fresh ? ListenerFlags.TriggerEnter : ListenerFlags.TriggerStay;
                p.Fresh = false;
                Send(p.Trigger, p.Other, flag);
                Send(p.Other, p.Trigger, flag);
            }
            else
            {
                if (Component.IsAlive(p.Trigger)) Send(p.Trigger, p.Other, ListenerFlags.TriggerExit);
                if (Component.IsAlive(p.Other)) Send(p.Other, p.Trigger, ListenerFlags.TriggerExit);
                // p refers to slot i itself, so its key must go before the slot is overwritten.
                index.Remove(Key(p.Trigger, p.Other));
                int last = pairCount - 1;
                // The last pair fills the gap: with four pairs and i = 1, slot 3 moves to slot 1,
                // its index entry follows, and i-- makes the loop visit slot 1 again.
                if (i != last)
                {
                    pairs[i] = pairs[last];
                    index[Key(pairs[i].Trigger, pairs[i].Other)] = i;
                }
                // Drops the collider references, which the array would otherwise keep alive.
                pairs[last] = default;
                pairCount--;
                i--;
            }
        }
    }

    static void Send(Collider self, Collider other, ListenerFlags flag)
    {
        if ((self.Listeners & flag) == 0) return;
        SendTo(self.Object, other, flag);
        var rbObject = self.AttachedRigidbody?.Object;
        if (rbObject != null && rbObject != self.Object) SendTo(rbObject, other, flag);
    }

    static void SendTo(SceneObject o, Collider other, ListenerFlags flag)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if ((ListenerTable.Of(b.GetType()) & flag) == 0) continue;
            // A throwing handler is logged, and the remaining components still get the event.
            try
            {
                if (flag == ListenerFlags.TriggerEnter) b.OnTriggerEnter(other);
                else if (flag == ListenerFlags.TriggerStay) b.OnTriggerStay(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex) { Log.Error(b.Name, $"{b.GetType().Name}.{flag} failed: {ex.Message}", ex); }
        }
    }
}
