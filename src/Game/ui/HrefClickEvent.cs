namespace Game;

/// <summary>An event with the target of the tapped link.</summary>
public sealed class HrefClickEvent
{
    readonly List<Action<string>> handlers = [];

    public void AddListener(Action<string> a) => handlers.Add(a);

    public void RemoveListener(Action<string> a) => handlers.Remove(a);

    /// <summary>Runs every handler with the target, on a copy so that a handler may remove itself.</summary>
    public void Invoke(string target)
    {
        foreach (var h in handlers.ToArray()) h(target);
    }
}
