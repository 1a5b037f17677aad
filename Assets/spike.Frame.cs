using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// The spike's every frame: editor snapping, travel, the saw's swing, the missile's speed, switch
// spikes following the jumps, and the sound of saws and missiles.
public sealed partial class spike
{
    public override void OnFrame()
    {
        if (gameCon.menu == Menus.StageEditor) snapToGrid();
        if (name != cloneName) return;

        // Real time, not scaled: the walls move the same distance per sixtieth of a second at any speed
        // (bounded after a hitch, with the walls, so that the physics can follow).
        frameScale = 1f / time.movementDeltaTime / 60f;
        gameActive = gameCon.gameActive;
        gameSpeed = gameCon.gameSpeed / frameScale;

        if (gameActive)
        {
            if (!gameCon.gamePause) travel();
            if (isMissile)
            {
                // k times the walls' speed, meeting its anchor at the character's rest height.
                float k = kind.missileSpeed;
                transform.position = new Vector3(targetPos.X, (targetPos.Y - missileOffsetY) * k + 2f, 0f);
            }
            else transform.position = new Vector3(targetPos.X, targetPos.Y, 0f);
        }
        else if (gameCon.menu != Menus.StageEditor) Destroy(gameObject);

        if (isSwitch && gameCon.switchState != lastSwitchState) applySwitchState();
        if (audio != null && gameCon.settings[SettingIds.SoundEffects]) updateAudio();
    }

    void travel()
    {
        bool down = onDownwardBelt;
        bool saw = isSaw;
        targetPos.Y += down ? -gameSpeed : gameSpeed;
        if (saw)
        {
            var r = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(r.X, r.Y, r.Z + (down ? 80f : -80f) * gameSpeed);
            // Across the gap and back along a sine; the starting side sets the phase.
            if (!GameModes.hasConveyor(gameCon.gamemode)) targetPos.X = 1.68f * MathF.Sin(origPos.X + (targetPos.Y - 2f) / 1.5f);
        }
        if (down ? targetPos.Y < -destroyPos : targetPos.Y > destroyPos) Destroy(gameObject);
    }

    /// <summary>The stage editor keeps placed spikes on its grid; a sprite with an odd pixel size sits half a cell off.</summary>
    void snapToGrid()
    {
        var s = sprRend?.sprite;
        if (s == null) return;
        snapOffset = new Vector2(s.width % 2 == 0 ? 0f : 0.02f, s.height % 2 == 0 ? 0f : 0.02f);
        var p = transform.position;
        float px = p.X + snapOffset.X;
        float gx = MathF.Round(px / gridSize, MidpointRounding.ToEven) * gridSize;
        if (gx != px && p.X != 0f) p.X = gx - snapOffset.X;
        float py = p.Y + snapOffset.Y;
        float gy = MathF.Round(py / gridSize, MidpointRounding.ToEven) * gridSize;
        if (gy != py) p.Y = gy - snapOffset.Y;
        transform.position = p;
    }

    /// <summary>Bends the attached sound by height (higher below the character) and starts it once it is near.</summary>
    public void updateAudio()
    {
        var p = transform.position;
        float pitch = 0f;
        // A paused game is silent, saws included.
        if (!gameCon.gamePause)
        {
            float d = p.Y - gameCon.playerScr.transform.position.Y;
            pitch = d < -0.5f ? 1.0416666f : 1f - MathF.Min(d, 0.5f) / 12f;
            if (isSaw) pitch += 0.3f - 0.125f * MathF.Abs(p.X);
        }
        audio.pitch = pitch;
        if (yetToPlayAudio && p.Y > -0.5f * p.X - 12.5f)
        {
            yetToPlayAudio = false;
            audio.Play();
        }
    }
}
