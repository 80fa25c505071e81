using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Navigation;
using Engine.Scene;
using Engine.Timing;
using Game.RTS.Movement;

namespace Game.RTS;

/// <summary>
/// Turns a move order (these units, go there) into one free, reachable destination per unit: places
/// are tried in rings around the ordered point or in rows across the way the units go, each dropped
/// onto the walking surface and refused when another unit has reserved it, and each unit is sent to
/// its own.
/// </summary>
public class MovementManager : Behaviour
{
    const string Source = "MovementManager";

    /// <summary>Rings or rows tried beyond one per unit before a group move gives up on finding more places.</summary>
    public const int ExtraGeneratorRounds = 64;

    /// <summary>An ordered move ends once the unit's body is within this many metres of its place.</summary>
    public float stoppingDistance = 0.3f;
    /// <summary>Heights are sampled from the walking surface up to this many times the sampled radius away.</summary>
    public float maxHeightSampleRangeMultiplier = 10f;

    /// <summary>The battle's movement manager (the first one made).</summary>
    public static MovementManager? self;

    static bool noReservationsTold;
    static readonly Func<Actor, bool> isActive = static u => u.IsActive;

    static MovementManager() => EngineHost.ShuttingDown += ResetStatics;

    public float StoppingDistance => stoppingDistance;

    protected override void OnCreated() => self ??= this;

    protected override void OnDestroyed()
    {
        if (self == this) self = null;
        // The battle is being torn down with its units: nothing is left to hear the moves end.
        ordered.Clear();
    }

    // ---- one unit ----

    /// <summary>Sends one unit to a free place at or around the destination; the player-command flag counts only for a unit of the player's side.</summary>
    public RTSErrorMsg Move(Actor? unit, Vector3 destination, float offsetRadius, Actor? target, bool playerCommand)
    {
        if (!Component.IsAlive(unit))
        {
            Log.Error(Source, "[MovementManager] Can not move an invalid unit!");
            return RTSErrorMsg.invalid;
        }
        return MoveLocal(unit!, destination, offsetRadius, target, playerCommand && unit!.IsPlayer);
    }

    /// <summary>The one-unit move: the destination itself when the offset is 0 and it is free, else the nearest generated place.</summary>
    public RTSErrorMsg MoveLocal(Actor unit, Vector3 destination, float offsetRadius, Actor? target, bool playerCommand)
    {
        if (offsetRadius <= 0)
        {
            var p = destination;
            if (TryGetMovablePosition(ref p, unit.BodyRadius, unit.AreaMask, 0) == RTSErrorMsg.none)
                return Order(unit, p, target, destination, playerCommand);
        }
        GeneratePathDestination(unit, destination, offsetRadius, out var places);
        if (places.Count == 0) return RTSErrorMsg.targetPositionNotFound;
        var from = unit.FeetPosition;
        int best = 0;
        for (int i = 1; i < places.Count; i++)
            if (Vector3.DistanceSquared(places[i], from) < Vector3.DistanceSquared(places[best], from)) best = i;
        return Order(unit, places[best], target, destination, playerCommand);
    }

    // ---- a group ----

    /// <summary>Sends a group: one unit as a single move; the flag counts only when the first unit is of the player's side.</summary>
    public RTSErrorMsg Move(IReadOnlyList<Actor>? units, Vector3 destination, float offsetRadius, Actor? target, bool playerCommand)
    {
        if (units == null || units.Count == 0)
        {
            Log.Warning(Source, "[MovementManager] Attempting to move an empty list of units is not allowed!");
            return RTSErrorMsg.invalid;
        }
        if (units.Count == 1) return Move(units[0], destination, offsetRadius, target, playerCommand);
        return MoveLocal(units, destination, offsetRadius, target, playerCommand && Component.IsAlive(units[0]) && units[0].IsPlayer);
    }

