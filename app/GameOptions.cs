using Vornak.Platform;

namespace Vornak.App;

/// <summary>The game's own command-line switches; the hosts' options are <see cref="HostOptions"/>.</summary>
public static class GameOptions
{
    /// <summary>Each switch, the developer option it turns on and its line of help.</summary>
    public static readonly (string option, string name, string help)[] switches =
    {
        ("--stage-editor", "stage-editor", "developer: open the stage editor at start"),
    };

    public static readonly (string option, string name)[] names = Array.ConvertAll(switches, s => (s.option, s.name));

    public static HostOptions Parse(string[] args, out string error) => HostOptions.Parse(args, out error, names);

    public static string Usage => HostOptions.UsageWith(string.Concat(switches.Select(s => $"  {s.option,-18} {s.help}\n")));
}
