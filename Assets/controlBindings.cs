using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The player's keys and pad buttons for each of <see cref="Controls"/>, by key index, so a frame reads
/// them without a name lookup. Kept in the desktop settings file by name; a run's recording keeps the
/// ones it was played with.
/// </summary>
public sealed class controlBindings
{
    public readonly int[] keys = new int[Controls.count];
    public readonly PadButton[] buttons = new PadButton[Controls.count];

    public static controlBindings Defaults()
    {
        var b = new controlBindings();
        for (int a = 0; a < Controls.count; a++)
        {
            b.keys[a] = InputState.KeyIndex(Controls.defaultKeys[a]);
            b.buttons[a] = Controls.defaultButtons[a];
        }
        return b;
    }

    public controlBindings Copy()
    {
        var b = new controlBindings();
        keys.CopyTo(b.keys, 0);
        buttons.CopyTo(b.buttons, 0);
        return b;
    }

    public bool SameAs(controlBindings o) => keys.AsSpan().SequenceEqual(o.keys) && buttons.AsSpan().SequenceEqual(o.buttons);
    public bool isDefault => SameAs(Defaults());

    public bool held(InputState input, int action) =>
        input.GetKey(keys[action]) || input.GetKey(InputState.PadKeyIndex(buttons[action]));

    public bool pressed(InputState input, int action) =>
        input.GetKeyDown(keys[action]) || input.GetKeyDown(InputState.PadKeyIndex(buttons[action]));

    /// <summary>The action bound to this key, −1 for none.</summary>
    public int actionWithKey(int key) => Array.IndexOf(keys, key);
    public int actionWithButton(PadButton b) => Array.IndexOf(buttons, b);

    /// <summary>
    /// The bindings the settings file holds (null maps: none kept, the defaults). An action left out
    /// keeps its default. Anything the game cannot use gives the defaults and says why.
    /// </summary>
    public static controlBindings FromNames(IReadOnlyDictionary<string, string> keyNames, IReadOnlyDictionary<string, string> buttonNames,
        out string problem)
    {
        problem = null;
        var b = Defaults();
        try
        {
            foreach (var (action, key) in keyNames ?? new Dictionary<string, string>())
            {
                int a = Known(action);
                int k = InputState.KeyIndex(key);
                if (!Controls.bindableKey(k)) throw new FormatException($"the key '{Short(key)}' cannot be bound");
                b.keys[a] = k;
            }
            foreach (var (action, button) in buttonNames ?? new Dictionary<string, string>())
            {
                int a = Known(action);
                if (!GamepadMap.TryButton(button ?? "", out var pb) || !Controls.bindableButton(pb))
                    throw new FormatException($"the pad button '{Short(button)}' cannot be bound");
                b.buttons[a] = pb;
            }
            for (int a = 0; a < Controls.count; a++)
                for (int o = a + 1; o < Controls.count; o++)
                {
                    if (b.keys[a] == b.keys[o]) throw new FormatException($"'{Controls.names[a]}' and '{Controls.names[o]}' have the same key");
                    if (b.buttons[a] == b.buttons[o]) throw new FormatException($"'{Controls.names[a]}' and '{Controls.names[o]}' have the same pad button");
                }
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return Defaults();
        }
        return b;
    }

    static int Known(string action)
    {
        int a = Controls.ActionOf(action);
        if (a < 0) throw new FormatException($"there is no action '{Short(action)}'");
        return a;
    }

    /// <summary>A value from outside, cut short enough for a log line.</summary>
    static string Short(string s) => s == null ? "" : s.Length <= 24 ? s : s.Substring(0, 24) + "...";

    public Dictionary<string, string> KeyNames()
    {
        var d = new Dictionary<string, string>();
        for (int a = 0; a < Controls.count; a++) d[Controls.names[a]] = InputState.KeyNames[keys[a]];
        return d;
    }

    public Dictionary<string, string> ButtonNames()
    {
        var d = new Dictionary<string, string>();
        for (int a = 0; a < Controls.count; a++) d[Controls.names[a]] = GamepadMap.NameOf(buttons[a]);
        return d;
    }
}
