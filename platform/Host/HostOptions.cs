/*
 * Turns a host's command line into one settings object and holds the help text that lists its
 * switches. Parse walks the arguments once, left to right, over a fresh object whose field
 * defaults stand for whatever is not given; a switch that takes a value pulls it from the same
 * walk. Bad input is signalled inside by FormatException, which Parse turns into a message and a
 * null result, so a caller must test for null before reading any option. Switches not known here
 * are looked up in the list that the game passes in.
 */
using System.Globalization;

namespace Vornak.Platform;

/// <summary>The command line of the hosts; the game's own switches come from the program (<see cref="Parse"/>).</summary>
public sealed class HostOptions
{
    public bool headless;
    /// <summary>Quit after this many frames; −1 runs until the game quits.</summary>
    public int frames = -1;
    /// <summary>
    /// After a successful Parse this lies above 0 and at most 10000.
    /// </summary>
    public float fps = 60f;
    public int width = 540, height = 960;
    /// <summary>
    /// Only --size sets this, so a requested 540x960 can be told from the same numbers left as the
    /// default.
    /// </summary>
    public bool sizeGiven;
    /// <summary>The window fits the screen and keeps its size and place between launches (a launch from the command line).</summary>
    public bool placeWindow;
    /// <summary>
    /// Each stays null until its switch is given. Only the three folders are refused when blank;
    /// the other paths are kept as typed.
    /// </summary>
    public string dataDir, cacheDir, picturesDir, scriptPath, dumpStatePath, recordPath, watchPath;
    /// <summary>
    /// Null means that no seed was given, which keeps a given seed of 0 distinct.
    /// </summary>
    public int? seed;
    public bool showHelp, showVersion;
    /// <summary>The game's developer switches that were given, by the names the game looks for.</summary>
    public readonly List<string> developerOptions = new();
    /// <summary>The window's clock moves 1/fps a frame instead of real time, so driver scripts replay exactly.</summary>
    public bool fixedStep;
    /// <summary>The window works out each frame on a worker while it shows the one before.</summary>
    public bool overlapFrames;

    /// <summary>The sides a screen may have, from --size or a driver's resize.</summary>
    public const int minSide = 16, maxSide = 16384;

