using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// Keys and pads on the menus, dialogs and the pause screen: the arrows (or WASD, the d-pad, the stick)
/// step the focus, return or space (the lower face button) press the focused control. Never during a
/// live run, where the same keys jump. Also draws the focus: this object's ring is laid over the control.
/// </summary>
public sealed class menuFocus : Behaviour
{
    /// <summary>How far the ring stands out around the control, in canvas units.</summary>
    public float outset = 10f;
    /// <summary>A direction held this long steps again, then every <see cref="repeatEvery"/> seconds.</summary>
    public float repeatAfter = 0.45f, repeatEvery = 0.15f;

    gameController gameCon;
    UIImage ring;
    UIRect rect;
    Canvas canvas;
    bool inRun;
    float nextRepeat;
    /// <summary>A press that came while its screen was still coming up waits this long for the screen's main control.</summary>
    public float pressWaits = 0.3f;
    float pendingPress = float.NegativeInfinity;

    static readonly Vector2[] directions = { Vector2.UnitY, -Vector2.UnitY, -Vector2.UnitX, Vector2.UnitX };
    static readonly string[][] directionKeys = { menuKeys.up, menuKeys.down, menuKeys.left, menuKeys.right };

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        ring = GetComponent<UIImage>();
        rect = GetComponent<UIRect>();
        canvas = transform.parent?.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"'{transform.path}' must sit right under the canvas to frame controls");
        ring.enabled = false;
    }

    bool menusUp => !gameCon.gameActive || gameCon.gamePause;

    public override void OnFrame()
    {
        var ui = engine.ui;
        if (ui == null) return;
        if (!menusUp)
        {
            // Each run's screens start on their main control (Resume, Retry), whatever was focused before.
            if (!inRun) ui.focus.Forget();
            inRun = true;
            return;
        }
        inRun = false;
        // Between runs the controller's frame step hands the keys over (keyboardShortcuts); in the pause, here.
        if (gameCon.gameActive) readKeys();
        // A dialog opened earlier in this frame has grown by now.
        else servePress(ui.focus);
    }

    /// <summary>The arrows step the focus, return and space press it (not in the pause: the player's frame step does).</summary>
    public void readKeys()
    {
        var ui = engine.ui;
        if (ui == null || ui.typing) return;
        var focus = ui.focus;
        focus.Refresh();

        for (int i = 0; i < directions.Length; i++)
        {
            if (menuKeys.pressed(input, directionKeys[i]))
            {
                focus.Step(directions[i]);
                nextRepeat = time.unscaledTime + repeatAfter;
                return;
            }
        }
        for (int i = 0; i < directions.Length; i++)
        {
            if (menuKeys.held(input, directionKeys[i]) && time.unscaledTime >= nextRepeat)
            {
                focus.Step(directions[i]);
                nextRepeat = time.unscaledTime + repeatEvery;
                return;
            }
        }
        if (gameCon.gamePause) return;
        if (menuKeys.pressed(input, menuKeys.press) && pressAllowed()) pendingPress = time.unscaledTime;
        servePress(focus);
    }

    void servePress(UIFocus focus)
    {
        if (time.unscaledTime - pendingPress > pressWaits) return;
        focus.Refresh();
        if (focus.current == null) return;
        pendingPress = float.NegativeInfinity;
        focus.Press();
    }

    // On the result screens a key goes through only once the character has left the field, so the key
    // that was held when the run ended does not start the next one.
    bool pressAllowed() =>
        gameCon.popupType != PopupKinds.None || (gameCon.menu != Menus.GameOver && gameCon.menu != Menus.StageResult)
        || MathF.Abs(gameCon.playerScr.transform.position.X) > 1f;

    public override void OnLateFrame()
    {
        var ui = engine.ui;
        var target = ui?.focus.current;
        bool show = target != null && ui.focus.shown && menusUp && ui.focus.Reachable(target);
        ring.enabled = show;
        if (!show) return;
        var r = UILayout.RectOf(target.gameObject, screen);
        float k = UILayout.CanvasScale(canvas, screen.width, screen.height);
        rect.anchoredPosition = new Vector2(r.x / k - outset, r.y / k - outset);
        rect.sizeDelta = new Vector2(r.width / k + 2f * outset, r.height / k + 2f * outset);
        // Fades with its menu and breathes a little, so it reads as the game's and not as a selection box.
        float breath = 0.85f + 0.15f * MathF.Sin(time.unscaledTime * 5f);
        ring.color = new Color(1f, 1f, 1f, UILayout.GroupOf(target.gameObject).alpha * breath);
    }
}
