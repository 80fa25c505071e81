using System.Collections;
using System.Numerics;
using Engine.Routines;
using Engine.Scene;

namespace Game.RTS;

/// <summary>
/// One square of the search grid: its neighbours, the units standing in it and the destination
/// reservations inside it. While any of its units moves, a check every 0.1 s of game time hands
/// units that walked out to the cell they are in now.
/// </summary>
public sealed class SearchCell
{
    /// <summary>Seconds of game time between two checks of the moving units.</summary>
    public const float UnitPositionCheckWait = 0.1f;

    SearchCellPosition position;
    SearchCell[] neighbors = [];
    readonly List<Actor> factionEntities = [];
    Routine? unitPositionCheckCoroutine;
    // Units cross cells all the time; a check that is told to stop lets its routine run out at its
    // next wake instead of being torn down at once, and a unit that starts moving before then
    // takes it up again, so crowds crossing cells do not start and stop routines every step.
    bool checkStopped;
    readonly List<Actor> movingUnits = [];
    readonly List<UnitTargetPositionMarker> unitTargetPositionMarkers = [];
    GridSearchManager? handler;
    WaitForSeconds? checkWait;
    // The cell's listeners, made once: units come and go all battle long.
    readonly Action<Actor> onStart, onStop;

    public SearchCell()
    {
        onStart = OnUnitMovementStart;
        onStop = OnUnitMovementStop;
    }

    /// <summary>The stamp of the last grid search that reached this cell, so a search visits a cell once without a set.</summary>
    internal int VisitMark;

    /// <summary>The cell's lower-left corner (world x, world z).</summary>
    public SearchCellPosition Position => position;

    /// <summary>The existing cells around this one (up to eight), in the grid's probe order.</summary>
    public IReadOnlyList<SearchCell> Neighbors => neighbors;

    /// <summary>The units registered in this cell, in the order they came.</summary>
    public IReadOnlyList<Actor> FactionEntities => factionEntities;

    /// <summary>The reservations inside this cell.</summary>
    public IReadOnlyList<UnitTargetPositionMarker> UnitTargetPositionMarkers => unitTargetPositionMarkers;

    /// <summary>The registered units that are moving now.</summary>
    public IReadOnlyList<Actor> MovingUnits => movingUnits;

    /// <summary>True while the check of moving units runs for this cell.</summary>
    public bool IsCheckingUnits => unitPositionCheckCoroutine != null && !checkStopped;

    internal SearchCell[] NeighborArray => neighbors;

    internal List<Actor> Entities => factionEntities;

    internal List<UnitTargetPositionMarker> Markers => unitTargetPositionMarkers;

    /// <summary>Sets the cell's corner, its neighbours and the grid that runs its check.</summary>
    public void Init(SearchCellPosition position, SearchCell[] neighbors, GridSearchManager handler)
    {
        this.position = position;
        this.neighbors = neighbors;
        this.handler = handler;
    }

    /// <summary>Registers a unit here (once) and listens to its ordered moves; a unit that is walking now is checked from the start.</summary>
    public void Add(Actor unit)
    {
        if (factionEntities.Contains(unit)) return;
        factionEntities.Add(unit);
        unit.UnitMovementStart += onStart;
        unit.UnitMovementStop += onStop;
        if (unit.IsMoving) OnUnitMovementStart(unit);
    }

    /// <summary>Takes a unit out of this cell and stops listening to it; the check stops when no registered unit moves any more.</summary>
    public void Remove(Actor unit)
    {
        factionEntities.Remove(unit);
        movingUnits.Remove(unit);
        unit.UnitMovementStart -= onStart;
        unit.UnitMovementStop -= onStop;
        if (unitPositionCheckCoroutine != null && movingUnits.Count == 0) checkStopped = true;
    }

    /// <summary>Lists a reservation here (once).</summary>
    public void Add(UnitTargetPositionMarker marker)
    {
        if (!unitTargetPositionMarkers.Contains(marker)) unitTargetPositionMarkers.Add(marker);
    }

    /// <summary>Drops a reservation from this cell.</summary>
    public void Remove(UnitTargetPositionMarker marker) => unitTargetPositionMarkers.Remove(marker);

    /// <summary>True when the point's x and z lie in this cell (the lower edges in, the upper edges out).</summary>
    public bool IsIn(Vector3 point)
    {
        int s = handler?.CellSize ?? 0;
        return position.x <= point.X && point.X < position.x + s && position.y <= point.Z && point.Z < position.y + s;
    }

    /// <summary>A registered unit started moving: it is checked from now on, and the check starts when it is not running.</summary>
    public void OnUnitMovementStart(Actor unit)
    {
        if (!movingUnits.Contains(unit)) movingUnits.Add(unit);
        if (unitPositionCheckCoroutine is { IsDone: false }) { checkStopped = false; return; }
        unitPositionCheckCoroutine = null;
        if (handler == null) return;
        if (handler.IsDestroyed || !handler.Object.ActiveInHierarchy) return;
        checkStopped = false;
        var routine = handler.StartRoutine(UnitPositionCheck(UnitPositionCheckWait));
        if (!routine.IsDone) unitPositionCheckCoroutine = routine;
    }

    /// <summary>A registered unit stopped moving; the check keeps running until the cell is left without moving units.</summary>
    public void OnUnitMovementStop(Actor unit) => movingUnits.Remove(unit);

    /// <summary>
    /// One check of the moving units: each one that left this cell is registered in the cell it
    /// stands in now (none when it walked off the grid) and leaves this one.
    /// </summary>
    public void CheckUnitPositions()
    {
        var grid = handler;
        if (grid == null) return;
        int i = 0;
        while (i < movingUnits.Count)
        {
            var unit = movingUnits[i];
            var at = GridSearchManager.PositionOf(unit);
            if (IsIn(at)) { i++; continue; }
            grid.Rebucket(unit, this, at);
        }
    }

    IEnumerator UnitPositionCheck(float wait)
    {
        checkWait ??= new WaitForSeconds(wait);
        while (true)
        {
            yield return checkWait;
            if (checkStopped)
            {
                unitPositionCheckCoroutine = null;
                checkStopped = false;
                yield break;
            }
            CheckUnitPositions();
        }
    }

    internal void Forget()
    {
        var routine = unitPositionCheckCoroutine;
        unitPositionCheckCoroutine = null;
        checkStopped = false;
        routine?.Stop();
        // A cell of a grid built anew must not go on hearing its old units' moves.
        foreach (var unit in factionEntities)
        {
            unit.UnitMovementStart -= onStart;
            unit.UnitMovementStop -= onStop;
        }
        factionEntities.Clear();
        movingUnits.Clear();
        unitTargetPositionMarkers.Clear();
    }
}
