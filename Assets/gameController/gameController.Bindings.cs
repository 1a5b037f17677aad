using Vornak.Platform;

namespace Vornak.Game;

// The player's own keys and pad buttons for hop, the leaps and pause, on the Game settings page: press a
// row's key or button control, then the key or button to bind. Kept in the desktop settings file.
public sealed partial class gameController
{
    /// <summary>The bindings in force; a replay's game takes the ones its run was played with.</summary>
    public controlBindings bindings = controlBindings.Defaults();

    /// <summary>Each action's key label and pad button label on the settings page, in the order of <see cref="Controls"/>.</summary>
    public UIText[] bindingKeyLabels = new UIText[0], bindingButtonLabels = new UIText[0];
    public UIText bindingStatus;
    /// <summary>The page's controls text; its template's % are filled with the bindings in force.</summary>
    public UIText controlsTextLabel;
    public string controlsTemplate = "";
    /// <summary>The scene's words for the wait, a refusal and the label of the control that waits (% are filled).</summary>
    public string bindKeyPrompt = "", bindButtonPrompt = "", bindTaken = "", bindKept = "", bindWaiting = "", bindDone = "";

    /// <summary>The action whose key or button is awaited, −1 for none.</summary>
    public int bindingAction = -1;
    public bool bindingPad;
    int bindingBegan;

