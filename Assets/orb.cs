using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// A shield pickup travelling with the walls. The character's contact takes it; every orb on screen
/// shrinks away while a shield runs, which is also how a taken one goes. Only clones act.
/// </summary>
public sealed class orb : Behaviour
{
    public ParticleEmitter orbEffect;
    public bool gameActive;
    public float gameSpeed;
    public float powerTimer;
    public int gamemode;
    public float frameScale;
    public gameController gameCon;
    public playerController playerScr;

    const string cloneName = "orb(Clone)";

    public override void OnStart()
    {
        if (name != cloneName) return;
        // Clones carry the template's link: a search would walk the whole scene in the frame that places them.
        gameCon ??= Find("GameController").GetComponent<gameController>();
        playerScr = gameCon.playerScr;
        orbEffect.Play();
        gamemode = gameCon.gamemode;
        transform.localScale = new Vector3(4f, 4f, 0f);
        pickupTravel.placeOnBelt(transform, gameCon);
        // Every orb placed counts, reached or not.
        gameCon.totalOrbs += 1;
    }

    public override void OnFrame()
    {
        if (name != cloneName) return;
        frameScale = 1f / time.movementDeltaTime / 60f;
        gameActive = gameCon.gameActive;
        gameSpeed = gameCon.gameSpeed / frameScale;
        powerTimer = playerScr.powerTimer;
        gamemode = gameCon.gamemode;

        if (pickupTravel.travel(this, gameCon, gameSpeed)) return;

        var p = transform.position;
        bool gone = (p.Y > 8f && !GameModes.hasConveyor(gamemode)) || (pickupTravel.onDownwardBelt(p, gamemode) && p.Y < -8f && !stageGen.asAuthored(gameCon));
        if (powerTimer > 0f || gone)
        {
            var s = transform.localScale;
            if (s.Y == 4f) orbEffect.Stop();
            transform.localScale = new Vector3(s.X, s.Y - 0.5f, 0f);
            if (s.Y - 0.5f <= 0f) Destroy(gameObject);
        }
    }
}
