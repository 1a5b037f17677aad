using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// Every obstacle, whatever its kind: wall and centre spikes, red and yellow switch spikes, saw blades
/// and missiles. The placer sets <see cref="spikeType"/> before the start step; from then on the spike
/// travels with the walls, shows and arms its kind, and removes itself when it leaves the play area.
/// Only clones act; the template stays passive.
/// </summary>
public sealed partial class spike : Behaviour
{
    public bool gameActive;
    public float gameSpeed;
    public int spikeType;
    public float frameScale;
    public bool lastSwitchState;
    public float gridSize = 0.04f;
    public Vector2 snapOffset;
    public Vector2 targetPos;
    public float missileOffsetY = 2f;
    public List<Collider> spikeCols = new();
    public Vector2 origPos;
    public SpriteMask missileMask;
    public SceneObject sawbladeBuzz;
    public SceneObject flameParticles, flameBlueParticles;
    public List<int> smallIDs = SpikeKinds.ids(k => k.collider == 0);
    public List<int> largeIDs = SpikeKinds.ids(k => k.collider == 1);
    public List<int> redIDs = SpikeKinds.ids(k => k.switchColour == SpikeSwitch.Red);
    public List<int> yellowIDs = SpikeKinds.ids(k => k.switchColour == SpikeSwitch.Yellow);
    public List<int> sawIDs = SpikeKinds.ids(k => k.isSaw);
    public List<int> missileIDs = SpikeKinds.ids(k => k.isMissile);
    public SpriteRenderer sprRend;
    public gameController gameCon;
    public int destroyPos = 8;
    public AudioSource audio;
    public bool yetToPlayAudio;

    const string cloneName = "spike(Clone)";

    SpikeKind kind => SpikeKinds.of(spikeType);
    bool isSaw => kind.isSaw;
    bool isMissile => kind.isMissile;
    bool isSwitch => kind.isSwitch;

    /// <summary>On the conveyor's right belt everything runs downward.</summary>
    bool onDownwardBelt => origPos.X > 0f && GameModes.hasConveyor(gameCon.gamemode);

    public override void OnStart()
    {
        sprRend = GetComponent<SpriteRenderer>();
        if (name != cloneName) return;
        var p = transform.position;
        origPos = new Vector2(p.X, p.Y);
        bool belts = GameModes.hasConveyor(gameCon.gamemode) && !stageGen.asAuthored(gameCon);

        if (isMissile)
        {
            if (onDownwardBelt)
            {
                missileOffsetY = 1.5f;
                var s = transform.localScale;
                transform.localScale = new Vector3(s.X, -s.Y, s.Z);
            }
            missileMask.enabled = true;
            destroyPos = 14;
            var flame = attach(kind.blueFlame ? flameBlueParticles : flameParticles);
            var exhaust = flame.GetComponent<ParticleEmitter>();
            if (onDownwardBelt)
            {
                // Its particles fly in world directions: a missile flying down blows its flame upward.
                exhaust.angleMin += 180f;
                exhaust.angleMax += 180f;
            }
            exhaust.Play();
            audio = flame.GetComponent<AudioSource>();
            yetToPlayAudio = true;
        }
        if (isSaw)
        {
            destroyPos = 14;
            // Into the belt, out of the character's lane: the conveyor's saws do not swing.
            if (belts) p.X += origPos.X > 0f ? 0.4f : -0.4f;
            audio = attach(sawbladeBuzz).GetComponent<AudioSource>();
            yetToPlayAudio = true;
        }
        if (p.X > 0f)
        {
            // Faces away from the right wall. A saw looks the same either way.
            if (!isSaw) transform.localEulerAngles = new Vector3(0f, 180f, 0f);
            // The conveyor's right belt runs down, so its half of a set comes from above the screen.
            if (belts) p.Y = 3f - p.Y;
        }
        if (p.X == 0f && belts) p.Y -= 0.5f;
        transform.position = new Vector3(p.X, p.Y, 0f);

        sprRend.sprite = sprite(spikeType);
        setCollisionState(true);
        if (isSwitch) applySwitchState();
        targetPos = new Vector2(p.X, p.Y);
    }

    SceneObject attach(SceneObject template)
    {
        var child = Instantiate(template, gameObject);
        child.localPosition = new Vector3(0f, -0.12f, 0f);
        child.SetActive(true);
        return child;
    }

    /// <summary>The picture for a sprite number; a number the lists do not hold shows nothing rather than failing the spike.</summary>
    Sprite sprite(int id)
    {
        var list = gameCon.lightSpikeThemes.Contains(gameCon.theme) ? gameCon.spikeSprs2 : gameCon.spikeSprs;
        return id >= 0 && id < list.Count ? gameCon.getSpikeSprite(id) : null;
    }

    /// <summary>Arms or disarms the collider of this spike's kind; the other five are left alone.</summary>
    public void setCollisionState(bool on)
    {
        int index = kind.collider;
        if (index >= 0) spikeCols[index].enabled = on;
    }

    /// <summary>Red spikes are armed while the switch state is false, yellow ones while it is true.</summary>
    void applySwitchState()
    {
        bool state = gameCon.switchState;
        var k = kind;
        bool on = (k.switchColour == SpikeSwitch.Red && !state) || (k.switchColour == SpikeSwitch.Yellow && state);
        sprRend.sprite = sprite(on ? spikeType : k.offSprite);
        setCollisionState(on);
        lastSwitchState = state;
    }
}
