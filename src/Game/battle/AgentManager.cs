/*
 * Keeps units in a dictionary keyed by UniqueId and passes pause and resume calls on to those that
 * are alive and active in the scene. Add and Del maintain the entries, while the bulk calls go
 * through Live, which filters by state and, when given a list, by tag. Inactive units stay
 * registered but are skipped.
 */
using Engine.Logging;
using Engine.Scene;

namespace Game.Core;

/// <summary>A registry of units by id, with which the battle pauses, resumes and stops every unit's mind.</summary>
public sealed class AgentManager<T> where T : Actor
{
    public readonly Dictionary<int, T> Entities = [];

    public void Add(T agent)
    {
        if (agent.UniqueId <= 0)
        {
            Log.Warning("AgentManager", string.Format(System.Globalization.CultureInfo.InvariantCulture, "Actor Add Failed {0} -- {1}", agent.Name, agent.UniqueId));
            return;
        }
        // A second unit with the same id is logged and then replaces the first, which is not
        // paused.
        if (Entities.ContainsKey(agent.UniqueId))
            Log.Info("AgentManager", string.Format(System.Globalization.CultureInfo.InvariantCulture, "Actor Add exists {0} -- {1}", agent.Name, agent.UniqueId));
        Entities[agent.UniqueId] = agent;
    }

    public T? FindAgentById(int id) => Entities.TryGetValue(id, out var a) ? a : null;

    public void Del(int id)
    {
        if (!Entities.TryGetValue(id, out var a)) return;
        if (IsVaild(a)) a.PauseAI();
        Entities.Remove(id);
    }

    /// <summary>
    /// Asks whether a living unit is registered under this id, not whether it is this same object.
    /// </summary>
    public bool IsVaild(T? agent) =>
        Component.IsAlive(agent) && agent!.Object.ActiveInHierarchy && Entities.TryGetValue(agent.UniqueId, out var e) && Component.IsAlive(e);

    public void PasueAll() { foreach (var a in Live(null)) a.PauseAI(); }
    public void PasueAll(List<string>? tags) { foreach (var a in Live(tags)) a.PauseAI(); }
    public void ResumeAll() { foreach (var a in Live(null)) a.ResumeAI(); }
    public void ResumeAll(List<string>? tags) { foreach (var a in Live(tags)) a.ResumeAI(); }
    public void StopAll() { foreach (var a in Live(null)) a.PauseAI(); }

    public void Clear() => Entities.Clear();

    List<T> Live(List<string>? tags)
    {
        // A separate list lets PauseAI or ResumeAI change Entities without breaking the caller's
        // loop.
        var list = new List<T>();
        foreach (var a in Entities.Values)
            if (Component.IsAlive(a) && a.Object.ActiveInHierarchy && (tags == null || tags.Contains(a.Object.Tag))) list.Add(a);
        return list;
    }
}
