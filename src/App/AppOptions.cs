/*
 * Turns the command line into one checked set of options before the engine starts. Parse walks the
 * arguments once, filling a new instance whose setters are private, and then checks the
 * combinations that no single option can judge. A bad argument leaves as a FormatException, whose
 * message Program prints with the usage text before it exits with 2. A nullable option left at
 * null was not given, and the code that reads it picks the default, such as the startup scene.
 */
using System.Globalization;

namespace App;

/// <summary>The command line of the desktop app.</summary>
public sealed class AppOptions
{
    /// <summary>Frames run headless when neither --frames nor --seconds is given (10 s of simulated time).</summary>
    public const int DefaultHeadlessFrames = 600;

    public bool Headless { get; private set; }
    /// <summary>
    /// At most one of Frames and Seconds is set after Parse. With both null, a headless run takes
    /// DefaultHeadlessFrames and a window runs until it is asked to quit.
    /// </summary>
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Taken as typed. AppIdentity.ChooseDataFolder rejects an empty or unusable path later, and
    /// null lets it look at the environment variable.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? Script { get; private set; }
    /// <summary>
    /// Null is handed on to the engine host as it is, except under --battle, where Program uses 0,
    /// so a battle without --seed always gets the same seed.
    /// </summary>
    public int? Seed { get; private set; }
    public int? Level { get; private set; }
    public int? Battle { get; private set; }
    public int? PerSide { get; private set; }
    public bool Report { get; private set; }
    public bool Fps { get; private set; }
    public string? ConfigServer { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// Written by hand, so a change to an option, a limit or DefaultHeadlessFrames in the code has
    /// to be repeated here.
    /// </summary>
    public const string Usage = """
        Ragdoll Battle
          --headless          run without a window (also chosen when no display can be opened)
          --frames N          run N frames, then quit
          --seconds S         run S seconds (simulated headless, real in the window), then quit
                              (headless without --frames/--seconds: 600 frames, 10 simulated seconds;
                               in the window: until it is closed)
          --screenshot PATH   write a PNG of the last frame, overlay included (window only: headless
                              this is an error and the exit code is 1)
          --scene NAME        the scene to open (default: startup, the game; engine-demo: the engine's demo)
          --data-dir DIR      the data folder (preferences, logs) instead of the per-user one or the
                              one RAGDOLL_BATTLE_DATA_DIR names; made when missing (a file, an empty
                              name or a folder that cannot be made is a bad command line)
          --script FILE       drive the game from FILE: timed input events and steps (click PATH,
                              click-world X Y Z, drag FROM TO, wait S, wait-for PATH TIMEOUT,
                              screenshot FILE, quit)
          --seed N            seed the game's random source
          --level N           with --scene battle: the player's level to play (it picks the map and
                              the enemy army; default: the profile's level); troops are placed from
                              the placement bar
          --per-side N        with --scene battle: instead, N swordsmen a side on the level's map fight a
                              sandbox battle that starts by itself (with --fps: to watch the frame time)
          --battle LEVEL      fight the battle of that player's level headless with an automatic
                              formation and print its result (winner, survivors, game seconds);
                              without --data-dir the profile is a new temporary folder. Exit code 1
                              when the battle is not decided within 600 game seconds
                              (either way the army is paid for; the profile's stored level changes
                               only when the battle of its current level is won)
          --config-server URL the game-data server to download the configuration from (http or
                              https; default: GameDataServer of data/Settings/sdk.json, else none)
          --report            print what was drawn with: the font and the demo's marker position
          --fps               show the smoothed frame time and frame rate in the menu's top right corner,
                              without a frame-rate cap; a battle of the battle scene prints its
                              frames and mean frame time (fight_frames, fight_ms_per_frame) at the end
          --help              this text
        The exit code is 1 when an error was logged or an exception escaped, 2 for a bad command line.
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> naming the bad one.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        // An option given twice keeps its last value, since each case simply assigns again.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own step then passes it. Whatever comes next
            // is taken, even another option: "--scene --fps" sets Scene to "--fps" and leaves Fps
            // false.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                // NumberStyles.None lets only digits through, so "+5", "-5" and " 5" fail, as does
                // a number too large for an int.
                case "--frames": o.Frames = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : throw new FormatException("--frames needs a whole number above 0"); break;
                // The Float style accepts "0.5" and "1e1" (10). NaN fails s > 0, and IsFinite
                // stops infinity, which would give a run no end.
                case "--seconds": o.Seconds = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s) ? s : throw new FormatException("--seconds needs a number above 0"); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--script": o.Script = Value(); break;
                // Any int will do here, so the Integer style is used, which allows a sign: "-7" is
                // a valid seed.
                case "--seed": o.Seed = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : throw new FormatException("--seed needs a whole number"); break;
                case "--level": o.Level = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int lv) && lv > 0 ? lv : throw new FormatException("--level needs a whole number above 0"); break;
                case "--per-side": o.PerSide = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int ps) && ps > 0 && ps <= 1000 ? ps : throw new FormatException("--per-side needs a whole number from 1 to 1000"); break;
                case "--battle": o.Battle = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int bl) && bl > 0 ? bl : throw new FormatException("--battle needs a whole number above 0"); break;
                case "--report": o.Report = true; break;
                case "--fps": o.Fps = true; break;
                case "--config-server":
                    string server = Value();
                    o.ConfigServer = Uri.TryCreate(server, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                        ? server : throw new FormatException("--config-server needs an http or https address");
                    break;
                // Parsing goes on after this, so "--help --bogus" still ends as a bad command
                // line.
                case "--help" or "-h": o.Help = true; break;
                default: throw new FormatException($"unknown option '{a}'");
            }
        }
        // These checks wait until the loop is over, so the order of the options does not matter.
        if (o.Frames != null && o.Seconds != null) throw new FormatException("give --frames or --seconds, not both");
        if (o.PerSide != null && o.Scene != "battle") throw new FormatException("--per-side goes with --scene battle");
        // --level, --seed and --data-dir may still accompany --battle. --per-side cannot, because
        // it requires --scene, which is refused here.
        if (o.Battle != null)
        {
            // A battle runs headless until it is decided: nothing else may say what runs or for how long.
            if (o.Frames != null || o.Seconds != null || o.Scene != null || o.Screenshot != null || o.Script != null)
                throw new FormatException("--battle runs until the battle is decided; it takes no --frames, --seconds, --scene, --screenshot or --script");
            o.Headless = true;
        }
        return o;
    }
}