    /// <summary>
    /// UsageWith finds its place by the text "  --help " (two spaces before, one after), so that
    /// must occur exactly once here. The inserted game lines must end with a line break, or --help
    /// would run on behind the last of them.
    /// </summary>
    public const string Usage =
@"usage: vornak [options]
  --headless         no window: simulated clock, silent audio, in-memory clipboard
  --frames N         quit after N frames (the quit step runs)
  --fps F            simulated frame rate of the headless clock (default 60)
  --fixed-step       the window's clock also moves 1/fps a frame (exact script replays)
  --overlap-frames   the window works out each frame on a worker thread while it shows the
                     one before (less work on the main thread, one frame more from a key
                     to the screen)
  --size WxH         screen size in pixels (default 540x960)
  --data-dir DIR     where the save file lives (default: the per-user data folder)
  --cache-dir DIR    where temporary files go (default: the per-user cache folder, or
                     the folder cache inside the one --data-dir gives)
  --pictures-dir DIR where shared screenshots are copied (default: the desktop's pictures
                     folder, or the data folder when --data-dir is given)
  --seed N           seed of the random source
  --script FILE      driver script: one '<frame> <event>' per line, frames counted from 0;
                     events: key down NAME | key up NAME | touch down X Y | touch up |
                     click PATH | click X Y | press METHOD [ARG] | focus lost |
                     focus gained | clipboard TEXT | screenshot FILE | quit |
                     rightclick X Y | rightclick PATH |
                     scroll N      ('#' starts a comment; X Y are pixels from the
                     top left of the window)
  --dump-state FILE  write the game's state as JSON at exit
  --record FILE      write what is done in this session as a driver script that replays it
                     headless: vornak --headless --script FILE (the seed, the data files and
                     the window size travel in the file; events also: touch move X Y |
                     pad P down|up BUTTON | pad P axis leftx|lefty V | char CODE | resize W H |
                     delta SECONDS | seed N | datafile NAME BASE64)
  --watch FILE       play a kept replay (a .vkreplay file from the data folder's replays/);
                     with --headless, check it: exit 0 when it reaches its recorded end,
                     1 when it parts from its recording (the frame is told), 2 when the file
                     cannot be read
  --help             this text
  --version          the version";

    /// <summary>The help with the game's own lines before --help.</summary>
    public static string UsageWith(string gameLines) => Usage.Replace("  --help ", gameLines + "  --help ");

    /// <summary>
    /// Parses the arguments; on a fault returns null and the message to show. <paramref name="gameSwitches"/>
    /// are the game's own switches and the developer option each turns on.
    /// </summary>
    public static HostOptions Parse(string[] args, out string error, IReadOnlyList<(string option, string name)> gameSwitches = null)
    {
        var o = new HostOptions();
        error = null;
        // The index is also moved by Value below: in "--frames 10 --headless" the 10 is consumed
        // at index 1 and the loop goes on at index 2.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                // A switch at the very end has nothing to take. Otherwise the next argument is
                // taken whatever it looks like, so "--script --headless" gives a script path of
                // "--headless".
                if (i + 1 >= args.Length) throw new FormatException($"option {a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--headless": o.headless = true; break;
                    case "--fixed-step": o.fixedStep = true; break;
                    case "--overlap-frames": o.overlapFrames = true; break;
                    // Parsing goes on after this, so a faulty argument further along still yields
                    // an error instead of the help.
                    case "--help": case "-h": o.showHelp = true; break;
                    case "--version": o.showVersion = true; break;
                    case "--frames": o.frames = PositiveInt(a, Value()); break;
                    case "--fps":
                        // Written as !(fps > 0) because NaN fails every comparison and is refused
                        // that way; infinity falls to the upper limit.
                        if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.fps) || !(o.fps > 0f) || o.fps > 10000f)
                            throw new FormatException("--fps needs a frame rate above 0");
                        break;
                    case "--size":
                        var v = Value();
                        var parts = v.ToLowerInvariant().Split('x');
                        // The lower-casing above lets "540X960" through as 540 and 960, while
                        // "540x960x2" gives three parts and "x960" an empty one, and both are
                        // refused. Failed numbers land in the object, but it is dropped with the
                        // error.
                        if (parts.Length != 2 || !int.TryParse(parts[0], out o.width) || !int.TryParse(parts[1], out o.height)
                            || o.width < minSide || o.height < minSide || o.width > maxSide || o.height > maxSide)
                            throw new FormatException($"--size needs WxH with sides from {minSide} to {maxSide}, not '{v}'");
                        o.sizeGiven = true;
                        break;
                    case "--data-dir": o.dataDir = Folder(a, Value()); break;
                    case "--cache-dir": o.cacheDir = Folder(a, Value()); break;
                    case "--pictures-dir": o.picturesDir = Folder(a, Value()); break;
                    case "--script": o.scriptPath = Value(); break;
                    case "--dump-state": o.dumpStatePath = Value(); break;
                    case "--record": o.recordPath = Value(); break;
                    case "--watch": o.watchPath = Value(); break;
                    case "--seed":
                        var s = Value();
                        // The whole int range is accepted, negatives included; 3000000000
                        // overflows and is reported like any other bad text.
                        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                            throw new FormatException($"--seed needs an integer, not '{s}'");
                        o.seed = seed;
                        break;
                    default:
                        // With no list the lookup gives null, and with no match a default pair
                        // whose name is null; the test below catches both. A switch given twice
                        // adds its name twice.
                        var game = gameSwitches?.FirstOrDefault(s => s.option == a);
                        if (game?.name == null) throw new FormatException($"unknown option '{a}'");
                        o.developerOptions.Add(game.Value.name);
                        break;
                }
            }
            catch (FormatException e)
            {
                // The half-filled object is abandoned here, so no caller sees options from a line
                // that failed partway.
                error = e.Message;
                return null;
            }
        }
        // Set only once every argument has passed; an object built without Parse keeps false.
        o.placeWindow = true;
        return o;
    }

    static string Folder(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new FormatException($"{option} needs a folder, not an empty name") : text;

    /// <summary>
    /// Zero passes despite the name, but negatives do not, so the −1 of "run until the game quits"
    /// can only come from the default.
    /// </summary>
    static int PositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
            throw new FormatException($"{option} needs a whole number of 0 or more, not '{text}'");
        return n;
    }
}
