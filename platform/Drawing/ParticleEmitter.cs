/*
 * Simulates particles in a fixed array whose first count slots are the live ones; anything beyond
 * is stale. Play creates the array and emits a burst, then each Tick on an active, enabled
 * component runs Advance, which emits at ratePerSecond and ages, moves and resizes the particles.
 * Stop only ends emission, so particles already out live on until they expire, whereas Clear drops
 * them at once and leaves emission running.
 */
using System.Numerics;

namespace Vornak.Platform;

public struct Particle
{
    public Vector2 position, velocity;
    public float age, life, size, rotation;
}

/// <summary>Bursts and continuous emission of sprite particles, with colour and size over life. Simulated in real time.</summary>
public sealed class ParticleEmitter : Component, IFrameTicked
{
    /// <summary>
    /// False by default, so the simulation steps by deltaTime; when true it steps by
    /// unscaledDeltaTime.
    /// </summary>
    public bool unscaledTime;

    public void Tick(Engine engine)
    {
        if (isActiveAndEnabled) Advance(unscaledTime ? engine.time.unscaledDeltaTime : engine.time.deltaTime);
    }

    public Sprite sprite;
    public int burstCount = 12;
    public float ratePerSecond;
    public float lifetime = 0.6f;
    public float speedMin = 0.5f, speedMax = 2f;
    public float angleMin = 0f, angleMax = 360f;
    public float sizeStart = 0.15f, sizeEnd = 0f;
    public Color colorStart = Color.white, colorEnd = new(1, 1, 1, 0);
    public float gravity;
    public bool worldSpace = true;
    public bool playOnCreate;
    public int maxParticles = 128;
    public int sortingOrder = 5;

    public bool isPlaying { get; private set; }
    internal Particle[] particles;
    internal int count;
    float emitDebt;
    uint seed = 12345;

    public int particleCount => count;

    public void Play()
    {
        Ensure();
        isPlaying = true;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    public void Stop() => isPlaying = false;
    public void Clear() => count = 0;

    /// <summary>
    /// The capacity is settled on first use; changing maxParticles afterwards does not resize the
    /// array.
    /// </summary>
    void Ensure() => particles ??= new Particle[Math.Max(1, maxParticles)];

    void Emit()
    {
        if (count >= particles.Length) return;
        float ang = Lerp(angleMin, angleMax, Next()) * MathF.PI / 180f;
        float sp = Lerp(speedMin, speedMax, Next());
        var origin = worldSpace ? new Vector2(gameObject.position.X, gameObject.position.Y) : Vector2.Zero;
        particles[count++] = new Particle
        {
            position = origin,
            velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * sp,
            life = lifetime * Lerp(0.7f, 1f, Next()),
            size = sizeStart,
        };
    }

    // Particles use their own small generator so that effects never disturb the game's seeded randomness.
    float Next()
    {
        // The state must never be zero, since shifts and xors would then yield zero forever; a
        // nonzero start stays nonzero.
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0xFFFFFF;
    }

    static float Lerp(float a, float b, float u) => a + (b - a) * u;

    internal void Advance(float dt)
    {
        if (particles == null) { if (!isPlaying) return; Ensure(); }
        if (isPlaying && ratePerSecond > 0f)
        {
            emitDebt += ratePerSecond * dt;
            // The fraction is carried over: 10 per second over 0.25 s owes 2.5, emits two and
            // keeps 0.5. A full array still pays off the debt, so no backlog builds up.
            while (emitDebt >= 1f) { Emit(); emitDebt -= 1f; }
        }
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            // The last live particle fills the gap, and i stays put so that it is advanced in this
            // same pass. Order is not preserved.
            if (p.age >= p.life) { particles[i] = particles[--count]; continue; }
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            float u = p.age / p.life;
            p.size = Lerp(sizeStart, sizeEnd, u);
            i++;
        }
    }

    public Color ColorAt(in Particle p)
    {
        float u = p.life > 0 ? p.age / p.life : 1f;
        return new Color(Lerp(colorStart.r, colorEnd.r, u), Lerp(colorStart.g, colorEnd.g, u), Lerp(colorStart.b, colorEnd.b, u), Lerp(colorStart.a, colorEnd.a, u));
    }
}
