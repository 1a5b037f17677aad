using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game.Player;

/// <summary>
/// What the player sees and hears at each event of a run, through the real scene: the sound, the pose,
/// the dust, the particle bursts, the camera's shake, the counter that the save file keeps, and where
/// the character stands.
/// </summary>
public class PlayerEventTests
{
    static readonly string[] sounds = { "jumpSound", "deathSound", "landSound", "powerSound", "powerDownSound", "goalSound" };
    static readonly string[] bursts = { "landBits", "explodeShield", "shieldBits", "explodeBits", "explodeMain" };
    static readonly string[] counters = { "spikeDeaths", "switchSpikeDeaths", "sawbladeDeaths", "missileDeaths" };

    sealed class Run : IDisposable
    {
        public readonly TestWorld w;
        public readonly gameController gc;
        public readonly playerController pc;

        public Run()
        {
            (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000);
            pc = gc.playerScr;
            gc.gamemode = 0;
            gc.startGame(1);
            // The spawner stays idle, so only what a row places meets the character.
            gc.stageScr.currentStage = 0;
            // as near its rest height as the glide from above comes
            Until(() => pc.playerState == "wall" && MathF.Abs(pc.transform.position.Y - 2f) < 0.000002f, 20000);
        }

        public void Dispose() => w.Dispose();

        public void Until(Func<bool> done, int limit = 1200)
        {
            for (int f = 0; f < limit; f++)
            {
                // Short frames: at most one physics tick each, so the tick of the event is the one looked at.
                w.engine.Frame(1f / 240f);
                if (done()) return;
            }
            throw new Xunit.Sdk.XunitException($"not reached: state {pc.playerState} at {pc.transform.position}");
        }

        /// <summary>An object of a stage code's kind where the character is, through the stage loader.</summary>
        public void Place(int type, int subtype, float x) => gc.stageScr.placeObject(type, subtype, new Vector3(x, pc.transform.position.Y, 0));

        public ParticleEmitter Emitter(string name) => w.engine.Find(name).GetComponent<ParticleEmitter>();
    }

    static void Quiet(Run r)
    {
        foreach (var b in bursts)
        {
            r.Emitter(b).Stop();
            r.Emitter(b).Clear();
        }
    }

