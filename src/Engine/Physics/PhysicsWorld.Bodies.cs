/*
 * Keeps the Jitter2 bodies in step with the colliders and rigidbodies that come and go. Enabling,
 * disabling or changing a component mostly does no shape work at once: colliders go into
 * pendingColliders and bodies into dirty. Home then picks the body a collider belongs to, a
 * rigidbody at or above its object or a static holder of its own, and marks that body dirty;
 * Rebuild makes the body's shapes, centre of mass and material anew. So Home has to run before
 * Rebuild for a collider's shapes to appear. Live colliders, moving bodies, kinematic and
 * interpolated rigidbodies each store their own list index, so removal swaps in the last entry and
 * does not keep order.
 */
using System.Numerics;
using Engine.Logging;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>The world's bodies: colliders and rigidbodies coming and going, their shapes and the ignored pairs.</summary>
internal sealed partial class PhysicsWorld
{
    // ---- registration ----

    public void MarkDirty(PhysicsBody? b)
    {
        // Queued keeps a body in the list once however many changes it collects. Null is accepted
        // because callers pass bodies and holders that a collider may not have.
        if (b == null || b.Queued) return;
        b.Queued = true;
        b.Dirty = true;
        dirty.Add(b);
    }

    public void ColliderEnabled(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        c.LiveSlot = LiveColliders.Count;
        LiveColliders.Add(c);
        QueueHome(c);
    }

    void QueueHome(Collider c)
    {
        if (c.PendingHome) return;
        c.PendingHome = true;
        pendingColliders.Add(c);
    }

    public void ColliderDisabled(Collider c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        int slot = c.LiveSlot;
        // Swap-remove: with A, B, C in slots 0 to 2, removing A puts C in slot 0 and drops the
        // tail. If c is itself the last entry, its slot is rewritten here, which is why it is set
        // to -1 only afterwards.
        if (slot >= 0 && slot < LiveColliders.Count && LiveColliders[slot] == c)
        {
            var last = LiveColliders[^1];
            LiveColliders[slot] = last;
            last.LiveSlot = slot;
            LiveColliders.RemoveAt(LiveColliders.Count - 1);
        }
        c.LiveSlot = -1;
        contacts.SetListeners(c, ListenerFlags.None);
        Unhome(c);
    }

    /// <summary>
    /// A static holder serves this one collider, so it leaves the world with it. A rigidbody's body
    /// stays, and its old shapes stay in Jitter2 until Rebuild clears them.
    /// </summary>
    void Unhome(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        b.Colliders.Remove(c);
        c.Body = null;
        if (c.StaticHolder == b)
        {
            RemoveBody(b);
            c.StaticHolder = null;
            ForgetShapes(c);
        }
        else MarkDirty(b);
    }

