/*
 * Each step, Process walks Jitter2's contact entries, maps their shapes to colliders through the
 * world's ShapeOwners and stamps one Pair per collider pair that has a contact listener. Deliver
 * then compares stamps: a pair stamped this step gives enter or stay, while one left unstamped
 * gives exit and is dropped. Send and SendTo pass each moment on to the behaviours. Listener flags
 * set through SetListeners decide which pairs are tracked, so they need to be in place before
 * Process runs.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Turns Jitter2's contact list into enter, stay and exit moments for the colliders whose objects
/// listen. Runs on the main thread after the step; pairs are kept in reused lists, so a step with
/// the same touches allocates nothing. Several shape pairs of one collider pair (a mesh's triangles)
/// count as one touch.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld world)
{
    struct Pair
    {
        public Collider A, B;
        public int Stamp;
        public bool Fresh;
        public Vector3 RelativeVelocity;   // A's minus B's
        public int Count;
        public ContactPoint P0, P1, P2, P3; // normals point toward A
    }

    /// <summary>
    /// Only the first pairCount entries are live. The array doubles when full (64 to 128) and is
    /// not shrunk.
    /// </summary>
    Pair[] pairs = new Pair[64];
    int pairCount;
    /// <summary>
    /// Maps a pair's key to its position in pairs, so Find and RemoveAt must change both together.
    /// </summary>
    readonly Dictionary<long, int> index = [];
    int stamp;

    public int ListenerCount { get; private set; }

    /// <summary>Re-reads which moments the behaviours on a collider's object and its rigidbody's object listen to.</summary>
    public void RefreshListeners(Collider c)
    {
        var o = c.Object;
        var f = ListenerTable.OfObject(o);
        var rbObject = c.Body?.Rigidbody?.Object;
        if (rbObject != null && rbObject != o) f |= ListenerTable.OfObject(rbObject);
        SetListeners(c, f);
    }

    /// <summary>Sets a collider's listener flags, keeping the count of contact listeners.</summary>
    public void SetListeners(Collider c, ListenerFlags f)
    {
        // The count moves only when a collider gains its first contact flag or loses its last.
        // Writing Listeners elsewhere would throw the count off and could make Process return
        // early.
        bool was = (c.Listeners & ListenerFlags.Contacts) != 0, now = (f & ListenerFlags.Contacts) != 0;
        if (was != now) ListenerCount += now ? 1 : -1;
        c.Listeners = f;
    }

    static long Key(Collider a, Collider b)
    {
        // Sorting the ids gives the same key for either order: ids 3 and 7 give 3·2³² + 7 both
        // ways. The uint cast stops sign extension from overwriting the upper half.
        int x = Math.Min(a.Id, b.Id), y = Math.Max(a.Id, b.Id);
        return ((long)x << 32) | (uint)y;
    }

    public void Process()
    {
        // With no listeners left, remaining pairs still need a pass: they go unstamped and Deliver
        // removes them.
        if (ListenerCount == 0 && pairCount == 0) return;
        stamp++;
        var owners = world.ShapeOwners;
        var span = world.J.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (((c1.Listeners | c2.Listeners) & ListenerFlags.Contacts) == 0) continue;
            long key = Key(c1, c2);
            ref Pair p = ref Find(key, c1, c2, out bool isNew);
            // The first shape pair supplies the points and later ones are ignored. A new pair has
            // Stamp 0 and stamp starts at 1, so it isn't mistaken for one already handled.
            if (p.Stamp == stamp) continue; // another shape pair of the same two colliders
            p.Stamp = stamp;
            p.Fresh = isNew;
            Fill(ref p, ref cd, c1);
        }
        Deliver();
    }

    ref Pair Find(long key, Collider c1, Collider c2, out bool isNew)
    {
        if (index.TryGetValue(key, out int at)) { isNew = false; return ref pairs[at]; }
        // Growing must come before the ref is taken, since a ref into the old array would miss
        // later writes.
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        index[key] = pairCount;
        ref Pair p = ref pairs[pairCount++];
        p = default;
        p.A = c1;
        p.B = c2;
        isNew = true;
        return ref p;
    }

    static void Fill(ref Pair p, ref ContactData cd, Collider c1)
    {
        // Jitter2's normal points from body 1 toward body 2; make it point toward A.
        bool aIsBody1 = c1 == p.A;
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        // A stays whichever collider was found first, while c1 follows this step's entry, so the
        // sign is worked out anew on each fill.
        float sign = aIsBody1 ? -1f : 1f;
        // Pairs are reused between steps, so without this reset the count would run past four.
        p.Count = 0;
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) Add(ref p, in cd.Contact0, ref b1, ref b2, sign);
        if ((mask & ContactData.MaskContact1) != 0) Add(ref p, in cd.Contact1, ref b1, ref b2, sign);
        if ((mask & ContactData.MaskContact2) != 0) Add(ref p, in cd.Contact2, ref b1, ref b2, sign);
        if ((mask & ContactData.MaskContact3) != 0) Add(ref p, in cd.Contact3, ref b1, ref b2, sign);
        var va = p.A.AttachedRigidbody?.PreStepVelocity ?? Vector3.Zero;
        var vb = p.B.AttachedRigidbody?.PreStepVelocity ?? Vector3.Zero;
        p.RelativeVelocity = va - vb;
    }

    static void Add(ref Pair p, in ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2, float sign)
    {
        Vector3 p1 = b1.Position + c.RelativePosition1;
        Vector3 p2 = b2.Position + c.RelativePosition2;
        Vector3 n = c.Normal;
        // Uses the unflipped normal, so the sign doesn't depend on which side is A: p1 at x = 1,
        // p2 at x = 0.98 and n = +x give −0.02, an overlap.
        float separation = Vector3.Dot(p2 - p1, n);
        var cp = new ContactPoint((p1 + p2) * 0.5f, n * sign, separation);
        // Points are packed without gaps: if only mask bits 0 and 2 are set, they land in P0 and
        // P1, as GetPoint expects.
        switch (p.Count++)
        {
            case 0: p.P0 = cp; break;
            case 1: p.P1 = cp; break;
            case 2: p.P2 = cp; break;
            default: p.P3 = cp; break;
        }
    }

    void Deliver()
    {
        for (int i = 0; i < pairCount; i++)
        {
            ref Pair p = ref pairs[i];
            // Read afresh for each pair, because callbacks for an earlier pair may have changed
            // it.
            bool alive = p.A.InWorld && p.B.InWorld;
            if (p.Stamp == stamp && alive)
            {
                var flag = p.Fresh ? ListenerFlags.ContactEnter : ListenerFlags.ContactStay;
                var contact = new Contact(p.A, p.B, p.RelativeVelocity, p.Count, p.P0, p.P1, p.P2, p.P3);
                Send(p.A, contact, flag);
                Send(p.B, contact.Flipped(), flag);
                p.Fresh = false;
            }
            else
            {
                // Nothing was filled for an unstamped pair, so exit carries the points and
                // velocity of its last touch.
                var contact = new Contact(p.A, p.B, p.RelativeVelocity, p.Count, p.P0, p.P1, p.P2, p.P3);
                if (Component.IsAlive(p.A)) Send(p.A, contact, ListenerFlags.ContactExit);
                if (Component.IsAlive(p.B)) Send(p.B, contact.Flipped(), ListenerFlags.ContactExit);
                RemoveAt(i);
                // RemoveAt moved the last pair into this slot, so the slot must be visited again.
                i--;
            }
        }
    }

    void RemoveAt(int i)
    {
        // The key must be read before the slot is overwritten. Removing slot 0 of three moves slot
        // 2 there and points its index entry at 0.
        index.Remove(Key(pairs[i].A, pairs[i].B));
        int last = pairCount - 1;
        if (i != last)
        {
            pairs[i] = pairs[last];
            index[Key(pairs[i].A, pairs[i].B)] = i;
        }
        // Clears the collider references so the spare slot doesn't keep them in memory.
        pairs[last] = default;
        pairCount--;
    }

    static void Send(Collider c, in Contact contact, ListenerFlags flag)
    {
        if ((c.Listeners & flag) == 0) return;
        var o = c.Object;
        SendTo(o, contact, flag);
        var rbObject = c.AttachedRigidbody?.Object;
        // The comparison keeps a collider on its rigidbody's own object from being notified twice.
        if (rbObject != null && rbObject != o) SendTo(rbObject, contact, flag);
    }

    static void SendTo(SceneObject o, in Contact contact, ListenerFlags flag)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            // The collider's flags combine those of two objects, so each behaviour's type is
            // checked again here.
            if ((ListenerTable.Of(b.GetType()) & flag) == 0) continue;
            // Catching per behaviour lets the remaining behaviours and pairs still get their
            // moments when one throws.
            try
            {
                if (flag == ListenerFlags.ContactEnter) b.OnContactEnter(contact);
                else if (flag == ListenerFlags.ContactStay) b.OnContactStay(contact);
                else b.OnContactExit(contact);
            }
            catch (Exception ex) { Log.Error(b.Name, $"{b.GetType().Name}.{flag} failed: {ex.Message}", ex); }
        }
    }
}
