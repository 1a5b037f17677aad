using Vornak.Platform;

namespace Vornak.App;

/// <summary>The game's own command-line switches; the hosts' options are <see cref="HostOptions"/>.</summary>
public static class GameOptions
{
    /// <summary>Each switch, the developer option it turns on and its line of help.</summary>
    public static readonly (string option, string name, string help)[] switches =
    {
        ("--stage-editor", "stage-editor", "developer: open the stage editor at start"),
        ("--slow-disk", slowDisk, "developer: every file write takes half a second longer, as on a slow disk"),
    };

    public const string slowDisk = "slow-disk";
    /// <summary>How much longer each write takes with <c>--slow-disk</c>: no frame may wait for it, and quitting must.</summary>
    public static readonly TimeSpan slowDiskDelay = TimeSpan.FromMilliseconds(500);

    public static readonly (string option, string name)[] names = Array.ConvertAll(switches, s => (s.option, s.name));

    public static HostOptions Parse(string[] args, out string error) => HostOptions.Parse(args, out error, names);

    public static string Usage => HostOptions.UsageWith(string.Concat(switches.Select(s => $"  {s.option,-18} {s.help}\n")));
}