    public void RigidbodyEnabled(Rigidbody rb)
    {
        if (rb.Body is { InWorld: true }) return;
        var body = rb.Body ?? new PhysicsBody { Object = rb.Object, Rigidbody = rb };
        rb.Body = body;
        var j = J.CreateRigidBody();
        body.J = j;
        body.InWorld = true;
        body.Transform = rb.Transform;
        body.Handle = j.Handle;
        body.Kinematic = rb.IsKinematic;
        body.Interpolate = rb.Interpolation != RigidbodyInterpolation.None;
        body.MaxAngularVelocity = rb.MaxAngularVelocity;
        body.Com = rb.HasCustomCom ? rb.CenterOfMassRaw : Vector3.Zero;
        rb.SetComRaw(body.Com);
        var pos = rb.Transform.Position;
        var rot = Rigidbody.SafeRotation(rb.Transform.Rotation);
        // Jitter2 places a body at its centre of mass, the engine places the object at its pivot.
        // With a centre of (0, 1, 0) and a quarter turn about Z, the body sits at the pivot plus
        // (-1, 0, 0). Write subtracts the same rotated offset on the way back.
        j.Position = pos + Vector3.Transform(body.Com, rot);
        j.Orientation = rot;
        var (v, w) = rb.StoredVelocities;
        j.Velocity = v;
        j.AngularVelocity = w;
        j.AffectedByGravity = rb.UseGravity;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.Tag = rb;
        rb.ApplyDamping();
        // All the remembered poses start equal, so interpolation has no older pose to blend from
        // and FollowObject gives a kinematic body zero velocity until its object really moves.
        rb.PrevPosition = rb.StepPosition = rb.LastKinematicPosition = pos;
        rb.PrevRotation = rb.StepRotation = rb.LastKinematicRotation = rot;
        if (movingCount == moving.Length) Array.Resize(ref moving, moving.Length * 2);
        body.WriteSlot = movingCount;
        moving[movingCount++] = body;
        if (rb.IsKinematic) AddSlot(kinematics, rb, ref rb.KinematicSlot);
        if (rb.Interpolation != RigidbodyInterpolation.None) AddSlot(interpolated, rb, ref rb.InterpolationSlot);
        // The colliders below (down to the next rigidbody) move over to this body.
        scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders) if (c.InWorld) QueueHome(c);
        MarkDirty(body);
    }
    readonly List<Collider> scratchColliders = [];

    public void RigidbodyDisabled(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || !body.InWorld) return;
        // Velocities and joints are dealt with while the Jitter2 body still exists; RemoveBody
        // below takes it out of the world.
        rb.CaptureVelocities();
        JointsLeave(body, rb);
        foreach (var c in body.Colliders.ToArray())
        {
            c.Body = null;
            ForgetShapes(c);
            // Colliders that are still enabled look for a new home, which may be a rigidbody
            // further up or a static holder.
            if (c.InWorld) QueueHome(c);
        }
        body.Colliders.Clear();
        RemoveBody(body);
        RemoveSlot(kinematics, ref rb.KinematicSlot);
        RemoveSlot(interpolated, ref rb.InterpolationSlot);
        rb.ClearForces();
        rb.Body = null;
    }

    void RemoveBody(PhysicsBody b)
    {
        if (!b.InWorld) return;
        b.InWorld = false;
        foreach (var s in b.Shapes) ShapeOwners.Remove(s.ShapeId);
        b.Shapes.Clear();
        // The last moving body fills the gap, so entries 0 to movingCount - 1 stay free of nulls
        // for the step's loops. The vacated tail is nulled so the array does not keep the body
        // alive.
        if (b.WriteSlot >= 0)
        {
            var last = moving[--movingCount];
            moving[b.WriteSlot] = last;
            last.WriteSlot = b.WriteSlot;
            moving[movingCount] = null!;
            b.WriteSlot = -1;
        }
        J.Remove(b.J);
    }

    void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) ShapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    public void KinematicChanged(Rigidbody rb)
    {
        // Without a Jitter2 body there is nothing to update; RigidbodyEnabled reads IsKinematic
        // itself when it makes one.
        if (rb.J is not { } j) return;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Body!.Kinematic = rb.IsKinematic;
        if (rb.IsKinematic)
        {
            // Starting from the current pose keeps FollowObject from treating movement made while
            // dynamic as a kinematic move.
            rb.LastKinematicPosition = rb.Transform.Position;
            rb.LastKinematicRotation = rb.Transform.Rotation;
            AddSlot(kinematics, rb, ref rb.KinematicSlot);
        }
        else RemoveSlot(kinematics, ref rb.KinematicSlot);
        if (rb.Body != null) MarkDirty(rb.Body);
    }

    public void InterpolationChanged(Rigidbody rb)
    {
        if (rb.Body is not { InWorld: true }) return;
        rb.Body.Interpolate = rb.Interpolation != RigidbodyInterpolation.None;
        if (rb.Interpolation != RigidbodyInterpolation.None) AddSlot(interpolated, rb, ref rb.InterpolationSlot);
        else RemoveSlot(interpolated, ref rb.InterpolationSlot);
    }

    public void QueueForces(Rigidbody rb)
    {
        // A body leaving the world forgets its forces but keeps its place in the queue; queued again,
        // only its latest place counts (so that no body is ever worked on twice in one pass).
        rb.ForceSlot = forceQueue.Count;
        forceQueue.Add(rb);
    }

    static void AddSlot(List<Rigidbody> list, Rigidbody rb, ref int slot)
    {
        // A slot of zero or more means the rigidbody is already listed, so repeated calls add it
        // once.
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(rb);
    }

    void RemoveSlot(List<Rigidbody> list, ref int slot)
    {
        if (slot < 0) return;
        var last = list[^1];
        list[slot] = last;
        // The moved rigidbody's index must be updated in the field that belongs to this list. When
        // the one removed is the last entry, this writes to the same field as slot, so slot is
        // cleared after it.
        if (ReferenceEquals(list, kinematics)) last.KinematicSlot = slot; else last.InterpolationSlot = slot;
        list.RemoveAt(list.Count - 1);
        slot = -1;
    }

    // ---- ignored pairs ----

    static long PairKey(Collider a, Collider b)
    {
        // Ordering the ids gives both argument orders one key: ids 7 and 3 give 3 in the high half
        // and 7 in the low half. The uint cast stops a negative id from spreading its sign bits
        // over the high half.
        int x = Math.Min(a.Id, b.Id), y = Math.Max(a.Id, b.Id);
        return ((long)x << 32) | (uint)y;
    }

    public bool IsIgnored(Collider a, Collider b) => ignored.Contains(PairKey(a, b));

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        long key = PairKey(a, b);
        // Stops when the set did not change, so a repeated call neither shifts IgnoreCount nor
        // causes a rebuild.
        if (ignore ? !ignored.Add(key) : !ignored.Remove(key)) return;
        int d = ignore ? 1 : -1;
        a.IgnoreCount += d;
        b.IgnoreCount += d;
        // Jitter2 keeps pairs it has already accepted; rebuilding the shapes makes it ask again.
        MarkDirty(a.Body);
        MarkDirty(b.Body);
    }

    public void ForgetIgnores(Collider c)
    {
        // A zero count spares the scan of the whole set, which tests c's id against both halves of
        // each key.
        if (c.IgnoreCount == 0) return;
        ignored.RemoveWhere(k => (int)(k >> 32) == c.Id || (int)(uint)k == c.Id);
        c.IgnoreCount = 0;
    }

    void OnLayersChanged()
    {
        // Moving bodies are reached through their array, static ones through their colliders; a
        // collider without a holder passes null, which MarkDirty ignores.
        for (int i = 0; i < movingCount; i++) MarkDirty(moving[i]);
        foreach (var c in LiveColliders) MarkDirty(c.StaticHolder);
    }

    void Home(Collider c)
    {
        Rigidbody? rb = null;
        // Starts at the collider's own object and climbs, so the nearest active rigidbody whose
        // body is in the world wins. Disabled ones are passed over.
        for (var t = c.Object.Transform; t != null; t = t.Parent)
        {
            var r = t.Object.GetComponent<Rigidbody>();
            if (r != null && r.IsActiveAndEnabled && r.Body is { InWorld: true }) { rb = r; break; }
        }
        PhysicsBody target;
        if (rb != null)
        {
            if (!c.CanBeDynamic)
            {
                Log.Warning(c.Name, $"{c.GetType().Name} cannot move with the rigidbody of {rb.Name}; it is left out");
                Unhome(c);
                return;
            }
            target = rb.Body!;
        }
        else
        {
            if (c.StaticHolder == null)
            {
                // Rigidbody is left null here, and Rebuild takes that as the sign of a static body
                // that reads its pose from the object.
                var holder = new PhysicsBody { Object = c.Object };
                holder.J = J.CreateRigidBody();
                holder.J.MotionType = MotionType.Static;
                holder.InWorld = true;
                c.StaticHolder = holder;
            }
            target = c.StaticHolder;
        }
        // The body is unchanged, but the collider may have moved or changed under it, so the
        // shapes are still rebuilt.
        if (c.Body == target) { contacts.RefreshListeners(c); MarkDirty(target); return; }
        if (c.Body != null) Unhome(c);
        if (c.StaticHolder != null && c.StaticHolder != target)
        {
            RemoveBody(c.StaticHolder);
            c.StaticHolder = null;
        }
        c.Body = target;
        target.Colliders.Add(c);
        contacts.RefreshListeners(c);
        MarkDirty(target);
    }

    /// <summary>Bodies whose shapes were built again since the world started (each files its shapes afresh).</summary>
    public long Rebuilds;

    void Rebuild(PhysicsBody b)
    {
        Rebuilds++;
        b.Dirty = false;
        var j = b.J;
        var rb = b.Rigidbody;
        Vector3 bodyPos;
        Quaternion bodyRot;
        if (rb == null)
        {
            bodyPos = b.Object.Transform.Position;
            bodyRot = Rigidbody.SafeRotation(b.Object.Transform.Rotation);
            j.Position = bodyPos;
            j.Orientation = bodyRot;
        }
        else
        {
            bodyPos = rb.Position;
            bodyRot = rb.Rotation;
        }

        // Old shapes lose their owner entries before the list that names them is cleared. Preserve
        // leaves mass and inertia alone during the swap; SetMassInertia works them out once the
        // new shapes are in.
        foreach (var s in b.Shapes) ShapeOwners.Remove(s.ShapeId);
        if (b.Shapes.Count > 0) j.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.Shapes.Clear();

        var invRot = Quaternion.Conjugate(bodyRot);
        // Automatic centre of mass: the volume-weighted centre of the solid colliders.
        if (rb != null && !rb.HasCustomCom)
        {
            Vector3 sum = Vector3.Zero;
            float vol = 0;
            foreach (var c in b.Colliders)
            {
                if (!c.InWorld || c.IsTrigger) continue;
                LocalPose(c, b, bodyPos, invRot, out var p, out _, out var sc);
                float v = c.Volume(sc);
                sum += p * v;
                vol += v;
            }
            // Volumes 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3. With no solid volume, as when the
            // colliders are triggers, the centre falls back to the pivot instead of dividing by
            // zero.
            rb.SetAutoCom(vol > 1e-12f ? sum / vol : Vector3.Zero);
            b.Com = rb.CenterOfMassRaw;
        }
        else if (rb != null) b.Com = rb.CenterOfMassRaw;

        int group = rb?.CollisionGroup ?? 0, team = rb?.CollisionTeam ?? 0, member = rb?.CollisionTeamMember ?? 0;
        float friction = 0f, restitution = 0f;
        bool any = false;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes) ShapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
            if (!c.InWorld) continue;
            c.Group = group;
            c.Team = team;
            c.TeamMember = member;
            c.CachedLayer = c.Object.Layer;
            LocalPose(c, b, bodyPos, invRot, out var p, out var r, out var sc);
            // Shapes are placed relative to the centre of mass, so b.Com must be settled first: a
            // collider at (0, 2, 0) with a centre of (0, 0.5, 0) is built at (0, 1.5, 0).
            c.BuildShapes(p - b.Com, r, sc);
            foreach (var s in c.Shapes) { ShapeOwners[s.ShapeId] = c; b.Shapes.Add(s); }
            if (!c.IsTrigger)
            {
                // The body has one friction and one restitution, each the largest among its solid
                // colliders: 0.2 and 0.6 give 0.6. Triggers do not count, and a body with triggers
                // alone keeps the values it had.
                friction = any ? MathF.Max(friction, c.Friction) : c.Friction;
                restitution = any ? MathF.Max(restitution, c.Bounciness) : c.Bounciness;
                any = true;
            }
        }
        if (b.Shapes.Count > 0) j.AddShapes(b.Shapes, MassInertiaUpdateMode.Preserve);
        if (rb != null) j.SetMassInertia(rb.Mass);
        if (any) { j.Friction = friction; j.Restitution = restitution; }
        triggers.Refresh(b);
    }

    /// <summary>A collider's pose and scale in its body's frame (the pivot's, unscaled).</summary>
    static void LocalPose(Collider c, PhysicsBody b, Vector3 bodyPos, Quaternion invBodyRot, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var t = c.Object.Transform;
        scale = t.LossyScale;
        // On the body's own object the frames share origin and rotation, so scaling the centre is
        // enough. A child goes through world space, then back by the body's position and inverse
        // rotation.
        if (c.Object == b.Object)
        {
            pos = c.Center * scale;
            rot = Quaternion.Identity;
            return;
        }
        var world = t.TransformPoint(c.Center);
        pos = Vector3.Transform(world - bodyPos, invBodyRot);
        rot = Quaternion.Normalize(invBodyRot * t.Rotation);
    }
}