    [Theory]
    // event: the sound it starts, the pose (wall or jump), the dust on, the bursts, a shake, the saved
    // counter it adds one to, and where the character is (x, y; NaN: not looked at)
    [InlineData("small jump", "jumpSound", "jump", false, "", false, "", -1.98f, 2f)]
    [InlineData("long jump", "jumpSound", "jump", false, "", false, "", -1.98f, 2f)]
    [InlineData("landing", "landSound", "wall", true, "landBits", false, "", 1.98f, 1.97562f)]
    [InlineData("shield taken", "powerSound", "wall", true, "explodeBits,shieldBits", false, "", -1.98f, 2f)]
    [InlineData("shield broken", "powerDownSound", "wall", true, "explodeShield", false, "", -1.98f, 2f)]
    [InlineData("death by spike", "deathSound", "jump", false, "explodeBits,explodeMain", true, "spikeDeaths", float.NaN, float.NaN)]
    [InlineData("death by switch spike", "deathSound", "jump", false, "explodeBits,explodeMain", true, "switchSpikeDeaths", float.NaN, float.NaN)]
    [InlineData("death by saw", "deathSound", "jump", false, "explodeBits,explodeMain", true, "sawbladeDeaths", float.NaN, float.NaN)]
    [InlineData("death by missile", "deathSound", "jump", false, "explodeBits,explodeMain", true, "missileDeaths", float.NaN, float.NaN)]
    [InlineData("goal", "goalSound", "wall", true, "", false, "", -1.98f, 2f)]
    [InlineData("revive", "", "wall", true, "", false, "spikeDeaths", -1.98f, float.NaN)] // after a spike's death
    public void EachEventStartsWhatThePlayerSeesAndHears(string ev, string sound, string pose, bool dust, string burst,
        bool shake, string counter, float x, float y)
    {
        using var r = new Run();
        var gc = r.gc;
        var pc = r.pc;
        var counts = counters.ToDictionary(c => c, c => (int)typeof(gameController).GetField(c).GetValue(gc));
        Quiet(r);

        switch (ev)
        {
            case "small jump":
            case "long jump":
                string key = ev == "small jump" ? "space" : "right";
                bool switchState = gc.switchState;
                r.w.engine.input.SetKey(key, true);
                r.Until(() => pc.playerState is "small" or "long");
                r.w.engine.input.SetKey(key, false);
                Assert.Equal(ev == "small jump" ? "small" : "long", pc.playerState);
                // the switch spikes swap with every jump
                Assert.NotEqual(switchState, gc.switchState);
                break;
            case "landing":
                r.w.engine.input.SetKey("right", true);
                r.Until(() => pc.playerState == "long");
                r.w.engine.input.SetKey("right", false);
                pc.playerAudio.Stop(); // the jump's sound is the other row's
                r.Until(() => pc.playerState == "wall");
                break;
            case "shield taken":
                r.Place(1, -1, -1.98f);
                r.Until(() => pc.powerTimer > 0f);
                Assert.True(pc.shieldIcon.activeInHierarchy);
                break;
            case "shield broken":
                r.Place(1, -1, -1.98f);
                r.Until(() => pc.powerTimer > 60f);
                r.Until(() => pc.playerAudio.playingOneShots == 0, 600);
                Quiet(r);
                r.Place(0, 0, -1.98f);
                r.Until(() => pc.powerTimer <= 60f);
                Assert.Equal("wall", pc.playerState);
                break;
            case "death by spike": r.Place(0, 0, -1.98f); r.Until(() => pc.playerState == "dead"); break;
            case "death by switch spike": r.Place(0, 4, -1.98f); r.Until(() => pc.playerState == "dead"); break;
            // The saw swings along a sine from its starting side: from x = -pi/2 it stands at the left wall's edge.
            case "death by saw": r.Place(0, 12, -MathF.PI / 2f); r.Until(() => pc.playerState == "dead"); break;
            case "death by missile": r.Place(0, 13, -1.88f); r.Until(() => pc.playerState == "dead"); break;
            case "goal":
                r.Place(3, 0, 0f);
                r.Until(() => pc.stageCleared);
                break;
            case "revive":
                gc.stageScr.currentStage = -1;
                r.Place(0, 0, -1.98f);
                r.Until(() => gc.menu == Menus.GameOver && !gc.gameActive, 1200);
                r.Until(() => pc.playerAudio.playingOneShots == 0 && !pc.resetCheck, 600); // back at its waiting place
                Quiet(r);
                gc.rewardMessage(1);
                gc.confirmPopup();
                Assert.Equal(1, gc.revived);
                r.Until(() => pc.playerState == "wall");
                Assert.True(pc.transform.position.Y > 2f, $"the revived character slides down from above, not from {pc.transform.position}");
                break;
            default: throw new ArgumentException(ev);
        }

        var audio = pc.playerAudio;
        foreach (var s in sounds)
        {
            var clip = (AudioClip)typeof(playerController).GetField(s).GetValue(pc);
            if (s == sound) Assert.True(audio.IsPlayingOneShot(clip), $"{ev}: {s} does not sound");
            else if (sound == "") Assert.False(audio.IsPlayingOneShot(clip), $"{ev}: {s} sounds");
        }

        int c = gc.character;
        Assert.Same(gc.charSprites[2 * c + (pose == "jump" ? 1 : 0)], pc.spriteRend.sprite);
        Assert.Same(gc.charSprites[2 * c + (pose == "jump" ? 1 : 0)], pc.playerMask.sprite);
        Assert.Equal(dust, r.Emitter("dust").isPlaying);
        var started = burst.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var b in bursts)
            Assert.True(started.Contains(b) == (r.Emitter(b).isPlaying || r.Emitter(b).particleCount > 0), $"{ev}: burst {b} {(started.Contains(b) ? "did not start" : "started")}");
        foreach (var name in counters)
            Assert.Equal(counts[name] + (name == counter ? 1 : 0), (int)typeof(gameController).GetField(name).GetValue(gc));
        if (!float.IsNaN(x)) Assert.Equal(x, pc.transform.position.X, 4);
        if (!float.IsNaN(y)) Assert.Equal(y, pc.transform.position.Y, 4);

        var cam = r.w.engine.mainCamera.gameObject;
        bool shook = false;
        for (int f = 0; f < 3; f++)
        {
            shook |= cam.localPosition.X != 0f || cam.localPosition.Y != 0f;
            r.w.engine.Frame(1f / 60f);
        }
        Assert.Equal(shake, shook);
        if (ev == "landing") Assert.Equal(2f, pc.transform.position.Y); // lifted to the rest height at the next tick
    }
}
