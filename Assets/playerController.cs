using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The player character's behaviour on "player"; its movement and contacts arrive with their own work.</summary>
public sealed class playerController : Behaviour
{
    public string state = "none";
    public int score;
    public float powerTimer;
    public float gameTime;
    public float lastGameTime;
    public bool stageCleared;
}
