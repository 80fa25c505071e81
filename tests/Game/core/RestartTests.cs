/*
 * Exercises restarting the game through the static GameLoader.ProcessLauncher, which the loader
 * tests set before they call RestartGame on the fixture's loader and read the host's quit flag.
 * The nested launchers count starts or throw, so those tests start no process. The last test asks
 * DesktopProcessLauncher only for its command.
 */
using App;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class RestartTests
{
    sealed class RecordingLauncher : IProcessLauncher
    {
        public int Starts;
        public void StartAgain() => Starts++;
    }

    sealed class FailingLauncher : IProcessLauncher
    {
        public void StartAgain() => throw new InvalidOperationException("could not start");
    }

    [Fact]
    public void RestartStartsTheProcessAgainOnceAndEndsThisRun()
    {
        using var f = new StartupFixture();
        var launcher = new RecordingLauncher();
        GameLoader.ProcessLauncher = launcher;
        f.Loader.RestartGame();
        Assert.Equal(1, launcher.Starts);
        Assert.True(f.Test.Host.QuitRequested);
    }

    [Fact]
    public void WithoutALauncherRestartDoesNothingAndAFailureReachesTheCaller()
    {
        using var f = new StartupFixture();
        GameLoader.ProcessLauncher = null;
        f.Loader.RestartGame();
        Assert.False(f.Test.Host.QuitRequested);

        // The flag is still down from the null launcher, so the last check shows that a start that
        // throws does not ask the host to quit.
        GameLoader.ProcessLauncher = new FailingLauncher();
        Assert.Throws<InvalidOperationException>(f.Loader.RestartGame);
        Assert.False(f.Test.Host.QuitRequested);
    }

    [Fact]
    public void TheDesktopLauncherRunsTheSameExecutableWithTheSameArguments()
    {
        string[] args = ["--headless", "--seconds", "5", "--data-dir", "/tmp/a folder"];
        var (program, arguments) = new DesktopProcessLauncher(args).Command();
        Assert.Equal(Environment.ProcessPath, program);
        Assert.Equal(args, arguments.TakeLast(args.Length));
        // At most one argument may stand before the five passed on, so the total is 5 or 6.
        Assert.InRange(arguments.Count, args.Length, args.Length + 1);
    }
}