    /// <summary>
    /// The group move: the active units are grouped by troop, each group gets places in the
    /// formation of its first unit, and each unit takes a place (with a target, the free place nearest
    /// to itself). None of the units being active is not a move.
    /// </summary>
    public RTSErrorMsg MoveLocal(IReadOnlyList<Actor> units, Vector3 destination, float offsetRadius, Actor? target, bool playerCommand)
    {
        var groups = RTSHelper.SortEntitiesByCode(units, isActive);
        if (groups.Count == 0)
        {
            Log.Warning(Source, "[MovementManager] None of the units to move is active; nothing was moved");
            return RTSErrorMsg.inactive;
        }
        bool flag = playerCommand;
        foreach (var group in groups.Values)
        {
            GeneratePathDestination(group, destination, group[0].formation, offsetRadius, out var places);
            if (places.Count == 0) return RTSErrorMsg.targetPositionNotFound;
            var dir = RTSHelper.GetUnitsDirection(units, destination);
            int i = 0;
            foreach (var unit in group)
            {
                if (target != null) BringNearestFirst(places, unit.FeetPosition);
                var place = places[i];
                if (Order(unit, place, target, place + new Vector3(dir.X, 0, dir.Z), flag) != RTSErrorMsg.none) continue;
                if (target != null) places.RemoveAt(0);
                else i++;
                if (i >= places.Count) break;
                // The player's order goes on only while the units that took it are the player's own.
                flag = flag && unit.IsPlayer;
            }
        }
        return RTSErrorMsg.none;
    }

    /// <summary>Moves the place nearest to the point (the earlier one on ties) to the front of the list.</summary>
    static void BringNearestFirst(List<Vector3> places, Vector3 from)
    {
        int best = 0;
        for (int k = 1; k < places.Count; k++)
            if (Vector3.DistanceSquared(places[k], from) < Vector3.DistanceSquared(places[best], from)) best = k;
        if (best == 0) return;
        var p = places[best];
        places.RemoveAt(best);
        places.Insert(0, p);
    }

