using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The music player; the controller links it from the scene.</summary>
public sealed class musicController : Behaviour
{
    /// <summary>True for the stage music, false for the menu and run music.</summary>
    public bool stageMusic;
    public void setMusicType(bool stage) => stageMusic = stage;
}
