using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// What the keys and touches mean. Keys are read as held, so a held key jumps again at each landing
// inside the window; a finger kept down does the same on the side it touches.
public sealed partial class playerController
{
    /// <summary>Whether the character is low enough on its wall to jump (the conveyor's right wall reaches less far down).</summary>
    bool inJumpWindow(Vector3 p)
    {
        float bottom = GameModes.hasConveyor(gameCon.gamemode) && p.X > 0f ? -2.5f : -3f;
        return p.Y < 2.5f && p.Y > bottom;
    }

    static readonly int leftKey = InputState.KeyIndex("left"), rightKey = InputState.KeyIndex("right");

    void readInput()
    {
        if (gameCon.gameActive)
        {
            // After a pause, touches wait until every finger has left, so the touch that resumed does not jump.
            if (gameCon.gamePause) waitUnpause = false;
            else if (input.touchCount == 0) waitUnpause = true;
        }
        if (gameCon.gamePause) return;

        var p = pos;
        bool eligible = gameCon.gameActive && inJumpWindow(p) && playerState == "wall";

        if (eligible)
        {
            // The arrows (and so the d-pad and stick) leap toward their side whatever is bound.
            var b = gameCon.bindings;
            if ((input.GetKey(leftKey) || b.held(input, Controls.LeapLeft)) && playerDirect == -1) longJump();
            else if ((input.GetKey(rightKey) || b.held(input, Controls.LeapRight)) && playerDirect == 1) longJump();
            else if (b.held(input, Controls.Hop)) smallJump();
        }

        bool side = gameCon.settings[SettingIds.SwapTouchSides];
        if (!gameCon.settings[SettingIds.FixTouchSides] && p.X >= 0f) side = !side;

        if (input.touchCount > 0 && gameCon.gameActive && waitUnpause)
        {
            var touch = input.GetTouch(input.touchCount - 1);
            if (!eligible) return;
            if (pressOnUI()) return;
            float tx = engine.mainCamera.ScreenToWorldPoint(new Vector3(touch.position, 0f)).X;
            if ((side && tx >= 0f) || (!side && tx < 0f)) smallJump();
            else longJump();
        }
    }

    /// <summary>A press on a control (or one that began on a control and slid off it) never jumps.</summary>
    bool pressOnUI()
    {
        var ui = engine.ui;
        return ui != null && (ui.IsPointerOverUI() || ui.pointerOnUIThisPress);
    }
}