    /// <summary>
    /// Hands the unit its destination and the point it then looks at, and watches the move until it
    /// ends. The unit gets a reservation marker on the battle's grid and a controller when it has
    /// none; a move it was still on ends first. A unit always takes its ordered destination, so the
    /// answer is none.
    /// </summary>
    protected virtual RTSErrorMsg Order(Actor unit, Vector3 point, Actor? target, Vector3 lookAt, bool playerCommand)
    {
        EquipForOrders(unit);
        for (int i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].unit != unit) continue;
            ordered.RemoveAt(i);
            EndMove(unit, reached: false);
            break;
        }
        unit.SetTargetLocal(point, target, lookAt, playerCommand);
        ordered.Add(new OrderedMove { unit = unit, nearest = float.PositiveInfinity });
        return RTSErrorMsg.none;
    }

    /// <summary>A reservation marker on the battle's grid (of the unit's size and layer) and a walking controller, for a unit that lacks them.</summary>
    static void EquipForOrders(Actor unit)
    {
        if (GridSearchManager.self is { IsDestroyed: false } grid)
        {
            int layer = unit.airUnit ? 1 : 0;
            if (unit.TargetPositionMarker is not { } m || m.Grid != grid || m.Layer != layer)
            {
                unit.TargetPositionMarker?.Toggle(false, unit.Target);
                unit.TargetPositionMarker = new UnitTargetPositionMarker(unit.BodyRadius, layer, grid);
            }
        }
        // Every unit of this game walks on its own legs: its controller steers its walk and never moves it.
        unit.Controller ??= new RagdollWalkController(unit);
    }

    // ---- ordered moves under way ----

    /// <summary>A unit on an ordered move, and the nearest it has come to the move's end since its path ran out (metres).</summary>
    struct OrderedMove
    {
        public Actor unit;
        public float nearest;
    }

    /// <summary>Metres a unit past the end of its path may draw away from its place before it is turned back to it.</summary>
    public const float TurnBackMargin = 0.3f;

    readonly List<OrderedMove> ordered = [];

    /// <summary>How many ordered moves are under way.</summary>
    public int MovesUnderWay => ordered.Count;

    /// <summary>True while the unit is on an ordered move that this manager watches.</summary>
    public bool IsOnOrderedMove(Actor unit)
    {
        for (int i = 0; i < ordered.Count; i++)
            if (ordered[i].unit == unit) return true;
        return false;
    }

    /// <summary>
    /// Ends the ordered moves that are over: a unit whose body has come within the stopping distance
    /// of its place is stopped there and has arrived; one that died, was taken out, or whose
    /// controller no longer walks it there (its mind sent it elsewhere, or it was stopped) is cut
    /// short. Past the end of its path a unit walks straight on, so one that walks by its place is
    /// turned back to it.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        int i = 0;
        while (i < ordered.Count)
        {
            var move = ordered[i];
            var unit = move.unit;
            var controller = unit.Controller;
            if (!Component.IsAlive(unit) || !unit.IsAliving || controller == null || !controller.IsActive)
            {
                ordered.RemoveAt(i);
                EndMove(unit, reached: false);
                continue;
            }
            var off = unit.FeetPosition - unit.Target;
            float d = new Vector2(off.X, off.Z).Length();
            if (d <= stoppingDistance + unit.BodyRadius)
            {
                controller.IsActive = false;
                ordered.RemoveAt(i);
                EndMove(unit, reached: true);
                continue;
            }
            if (unit.CurrentPathIndex >= unit.PathLength)
            {
                if (d < move.nearest) move.nearest = d;
                else if (d > move.nearest + TurnBackMargin)
                {
                    controller.Start();
                    move.nearest = float.PositiveInfinity;
                }
                ordered[i] = move;
            }
            i++;
        }
    }

    /// <summary>The end of an ordered move: the reservation is let go, whether the unit got there is set, and its listeners hear that it stopped.</summary>
    static void EndMove(Actor unit, bool reached)
    {
        unit.TargetPositionMarker?.Toggle(false, unit.Target);
        unit.DestinationReached = reached;
        unit.UnitMovementStop?.Invoke(unit);
    }

    // ---- destinations ----

    /// <summary>Places for one unit in its own formation.</summary>
    public RTSErrorMsg GeneratePathDestination(Actor unit, Vector3 centre, float offset, out List<Vector3> places) =>
        GeneratePathDestination([unit], centre, unit.formation, offset, out places);

    /// <summary>
    /// Places for a group around the centre, ring after ring (or row after row, falling back to rings
    /// after the allowed empty rows), until there is one per unit; a ring or row is filled whole, so
    /// there can be more places than units.
    /// </summary>
    public RTSErrorMsg GeneratePathDestination(IReadOnlyList<Actor> units, Vector3 centre, MovementFormation formation, float offset, out List<Vector3> places)
    {
        places = [];
        if (units.Count == 0) return RTSErrorMsg.invalid;
        var unit = units[0];
        float r = unit.BodyRadius;
        int count = units.Count;
        float s = count == 1 ? 0f : formation.spacing;
        if (!(r + s > 0) || !float.IsFinite(r + s))
        {
            // Rings of size zero would never fill up.
            Log.Error(Source, $"{unit.Name}: body radius {r} plus spacing {s} must be above 0; no destinations");
            return RTSErrorMsg.invalid;
        }
        if (!(offset >= 0) || !float.IsFinite(offset)) offset = 0;
        int rounds = count + ExtraGeneratorRounds;
        switch (formation.type)
        {
            case MovementFormation.Type.row:
            {
                var d = RTSHelper.GetUnitsDirection(units, centre);
                d.Y = 0;
                int empty = 0;
                while (count > 0)
                {
                    if (rounds-- <= 0) return GaveUp(unit, places);
                    RTSErrorMsg e;
                    if (empty < formation.maxEmpty)
                    {
                        e = GenerateRowDestinations(unit, ref count, formation.amount, centre, s, ref offset, d, places, out int added);
                        if (added == 0) empty++;
                    }
                    else e = GenerateCircleDestinations(unit, ref count, centre, s, ref offset, places, out _);
                    if (e != RTSErrorMsg.none) return e;
                }
                break;
            }
            case MovementFormation.Type.circle:
                while (count > 0)
                {
                    if (rounds-- <= 0) return GaveUp(unit, places);
                    var e = GenerateCircleDestinations(unit, ref count, centre, s, ref offset, places, out _);
                    if (e != RTSErrorMsg.none) return e;
                }
                break;
        }
        return RTSErrorMsg.none;
    }

    static RTSErrorMsg GaveUp(Actor unit, List<Vector3> places)
    {
        Log.Warning(Source, $"{unit.Name}: only {places.Count} free places found around the destination; giving up on more");
        return RTSErrorMsg.targetPositionNotFound;
    }

    /// <summary>One ring of candidate places at the offset (one place at offset 0), as many as fit round it; the offset then grows by one place.</summary>
    RTSErrorMsg GenerateCircleDestinations(Actor unit, ref int count, Vector3 centre, float s, ref float offset, List<Vector3> places, out int added)
    {
        added = 0;
        float r = unit.BodyRadius;
        int n = (int)MathF.Floor(offset * 6.2831855f / ((r + s) * 2));
        if (n == 0 && offset == 0) n = 1;
        var p = centre + new Vector3(offset, 0, 0);
        float angle = 0;
        for (int k = 0; k < n; k++)
        {
            var e = TryCandidate(unit, p, r, ref count, places, ref added);
            if (e == RTSErrorMsg.searchCellNotFound) return e;
            angle += 360f / n;
            float rad = angle * (MathF.PI / 180f);
            p = centre + offset * new Vector3(MathF.Cos(rad), 0, MathF.Sin(rad));
        }
        offset += r + s;
        return RTSErrorMsg.none;
    }

    /// <summary>One row of candidate places across the direction, the offset behind the centre, alternating sides outwards; the offset then grows by one place.</summary>
    RTSErrorMsg GenerateRowDestinations(Actor unit, ref int count, int amount, Vector3 centre, float s, ref float offset, Vector3 d, List<Vector3> places, out int added)
    {
        added = 0;
        float r = unit.BodyRadius;
        var across = MathX.SafeNormalize(new Vector3(d.Z, 0, -d.X));
        var rowCentre = centre - d * offset;
        int m = 1;
        for (int k = 0; k < amount; k++)
        {
            var p = rowCentre + across * (r + s) * m;
            var e = TryCandidate(unit, p, r, ref count, places, ref added);
            if (e == RTSErrorMsg.searchCellNotFound) return e;
            m = m < 0 ? 2 - m : -m;
        }
        offset += r + s;
        return RTSErrorMsg.none;
    }

    RTSErrorMsg TryCandidate(Actor unit, Vector3 p, float r, ref int count, List<Vector3> places, ref int added)
    {
        p.Y = SampleHeight(p, r, unit.AreaMask);
        var e = TryGetMovablePosition(ref p, r, unit.AreaMask, unit.airUnit ? 1 : 0);
        if (e == RTSErrorMsg.none)
        {
            places.Add(p);
            count--;
            added++;
        }
        return e;
    }

    /// <summary>A place a unit of that radius may go to: not reserved on its layer, and with walking surface within the radius (the place moves onto it).</summary>
    public static RTSErrorMsg TryGetMovablePosition(ref Vector3 position, float radius, int areaMask, int layer)
    {
        var reserved = Reservations(position, radius, layer);
        if (reserved != RTSErrorMsg.none) return reserved;
        if (NavMesh.Current is not { } nav || !nav.FindNearest(position, radius, out var near)) return RTSErrorMsg.positionOccupied;
        position = near;
        return RTSErrorMsg.none;
    }

    /// <summary>The battle's search grid answers whether another unit reserved the place (or that it lies off the grid); without a grid no place is reserved.</summary>
    static RTSErrorMsg Reservations(Vector3 position, float radius, int layer)
    {
        if (GridSearchManager.self is { } grid && !grid.IsDestroyed) return grid.IsPositionReserved(position, radius, layer);
        if (!noReservationsTold)
        {
            noReservationsTold = true;
            Log.Info(Source, "no search grid is set up: destinations are not checked against other units' reservations");
        }
        return RTSErrorMsg.none;
    }

    /// <summary>The height of the walking surface near the position (within the multiplier times the radius), else the position's own.</summary>
    public float SampleHeight(Vector3 position, float radius, int areaMask)
    {
        if (maxHeightSampleRangeMultiplier >= 2 && NavMesh.Current is { } nav && nav.FindNearest(position, maxHeightSampleRangeMultiplier * radius, out var near))
            return near.Y;
        return position.Y;
    }

    /// <summary>A random free place of the walking surface within the range of the origin; the unit's own place when there is none.</summary>
    public Vector3 GetRandomMovablePosition(Actor unit, Vector3 origin, float range)
    {
        var p = origin + GameRandom.InsideUnitSphere * range;
        p.Y = SampleHeight(p, range, unit.AreaMask);
        if (NavMesh.Current is { } nav && nav.FindNearest(p, range, out var q))
        {
            TryGetMovablePosition(ref q, unit.BodyRadius, unit.AreaMask, unit.airUnit ? 1 : 0);
            return q;
        }
        return unit.FeetPosition;
    }

    internal static void ResetStatics()
    {
        self = null;
        noReservationsTold = false;
    }
}