    void loadBindings()
    {
        var d = engine.desktop;
        bindings = controlBindings.FromNames(d.controlKeys, d.controlButtons, out var why);
        why ??= d.controlsProblem;
        if (why != null)
        {
            var path = DesktopSettings.PathIn(engine.files.persistentDataPath);
            string kept = null;
            try { if (File.Exists(path)) kept = AtomicFile.CopyAside(path, DateTime.UtcNow); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            log.Warn($"the controls in the desktop settings '{path}' cannot be used ({why}); the default controls replace them"
                + (kept != null ? $", the file as it was is kept as '{kept}'" : ""));
            d.controlKeys = d.controlButtons = null;
            d.controlsProblem = null;
            d.Save(engine.files.persistentDataPath, log);
            tellStorage(storageNotice.controlsReset);
        }
        showBindings();
    }

    /// <summary>Waits for the next key to bind to an action (by its number in <see cref="Controls"/>).</summary>
    public void bindKey(int action) => beginBinding(action, false);
    public void bindButton(int action) => beginBinding(action, true);

    void beginBinding(int action, bool pad)
    {
        if ((uint)action >= Controls.count) return;
        bindingAction = action;
        bindingPad = pad;
        bindingBegan = time.frameCount;
        showBindings();
        bindingStatus.text = charButton.Fill(pad ? bindButtonPrompt : bindKeyPrompt, Controls.words[action]);
    }

    public void resetBindings()
    {
        bindingAction = -1;
        bindings = controlBindings.Defaults();
        keepBindings();
        bindingStatus.text = "";
    }

    void endBinding(string status)
    {
        bindingAction = -1;
        showBindings();
        bindingStatus.text = status;
    }

    /// <summary>
    /// Between runs, while a key or button is awaited: true, and the menus' own keys rest this frame.
    /// Escape (and so the pad's right button) or a press of the pointer gives up; a key the menus need,
    /// or one another action has, is refused and the wait goes on.
    /// </summary>
    bool bindingFrame()
    {
        if (bindingAction < 0) return false;
        if (menu != Menus.Bindings || popupType != PopupKinds.None)
        {
            endBinding("");
            return false;
        }
        // The press that began the wait is not the one awaited.
        if (time.frameCount == bindingBegan) return true;
        if (input.pointerDown || input.GetKeyDown(escapeKey))
        {
            endBinding("");
            return true;
        }
        if (bindingPad) takeButton();
        else if (input.lastDevice == InputDevice.Keyboard) takeKey();
        return true;
    }

    static readonly int escapeKey = InputState.KeyIndex("escape");
    static readonly int[] silentKeys = Array.ConvertAll(new[] { "f11", "leftalt", "rightalt", "leftcontrol", "rightcontrol", "leftsuper", "rightsuper" },
        InputState.KeyIndex);

    void takeKey()
    {
        // A chord (Alt+Enter: fullscreen) is the desktop's, not a key to bind.
        if (input.modifierHeld) return;
        for (int k = 0; k < InputState.KeyNames.Length; k++)
        {
            // The desktop's own (fullscreen, Alt+Enter) pass by: the wait goes on.
            if (!InputState.IsKeyboardKey(k) || !input.GetKeyDown(k) || Array.IndexOf(silentKeys, k) >= 0) continue;
            var words = Controls.keyWords(k);
            if (refused(words, Controls.bindableKey(k), bindings.actionWithKey(k))) return;
            bindings.keys[bindingAction] = k;
            finishBinding(words);
            return;
        }
    }

    void takeButton()
    {
        foreach (var b in GamepadMap.Buttons)
        {
            if (!input.GetKeyDown(InputState.PadKeyIndex(b))) continue;
            var words = Controls.buttonWords(b);
            if (refused(words, Controls.bindableButton(b), bindings.actionWithButton(b))) return;
            bindings.buttons[bindingAction] = b;
            finishBinding(words);
            return;
        }
    }

    /// <summary>A menu key, or one that <paramref name="holder"/> (another action) has, is refused and the wait goes on.</summary>
    bool refused(string words, bool bindable, int holder)
    {
        if (!bindable) bindingStatus.text = charButton.Fill(bindKept, words);
        else if (holder >= 0 && holder != bindingAction) bindingStatus.text = charButton.Fill(bindTaken, words, Controls.words[holder]);
        else return false;
        return true;
    }

    void finishBinding(string words)
    {
        string action = Controls.words[bindingAction];
        keepBindings();
        endBinding(charButton.Fill(bindDone, action, words));
    }

    /// <summary>Into the desktop settings file: nothing kept when they are the defaults.</summary>
    void keepBindings()
    {
        var d = engine.desktop;
        bool plain = bindings.isDefault;
        d.controlKeys = plain ? null : bindings.KeyNames();
        d.controlButtons = plain ? null : bindings.ButtonNames();
        d.Save(engine.files.persistentDataPath, log);
        showBindings();
    }

    /// <summary>The rows' labels, the page's controls text and the keys' help of a run's start.</summary>
    void showBindings()
    {
        for (int a = 0; a < Controls.count; a++)
        {
            bool waiting = a == bindingAction;
            if (a < bindingKeyLabels.Length)
                bindingKeyLabels[a].text = waiting && !bindingPad ? bindWaiting : Controls.keyWords(bindings.keys[a]);
            if (a < bindingButtonLabels.Length)
                bindingButtonLabels[a].text = waiting && bindingPad ? bindWaiting : Controls.buttonWords(bindings.buttons[a]);
        }
        if (controlsTextLabel != null) controlsTextLabel.text = charButton.Fill(controlsTemplate, bindingWords());
    }

    /// <summary>Hop, leap left, leap right and pause: the keys', then the buttons' words, for the texts' %.</summary>
    string[] bindingWords()
    {
        var w = new string[2 * Controls.count];
        for (int a = 0; a < Controls.count; a++)
        {
            w[a] = Controls.keyWords(bindings.keys[a]);
            w[Controls.count + a] = Controls.buttonWords(bindings.buttons[a]);
        }
        return w;
    }

    /// <summary>The help of a run's start for keys or a pad, with the bindings in force.</summary>
    string helpFor(InputDevice device) => helpFor(device, keyHelp, padHelp);

    string helpFor(InputDevice device, string keyWords, string padWords)
    {
        var w = bindingWords();
        return device == InputDevice.Pad ? charButton.Fill(padWords, w[4], w[5], w[6], w[7]) : charButton.Fill(keyWords, w[0], w[1], w[2], w[3]);
    }
}
