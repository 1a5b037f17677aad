using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The character on "player": which wall it clings to, its jumps, what the input means, the run's
/// score, the shield and the end of a run. The body is never pushed by forces: every physics step
/// sets its velocity outright from <see cref="playerState"/>. This file holds the record and the
/// small operations; the steps live in the partial files beside it.
/// </summary>
public sealed partial class playerController : Behaviour
{
    public const float wallX = 1.98f;

    public List<int> fxSkins = new();
    public SceneObject shieldIcon;
    public UIRect shieldBar;
    public SceneObject glowEffect;
    public SpriteMask playerMask;
    public PhysicsBody rigbod;
    public SpriteRenderer sprRen;
    public UIRect gameOverlay;
    public AudioSource playerAudio;
    public AudioClip jumpSound, deathSound, landSound, powerSound, powerDownSound, goalSound;
    public float playerSpeed;
    public bool shieldBroke;
    public string playerState = "none";
    public int playerDirect = 1;
    public float jumpVeolcityX;
    public float jumpVeolcityY;
    public float gameTime;
    public int score;
    public float lastGameTime;
    public int distance;
    public bool stageCleared;
    public float powerTimer;
    public float glowAmount;
    public bool waitUnpause = true;
    public int orbsCollected, smallJumps, longJumps, longStreak;
    public SpriteRenderer spriteRend;
    public gameController gameCon;
    public stageGen stageScr;
    public float fps = 1f;
    public UIText scrText;
    public bool resetCheck;
    public int shieldType;
    public Sprite[] fxTopSprites = new Sprite[0];
    public Sprite[] fxMoveSprites = new Sprite[0];
    public Sprite shieldSprite, supShieldSprite;
    public Sprite glowGradient, rainGlowGradient;
    public SpriteRenderer fxMoveSprRnd;

    // Looked up once; the scene's objects do not change during a session.
    ParticleEmitter dust, landBits, explodeShield, shieldBits, explodeBits, explodeMain;
    SpriteRenderer glowRenderer;
    UIText finalScoreText;
    int shownScore = -1;

    public override void OnStart()
    {
        spriteRend = GetComponent<SpriteRenderer>();
        gameCon = Find("GameController").GetComponent<gameController>();
        stageScr = gameCon.stageScr;
        fxTopSprites = resources.LoadSprites("Sprites/charTopFX");
        fxMoveSprites = resources.LoadSprites("Sprites/charMoveFX");
        dust = Emitter("dust");
        landBits = Emitter("landBits");
        explodeShield = Emitter("explodeShield");
        shieldBits = Emitter("shieldBits");
        explodeBits = Emitter("explodeBits");
        explodeMain = Emitter("explodeMain");
        glowRenderer = glowEffect?.GetComponent<SpriteRenderer>();
        finalScoreText = Find("gameOverMenu/score")?.GetComponent<UIText>();
        enableDust(false);
        sprRen = GetComponent<SpriteRenderer>();
        scrText = Find("gameOverlay/score").GetComponent<UIText>();
        switchSpriteTo(2 * gameCon.character, true);
    }

    ParticleEmitter Emitter(string objectName)
    {
        var o = Find(objectName);
        if (o == null) log.Error($"player: the scene has no '{objectName}' particle emitter");
        return o?.GetComponent<ParticleEmitter>();
    }

    public void setPlayerDir(int dir)
    {
        playerDirect = dir;
        transform.localScale = dir == -1 ? new Vector3(-4f, 4f, 4f) : new Vector3(4f, 4f, 4f);
    }

    public void setPlayerPos(float xPos, float yPos) => transform.position = new Vector3(xPos, yPos, 0f);

    /// <summary>Shows character sprite <paramref name="spriteNo"/>: even numbers are the wall pose, odd the jump pose.</summary>
    public void switchSpriteTo(int spriteNo, bool charTypeCheck)
    {
        int i = fxSkins.IndexOf(gameCon.character);
        if (i >= 0)
        {
            spriteRend.sprite = fxTopSprites[2 * i + (spriteNo % 2 == 1 ? 1 : 0)];
            if (charTypeCheck)
            {
                fxMoveSprRnd.sprite = fxMoveSprites[i];
                fxMoveSprRnd.color = Color.white;
            }
        }
        else
        {
            spriteRend.sprite = gameCon.charSprites[spriteNo];
            if (charTypeCheck) fxMoveSprRnd.color = new Color(0f, 0f, 0f, 0f);
        }
        playerMask.sprite = gameCon.charSprites[spriteNo];
    }

    /// <summary>The dust trail runs exactly while the character is on a wall.</summary>
    public void enableDust(bool enable)
    {
        if (enable) dust.Play();
        else dust.Stop();
    }

    public void resetGameStats()
    {
        stageCleared = false;
        longJumps = 0;
        longStreak = 0;
        orbsCollected = 0;
        smallJumps = 0;
    }

    public void playSound(AudioClip audioclip)
    {
        if (gameCon.settings[SettingIds.SoundEffects]) playerAudio.PlayOneShot(audioclip);
    }

    Vector3 pos => transform.position;

    /// <summary>The height the character settles at: lower on the conveyor mode's right wall.</summary>
    float restHeight(bool rightWall) => GameModes.hasConveyor(gameCon.gamemode) && rightWall ? 0.5f : 2f;
}
