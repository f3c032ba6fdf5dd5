using AntColony.Platform.Core;

namespace AntColony.Platform.Animation;

public enum WrapMode { Once, Loop }

/// <summary>A named animation clip: its length in seconds, wrap mode and layer, and while it plays its
/// time and blend weight. The window poses the model from the weighted clips.</summary>
public sealed class AnimClip
{
    public AnimClip(string name, float length, WrapMode wrap = WrapMode.Loop)
    {
        Name = name;
        Length = MathF.Max(1e-3f, length);
        Wrap = wrap;
    }

    public string Name { get; }
    public float Length { get; set; }
    public WrapMode Wrap { get; set; }
    public int Layer { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip (wrapped for looping clips, held at the end for once).</summary>
    public float Time { get; internal set; }
    /// <summary>0..1, where 1 is fully shown.</summary>
    public float Weight { get; internal set; }
    public bool Enabled { get; internal set; }
    internal float targetWeight, fadeRate;
}

/// <summary>Plays named clips with cross-fades. A clip played with Play or CrossFade on a layer stops
/// (or fades out) the other clips of that layer; with stopAll every other clip goes.</summary>
public sealed class ClipPlayer : Behaviour
{
    readonly List<AnimClip> clips = new();

    public IReadOnlyList<AnimClip> Clips => clips;

    public AnimClip AddClip(AnimClip clip)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == clip.Name) { clips[i] = clip; return clip; }
        clips.Add(clip);
        return clip;
    }

    public AnimClip AddClip(string name, float length, WrapMode wrap = WrapMode.Loop) => AddClip(new AnimClip(name, length, wrap));

    public AnimClip? this[string name]
    {
        get
        {
            for (int i = 0; i < clips.Count; i++) if (clips[i].Name == name) return clips[i];
            return null;
        }
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true } c && c.targetWeight > 0f;

    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < clips.Count; i++) if (clips[i].Enabled && clips[i].targetWeight > 0f) return true;
            return false;
        }
    }

    /// <summary>Starts a clip from its beginning at full weight at once.</summary>
    public bool Play(string name, bool stopAll = false)
    {
        var clip = this[name];
        if (clip == null) return false;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c == clip || (!stopAll && c.Layer != clip.Layer)) continue;
            Halt(c);
        }
        clip.Time = 0f;
        clip.Weight = clip.targetWeight = 1f;
        clip.fadeRate = 0f;
        clip.Enabled = true;
        return true;
    }

    /// <summary>Fades a clip in over the given seconds while the others fade out (those of its layer,
    /// or all with stopAll). A clip that is not playing starts from its beginning; a clip that ended
    /// (once) starts again.</summary>
    public bool CrossFade(string name, float seconds = 0.3f, bool stopAll = true)
    {
        var clip = this[name];
        if (clip == null) return false;
        float rate = seconds > 1e-4f ? 1f / seconds : float.PositiveInfinity;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c == clip || !c.Enabled || (!stopAll && c.Layer != clip.Layer)) continue;
            c.targetWeight = 0f;
            c.fadeRate = rate;
            if (float.IsPositiveInfinity(rate)) Halt(c);
        }
        bool ended = clip.Wrap == WrapMode.Once && clip.Time >= clip.Length;
        if (!clip.Enabled || ended) { clip.Time = 0f; clip.Weight = 0f; }
        clip.Enabled = true;
        clip.targetWeight = 1f;
        clip.fadeRate = rate;
        if (float.IsPositiveInfinity(rate)) clip.Weight = 1f;
        return true;
    }

    public void Stop()
    {
        for (int i = 0; i < clips.Count; i++) Halt(clips[i]);
    }

    static void Halt(AnimClip c)
    {
        c.Enabled = false;
        c.Weight = c.targetWeight = 0f;
        c.Time = 0f;
    }

    protected internal override void OnFrame() => Advance(Clock.DeltaTime);

    /// <summary>Moves every playing clip on by dt seconds of game time.</summary>
    public void Advance(float dt)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (!c.Enabled) continue;
            c.Time += dt * c.Speed;
            if (c.Wrap == WrapMode.Loop) { if (c.Time >= c.Length) c.Time %= c.Length; }
            else if (c.Time >= c.Length)
            {
                c.Time = c.Length;
                // A clip played once ends and lets go of the pose.
                c.targetWeight = 0f;
                c.Weight = 0f;
                c.Enabled = false;
                continue;
            }
            if (c.Weight != c.targetWeight)
            {
                c.Weight = MathX.MoveTowards(c.Weight, c.targetWeight, c.fadeRate * dt);
                if (c.Weight <= 0f && c.targetWeight <= 0f) Halt(c);
            }
        }
    }
}
