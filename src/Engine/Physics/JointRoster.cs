namespace Engine.Physics;

/// <summary>
/// A list of the world's joints in the order they connected. A joint leaves in constant time: its
/// slot is left empty and the joints after it keep their places, so the step walks the rest in the
/// same order as before (a battle plays the same whichever joints broke or left). The empty slots
/// are closed up, in order, once they outnumber the joints, and never while a walk is under way.
/// </summary>
internal sealed class JointRoster
{
    Joint?[] slots = new Joint?[64];
    int end, count, walks;
    readonly bool breakable;

    /// <summary>A roster of connected joints, or (<paramref name="breakable"/>) of those the step checks for breaking.</summary>
    public JointRoster(bool breakable) => this.breakable = breakable;

    /// <summary>How many joints are in the roster.</summary>
    public int Count => count;

    /// <summary>One past the last used slot: a walk by slot goes from 0 (or down to 0) below this.</summary>
    public int End => end;

    /// <summary>The joint in a slot, or null for an empty one.</summary>
    public Joint? this[int slot] => slots[slot];

    ref int SlotOf(Joint j) => ref breakable ? ref j.BreakableSlot : ref j.RosterSlot;

    // A joint's slot is trusted only where it points back at the joint: a copied joint, or one
    // connected in an earlier world, carries a slot that is not this roster's.
    int Find(Joint j)
    {
        int slot = SlotOf(j);
        return slot >= 0 && slot < end && ReferenceEquals(slots[slot], j) ? slot : -1;
    }

    /// <summary>Whether the joint is in the roster.</summary>
    public bool Contains(Joint j) => Find(j) >= 0;

    /// <summary>Adds the joint after every joint already there (nothing when it is there already).</summary>
    public void Add(Joint j)
    {
        if (Find(j) >= 0) return;
        if (walks == 0 && end - count > count) Close();
        if (end == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        SlotOf(j) = end;
        slots[end++] = j;
        count++;
    }

    /// <summary>Takes the joint out, leaving every other joint where it is; false when it was not there.</summary>
    public bool Remove(Joint j)
    {
        int slot = Find(j);
        if (slot < 0) return false;
        slots[slot] = null;
        SlotOf(j) = -1;
        count--;
        if (count == 0 && walks == 0) end = 0;
        return true;
    }

    /// <summary>A walk by slot begins: until <see cref="EndWalk"/> no slot moves (joints may still leave or join at the end).</summary>
    public void BeginWalk() => walks++;

    /// <summary>The walk begun by <see cref="BeginWalk"/> is over.</summary>
    public void EndWalk() => walks--;

    // Moves the joints down over the empty slots, keeping their order.
    void Close()
    {
        int to = 0;
        for (int i = 0; i < end; i++)
        {
            var j = slots[i];
            if (j == null) continue;
            slots[to] = j;
            SlotOf(j) = to;
            to++;
        }
        Array.Clear(slots, to, end - to);
        end = to;
    }

    /// <summary>The joints in order (no slot may move while this runs).</summary>
    public Enumerator GetEnumerator() => new(this);

    /// <summary>Walks the used slots in order, passing over the empty ones.</summary>
    public struct Enumerator(JointRoster roster)
    {
        int i = -1;

        public readonly Joint Current => roster.slots[i]!;

        public bool MoveNext()
        {
            while (++i < roster.end)
                if (roster.slots[i] != null) return true;
            return false;
        }
    }
}
