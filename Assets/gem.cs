using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The currency, travelling with the walls. It takes itself when the character touches it: one gem
/// more, a burst and a chime, then it squashes flat and goes four seconds later. Only clones act.
/// </summary>
public sealed class gem : Behaviour
{
    public ParticleEmitter gemEffect;
    public ParticleEmitter gemExplode;
    public AudioSource gemAudio;
    public gameController gameCon;
    public playerController playerScr;
    public bool gameActive;
    public float gameSpeed;
    public string playerState = "none";
    public bool gemGotten;
    public int gamemode;
    public float frameScale;

    const string cloneName = "gem(Clone)";

    public override void OnStart()
    {
        // Clones carry the template's link: a search would walk the whole scene in the frame that places them.
        gameCon ??= Find("GameController").GetComponent<gameController>();
        playerScr = gameCon.playerScr;
        if (name != cloneName) return;
        if (gameCon.settings[SettingIds.SoundEffects]) gemEffect.Play();
        gamemode = gameCon.gamemode;
        transform.localScale = new Vector3(4f, 4f, 0f);
        pickupTravel.placeOnBelt(transform, gameCon);
    }

    public override void OnTriggerContact(Contact contact)
    {
        playerState = playerScr.playerState;
        bool alive = playerState != "dead" && playerState != "dead2" && playerState != "none";
        if (!alive || !gameActive || gemGotten || contact.otherTag != "player") return;

        gemGotten = true;
        gameCon.gems += 1;
        gameCon.tempGems += 1;
        if (gameCon.settings[SettingIds.SoundEffects]) gemAudio.Play();
        gemExplode.Play();
        gemEffect.Stop();
        Destroy(gameObject, 4f);
    }

    public override void OnFrame()
    {
        if (name != cloneName) return;
        frameScale = 1f / time.movementDeltaTime / 60f;
        gameActive = gameCon.gameActive;
        gameSpeed = gameCon.gameSpeed / frameScale;
        gamemode = gameCon.gamemode;

        if (pickupTravel.travel(this, gameCon, gameSpeed)) return;

        if (gemGotten)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X, MathF.Max(0f, s.Y - 0.25f), 0f);
        }
    }
}
