/*
 * Checks that the volume steps and the fullscreen control on menu 10 act on the engine's desktop
 * settings and screen state, and that their labels show the result. The page tests start the real
 * scene, open the menu, let 60 frames pass and then act through scripted clicks or direct calls on
 * the game controller. The mixer test needs no scene: it builds two sources in a bare test world
 * and reads the mixed samples. Volumes are whole percentages from 0 to 100.
 */
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The volumes and the fullscreen control on the Game settings page, kept in the desktop settings file.</summary>
[Collection("standard error")]
public class DesktopSettingsPageTests
{
    static string Level(TestWorld w, string which) => w.engine.Find($"Canvas/uiArea/controlsMenu/{which}/level").GetComponent<UIText>().text;

    [Fact]
    public void TheVolumeControlsStepWithinTheirRangeAndAreKeptForTheNextLaunch()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(10);
        w.Frames(60);
        Assert.Equal(("Music 100 %", "Sound 100 %"), (Level(w, "musicVolume"), Level(w, "effectsVolume")));
        // Two presses down take music from 100 to 80, so a step is 20. The press up on sound
        // starts at the top of the range and must leave it at 100.
        RunFlowTests.Play(w, "0 click Canvas/uiArea/controlsMenu/musicVolume/down\n3 click Canvas/uiArea/controlsMenu/musicVolume/down\n"
            + "6 click Canvas/uiArea/controlsMenu/effectsVolume/up\n", 8);
        Assert.Equal(("Music 80 %", "Sound 100 %"), (Level(w, "musicVolume"), Level(w, "effectsVolume")));
        // Twelve steps down are more than the range holds, so this also shows that the volume
        // stops at 0 instead of going negative.
        for (int i = 0; i < 12; i++) gc.changeVolume(2);
        Assert.Equal(0, w.engine.desktop.effectsVolume);
        Assert.Equal("Sound 0 %", Level(w, "effectsVolume"));

        // The second load reads the same folder into a new object, so its values come from the
        // file and not from the running game. It gets its own log so that the failure message can
        // quote what the reading reported.
        var readLog = new DevLog { echo = false };
        var again = DesktopSettings.Load(w.engine.files.persistentDataPath, readLog);
        // Said in full when it fails: it once read back the defaults in a whole run of the suite, never alone.
        string file = Path.Combine(w.engine.files.persistentDataPath, DesktopSettings.fileName);
        Assert.True((80, 0) == (again.musicVolume, again.effectsVolume),
            $"read back ({again.musicVolume}, {again.effectsVolume}); file there: {File.Exists(file)}; "
            + $"{(File.Exists(file) ? File.ReadAllText(file) : "")}; reading: {string.Join(" | ", readLog.lines)}; "
            + $"the game: {string.Join(" | ", w.engine.log.lines.Where(l => !l.StartsWith("[info]")))}");
        // The save record is not where they live: its on/off settings are as they were.
        Assert.True(gc.settings[0] && gc.settings[1]);
    }

    [Fact]
    public void EachVolumeReachesOnlyItsOwnSources()
    {
        using var w = new TestWorld();
        var clip = new AudioClip("c", Enumerable.Repeat(0.4f, 4000).ToArray(), 1, 44100);
        var music = new AudioSource { clip = clip, loop = true, music = true };
        var effect = new AudioSource { clip = clip, loop = true };
        w.engine.AddRoots(TestWorld.Obj("m", music), TestWorld.Obj("e", effect));
        var mixer = new AudioMixer(44100, 256);
        // Gives one mixed sample with just one of the two sources audible. Both clips hold a
        // constant 0.4, so which sample is read does not matter, and looping keeps both sources
        // playing across the two calls.
        float Level(bool musicOn)
        {
            music.mute = !musicOn;
            effect.mute = musicOn;
            if (!music.isPlaying) music.Play();
            if (!effect.isPlaying) effect.Play();
            mixer.Mix(w.engine, 100);
            return mixer.floatOutput[50];
        }
        w.engine.desktop.musicVolume = 50;
        w.engine.desktop.effectsVolume = 30;
        // Music gives 0.4 × 50 % = 0.2 and the effect 0.4 × 30 % = 0.12. The two settings differ
        // so that a source scaled by the wrong one shows up.
        Assert.Equal(0.2f, Level(true), 4);
        Assert.Equal(0.12f, Level(false), 4);
    }

    [Fact]
    public void TheFullscreenControlAsksTheWindowForTheOtherStateAndNamesTheCurrentOne()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(10);
        w.Frames(60);
        var label = w.engine.Find("Canvas/uiArea/controlsMenu/fullscreenToggle/label").GetComponent<UIText>();
        Assert.Equal(gc.fullscreenOffText, label.text);
        // The click only leaves a request in fullScreenWanted. No window host runs here, so the
        // test plays its part below by clearing the request and setting fullScreen itself.
        RunFlowTests.Play(w, "0 click Canvas/uiArea/controlsMenu/fullscreenToggle\n", 2);
        Assert.True(w.engine.screen.fullScreenWanted);
        // The window host switches and reports it; the label follows the window, however it was switched.
        w.engine.screen.fullScreenWanted = null;
        w.engine.screen.fullScreen = true;
        w.Frames(1);
        Assert.Equal(gc.fullscreenOnText, label.text);
        // The screen now counts as fullscreen, so the same control must ask for false. A request
        // left at null would fail the assertion too.
        gc.toggleFullscreen();
        Assert.False(w.engine.screen.fullScreenWanted);
    }
}
