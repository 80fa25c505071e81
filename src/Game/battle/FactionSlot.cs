using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.RTS;

/// <summary>One side of a battle as a population: its name and colour, who controls it, its population limit and count, its capital and whether it has lost.</summary>
public sealed class FactionSlot
{
    public string name = "FACTION_NAME";
    public Color color = new(0f, 0f, 1f, 1f);
    bool playerControlled;
    public int maxPopulation = 5;
    public int currentPopulation;
    public Transform? camLookAtPos;
    public DefaultFactionEntity[] defaultFactionEntities = [];

    public bool PlayerControlled { get => playerControlled; private set => playerControlled = value; }

    /// <summary>Where the side's capital stands.</summary>
    public Vector3 CapitalPosition { get; private set; }

    public int ID { get; private set; }

    public bool Lost { get; private set; }

    public string GetName() => name;

    public Color GetColor() => color;

    public int GetMaxPopulation() => maxPopulation;

    public int GetCurrentPopulation() => currentPopulation;

    /// <summary>Raises the limit by the value with <paramref name="add"/>, else sets it.</summary>
    public void UpdateMaxPopulation(int value, bool add = true) => maxPopulation = add ? maxPopulation + value : value;

    /// <summary>Changes the count by the value (negative lowers it).</summary>
    public void UpdateCurrentPopulation(int value) => currentPopulation += value;

    /// <summary>Room left under the limit; negative when over it.</summary>
    public int GetFreePopulation() => maxPopulation - currentPopulation;

    /// <summary>The world position the camera looks at for this side (the origin without a node).</summary>
    public Vector3 GetCamLookAtPosition() => camLookAtPos != null && !camLookAtPos.Object.IsDestroyed ? camLookAtPos.Position : Vector3.Zero;

    public void SpawnFactionEntities() => CapitalPosition = Vector3.Zero;

    /// <summary>Destroys at once every unit the side starts with.</summary>
    public void InitDestroy()
    {
        foreach (var entry in defaultFactionEntities)
        {
            if (entry.instances == null) continue;
            foreach (var unit in entry.instances)
                if (Component.IsAlive(unit)) SceneObject.DestroyImmediate(unit.Object);
        }
    }

    public void Disable() => Lost = true;
}

/// <summary>Units that belong to a side from the start.</summary>
public struct DefaultFactionEntity
{
    public List<Actor> instances;

    public DefaultFactionEntity() => instances = [];
}
