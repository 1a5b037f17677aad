using System.Numerics;

namespace Vornak.Platform;

/// <summary>One key of a clip: at time t (seconds) the property has this value; values between keys are eased linearly.</summary>
public struct AnimKey
{
    public float t;
    public float alpha;
    public Vector3 position;
    public Vector3 scale;
}

public sealed class AnimClip
{
    public string name = "";
    /// <summary>Which properties the clip drives.</summary>
    public bool animatesAlpha, animatesPosition, animatesScale;
    public AnimKey[] keys = Array.Empty<AnimKey>();
    public float length => keys.Length == 0 ? 0f : keys[^1].t;
}

/// <summary>Plays named clips of alpha, local position and local scale, in real time.</summary>
public sealed class Animator : Component, IFrameTicked
{
    /// <summary>Runs on real time, so pauses (time scale 0) do not hold it.</summary>
    public bool unscaledTime = true;

    public void Tick(Engine engine)
    {
        if (isActiveAndEnabled) Advance(unscaledTime ? engine.time.unscaledDeltaTime : engine.time.deltaTime);
    }

    public List<AnimClip> clips = new();
    public string currentState = "";
    public float stateTime;
    public bool playing;

    public void Play(string state)
    {
        currentState = state;
        stateTime = 0f;
        playing = FindClip(state) != null;
    }

    public AnimClip FindClip(string state)
    {
        foreach (var c in clips) if (c.name == state) return c;
        return null;
    }

    /// <summary>Advances the clip and applies it to the object (sprite or UI alpha, local position, local scale).</summary>
    internal void Advance(float dt)
    {
        if (!playing) return;
        var clip = FindClip(currentState);
        if (clip == null || clip.keys.Length == 0) { playing = false; return; }
        stateTime += dt;
        float t = MathF.Min(stateTime, clip.length);
        int i = 0;
        while (i < clip.keys.Length - 1 && clip.keys[i + 1].t < t) i++;
        var a = clip.keys[i];
        var b = clip.keys[Math.Min(i + 1, clip.keys.Length - 1)];
        float u = b.t > a.t ? Math.Clamp((t - a.t) / (b.t - a.t), 0f, 1f) : 1f;
        if (clip.animatesAlpha)
        {
            float alpha = a.alpha + (b.alpha - a.alpha) * u;
            var sr = gameObject.GetComponent<SpriteRenderer>();
            if (sr != null) sr.color.a = alpha;
            var img = gameObject.GetComponent<UIImage>();
            if (img != null) img.color.a = alpha;
            var grp = gameObject.GetComponent<UIGroup>();
            if (grp != null) grp.alpha = alpha;
        }
        if (clip.animatesPosition) gameObject.localPosition = Vector3.Lerp(a.position, b.position, u);
        if (clip.animatesScale) gameObject.localScale = Vector3.Lerp(a.scale, b.scale, u);
        if (stateTime >= clip.length) playing = false;
    }
}
