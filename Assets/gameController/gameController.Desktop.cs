using Vornak.Platform;

namespace Vornak.Game;

// The desktop's own settings on the Game settings page: the two volumes and fullscreen. They live in
// the desktop settings file, not in the save; the on/off settings for music and sound still mute.
public sealed partial class gameController
{
    public const int volumeStep = 10;
    public UIText musicVolumeText, effectsVolumeText;
    /// <summary>The words before each volume, and the fullscreen control's two states, as the scene gives them.</summary>
    public string musicVolumeName = "", effectsVolumeName = "", fullscreenOnText = "", fullscreenOffText = "";

    /// <summary>0 and 1 lower and raise the music, 2 and 3 the effects, a step at a time within 0 to 100 %.</summary>
    public void changeVolume(int code)
    {
        var d = engine.desktop;
        int step = code % 2 == 0 ? -volumeStep : volumeStep;
        if (code is 0 or 1) d.musicVolume = Math.Clamp(d.musicVolume + step, 0, 100);
        else if (code is 2 or 3) d.effectsVolume = Math.Clamp(d.effectsVolume + step, 0, 100);
        else return;
        showVolumes();
        d.Save(engine.files.persistentDataPath, log);
    }

    void showVolumes()
    {
        musicVolumeText.text = musicVolumeName + " " + IntText.Of(engine.desktop.musicVolume) + " %";
        effectsVolumeText.text = effectsVolumeName + " " + IntText.Of(engine.desktop.effectsVolume) + " %";
    }

    /// <summary>Asks the window for the other state; a host without a window keeps it as a wish.</summary>
    public void toggleFullscreen() => screen.fullScreenWanted = !(screen.fullScreenWanted ?? screen.fullScreen);
}
