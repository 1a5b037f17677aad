namespace Vornak.Platform;

/// <summary>Scaled and unscaled clocks. Scaled time runs at <see cref="timeScale"/>; 0 is a legal (paused) duration.</summary>
public sealed class GameClock
{
    public const float fixedDeltaTime = 0.02f;
    /// <summary>Scaled time of one frame is clamped to this, so a hitch cannot spiral; real time is never clamped.</summary>
    public const float maximumDeltaTime = 1f / 3f;
    public const int maxPhysicsStepsPerFrame = 8;

    /// <summary>
    /// The window's real frame times are rounded to steps of 1/15360 s (65 µs, far below what anyone
    /// sees): a recorded run then keeps each frame's duration in a byte or two instead of four.
    /// </summary>
    public const float durationSteps = 15360f;

    public static float RoundDuration(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0f && seconds < 1000f ? MathF.Round(seconds * durationSteps) / durationSteps : seconds;

    public float timeScale = 1f;
    public int targetFrameRate = -1;

    float frameDelta;
    /// <summary>Scaled duration of this frame; the fixed step while the physics steps run.</summary>
    public float deltaTime { get => inPhysicsStep ? fixedDeltaTime : frameDelta; private set => frameDelta = value; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>
    /// Real duration of this frame for what scrolls past the character (walls, obstacles, pickups): the same
    /// as <see cref="unscaledDeltaTime"/> except after a hitch, where it is bounded by the real time the
    /// physics steps of this frame can cover.
    /// </summary>
    public float movementDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public int frameCount { get; private set; }
    /// <summary>True while the physics steps of a frame run (deltaTime then reads the fixed step).</summary>
    public bool inPhysicsStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        // Real-time waits and fades must see the whole hitch; only game time and the physics owed are bounded.
        deltaTime = Math.Min(realDelta, maximumDeltaTime) * timeScale;
        // Contacts are found only in physics steps: an obstacle that moved further than the physics
        // followed could cross the character between two steps and never touch it.
        float physicsReach = timeScale > 0f ? maxPhysicsStepsPerFrame * fixedDeltaTime / timeScale : maximumDeltaTime;
        movementDeltaTime = Math.Min(realDelta, Math.Min(maximumDeltaTime, physicsReach));
        unscaledTimeAsDouble += realDelta;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    /// <summary>Puts both clocks and the time scale where a recorded run found them.</summary>
    public void Restore(double scaled, double unscaled, float scale)
    {
        timeAsDouble = scaled;
        unscaledTimeAsDouble = unscaled;
        timeScale = scale;
    }

    internal void Reset()
    {
        timeScale = 1f;
        deltaTime = unscaledDeltaTime = movementDeltaTime = 0f;
    }
}
