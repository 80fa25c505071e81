using Engine.Physics;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The sensor at the centre of the battlefield: at most every <see cref="interval"/> seconds it
/// gathers the living units standing within <see cref="radius"/> metres, so the battle knows who
/// fights in the middle. It registers with the battle world on its first frame.
/// </summary>
public class CentreOfBattle : Behaviour
{
    /// <summary>Metres.</summary>
    public float radius = 5f;

    /// <summary>Seconds of game time between two refreshes.</summary>
    public float interval = 0.1f;

    /// <summary>The units near the centre at the last refresh, by unit id (some may have died since).</summary>
    public readonly Dictionary<int, Actor> actors = [];

    /// <summary>Game time of the last refresh.</summary>
    public float lastTime;

    static readonly Collider[] results = new Collider[256];

    protected override void OnFirstFrame()
    {
        if (GameWorld.Instance is { } world) world.CentreOfBattle = this;
    }

    protected override void OnFrame()
    {
        float now = Quorin.GameHelper.GameTime;
        if (now - lastTime < interval) return;
        lastTime = now;
        actors.Clear();
        int n = Math.Min(Physics.OverlapSphere(Transform.Position, radius, results, Layers.CharacterLayerMask, QueryTriggerInteraction.Ignore), results.Length);
        for (int i = 0; i < n; i++)
        {
            var c = results[i];
            results[i] = null!;
            if (c == null) continue;
            var unit = c.GetComponent<Actor>() ?? c.Object.GetComponentInParent<Actor>();
            if (Component.IsAlive(unit) && unit!.IsAliving) actors.TryAdd(unit.UniqueId, unit);
        }
    }
}
