namespace Vornak.Platform;

/// <summary>Where the sources' sound goes. The host picks one and sets <see cref="Engine.audio"/>.</summary>
public interface IAudioDevice
{
    /// <summary>
    /// True when the device advances the sources' clocks by the samples it mixes; otherwise each
    /// source advances its own clock by real frame time.
    /// </summary>
    bool mixesSources { get; }
    /// <summary>Once a frame, after the frame ran: feed the device what it has room for.</summary>
    void Update(Engine engine);
    void Dispose();
}

/// <summary>No sound: headless runs and machines without an audio device. Sources keep their state and timing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool mixesSources => false;
    public void Update(Engine engine) { }
    public void Dispose() { }
}
