using Engine.Logging;

namespace Game;

/// <summary>
/// Opens a web address for a tapped link. Only absolute http and https addresses are opened: a link's
/// target comes from text and must never start a program or open a file. The app may hand the opening
/// to the system browser through <see cref="Handler"/>; without one the address is only logged.
/// </summary>
public static class UrlOpener
{
    /// <summary>Opens an accepted address; none means the address is only logged.</summary>
    public static Action<Uri>? Handler { get; set; }

    static UrlOpener() => Engine.Hosting.EngineHost.ShuttingDown += () => Handler = null;

    /// <summary>True when the address may be opened: absolute, http or https.</summary>
    public static bool IsAllowed(string? target, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(target) || !Uri.TryCreate(target.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens the address when allowed; anything else is refused with a log line. True when it was handed on.</summary>
    public static bool Open(string? target)
    {
        if (!IsAllowed(target, out var uri))
        {
            Log.Warning("UrlOpener", $"refused to open '{target}': only http and https addresses are opened");
            return false;
        }
        if (Handler == null) Log.Info("UrlOpener", $"open {uri!.AbsoluteUri} (no browser in this run)");
        else Handler(uri!);
        return true;
    }
}
