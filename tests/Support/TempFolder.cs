/*
 * Makes a GUID-named folder on construction and removes it with its contents on disposal, ignoring
 * IO and access errors there.
 */
namespace Tests.Support;

/// <summary>A temporary folder deleted at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rb-tmp-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Path's initialiser runs before this body.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
