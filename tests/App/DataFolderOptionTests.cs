using Tests.Support;
using Xunit;

namespace Tests.App;

[Collection("Engine")]
public class DataFolderOptionTests
{
    const string Variable = "RAGDOLL_BATTLE_DATA_DIR";

    // A data folder the game cannot use is a bad command line: one clear line naming who named it, no stack
    // trace, exit code 2, and nothing made in its place. "file" is a regular file; "under-file" a folder that
    // cannot be made because a file stands where its parent should be.
    [Theory]
    [InlineData("option", "file", false)]
    [InlineData("option", "under-file", false)]
    [InlineData("option", "", false)]
    [InlineData("option", "  ", false)]
    [InlineData("option", "file", true)]
    [InlineData("option", "", true)]
    [InlineData("variable", "file", false)]
    [InlineData("variable", "under-file", false)]
    [InlineData("variable", "  ", false)]
    public void ABadDataFolderIsACommandLineError(string namedBy, string folder, bool battle)
    {
        using var dir = new TempFolder();
        var file = dir.File("taken");
        File.WriteAllText(file, "not a folder");
        string given = folder switch { "file" => file, "under-file" => Path.Combine(file, "data"), _ => folder };

        var args = new List<string>(battle ? ["--battle", "1"] : ["--headless", "--frames", "3"]);
        var env = new Dictionary<string, string?> { [Variable] = null };
        if (namedBy == "option") args.AddRange(["--data-dir", given]);
        else env[Variable] = given;

        var r = AppProcess.Run(args, env);
        Assert.True(r.ExitCode == 2, r.All);
        Assert.Contains(namedBy == "option" ? "--data-dir" : Variable, r.StdErr);
        Assert.DoesNotContain("   at ", r.All);
        Assert.DoesNotContain("winner:", r.StdOut);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    // A missing folder is made, whoever names it; an empty variable counts as unset and leaves the
    // per-user folder (here under a temporary XDG_DATA_HOME).
    [Theory]
    [InlineData("option")]
    [InlineData("variable")]
    [InlineData("empty variable")]
    public void AMissingDataFolderIsMade(string namedBy)
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "new", "data");
        var args = new List<string> { "--headless", "--frames", "3" };
        var env = new Dictionary<string, string?> { [Variable] = null, ["XDG_DATA_HOME"] = Path.Combine(dir.Path, "user") };
        if (namedBy == "option") args.AddRange(["--data-dir", folder]);
        else if (namedBy == "variable") env[Variable] = folder;
        else { env[Variable] = ""; folder = Path.Combine(dir.Path, "user", "ragdoll-battle"); }

        var r = AppProcess.Run(args, env);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.True(File.Exists(Path.Combine(folder, "preferences.json")), r.All);
    }
}
