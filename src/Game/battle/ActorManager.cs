using Engine.Logging;
using Engine.Scene;

namespace Game;

/// <summary>
/// The scene's registry of unit handlers by team number (1 or 2): it counts the living ones and
/// can sweep every unit away at the end of a level. One per scene; a second removes itself.
/// </summary>
public class ActorManager : Behaviour
{
    const string Source = "ActorManager";

    static ActorManager? _Instance;

    readonly List<ActorHandler> mSpawnedUnitsTeam1 = [];
    readonly List<ActorHandler> mSpawnedUnitsTeam2 = [];
    bool mPlaying;

    /// <summary>The registered registry; none once it has been destroyed with its scene.</summary>
    public static ActorManager? Instance => _Instance != null && !_Instance.IsDestroyed ? _Instance : null;

    /// <summary>A level is being played (set by the battle world while a level is in play).</summary>
    public bool Playing { get => mPlaying; set => mPlaying = value; }

    /// <summary>A copy of team 1's handlers.</summary>
    public ActorHandler[] P_SpawnedUnitsTeam1 => [.. mSpawnedUnitsTeam1];

    /// <summary>A copy of team 2's handlers.</summary>
    public ActorHandler[] P_SpawnedUnitsTeam2 => [.. mSpawnedUnitsTeam2];

    static ActorManager() => Engine.Hosting.EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        _Instance = this;
    }

    protected override void OnDestroyed()
    {
        // The next scene's registry must be able to take over.
        if (_Instance == this) _Instance = null;
    }

    /// <summary>Lists a handler under its own team number; any number but 1 or 2 is logged and ignored.</summary>
    public void Add(ActorHandler handler)
    {
        switch (handler.team)
        {
            case 2: mSpawnedUnitsTeam2.Add(handler); break;
            case 1: mSpawnedUnitsTeam1.Add(handler); break;
            default: Log.Error(Source, "Invalid team " + handler.team.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (" + handler.Object.Name + ")"); break;
        }
    }

    /// <summary>Lists a handler under the given team number; any number but 1 or 2 throws.</summary>
    public void AddToTeam(ActorHandler handler, int team)
    {
        switch (team)
        {
            case 2: mSpawnedUnitsTeam2.Add(handler); break;
            case 1: mSpawnedUnitsTeam1.Add(handler); break;
            default: throw new ArgumentOutOfRangeException(nameof(team), team, "Invalid Team ID: " + team.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The living handlers of team 1 for number 1, of team 2 for any other number.</summary>
    public int GetUnitsAliveForTeam(int team)
    {
        var list = team == 1 ? mSpawnedUnitsTeam1 : mSpawnedUnitsTeam2;
        int alive = 0;
        foreach (var h in list)
            if (Component.IsAlive(h) && h.Alive) alive++;
        return alive;
    }

    /// <summary>While a level is played: removes every unit handler's object of the scene and ends play; false otherwise.</summary>
    public bool EndLevel()
    {
        if (!Playing) return false;
        foreach (var handler in SceneObject.FindAll<ActorHandler>())
            if (Component.IsAlive(handler)) SceneObject.Destroy(handler.Object);
        mPlaying = false;
        return true;
    }

    internal static void ResetStatics() => _Instance = null;
}
