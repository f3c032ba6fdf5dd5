using AntColony.Platform.Core;

namespace AntColony.Platform.Audio;

/// <summary>A sound by name. The window synthesises the known ones; Length is known without a sound
/// device so playing state behaves the same headless.</summary>
public sealed class AudioClip
{
    public const string Click = "click", Purchase = "purchase", Strike = "strike", Bite = "bite", Eat = "eat";
    public const string MenuMusic = "menu_music", LevelMusic = "level_music", Win = "win", Lose = "lose";
    public const string Notice = "notice", Hurt = "hurt", Buzz = "buzz", Shot = "shot", Hit = "hit", Heartbeat = "heartbeat";

    static readonly Dictionary<string, AudioClip> clips = new();

    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    AudioClip(string name, float length) { Name = name; Length = length; }

    static AudioClip()
    {
        foreach (var (n, len) in new (string, float)[]
        {
            (Click, 0.08f), (Purchase, 0.6f), (Strike, 0.25f), (Bite, 0.3f), (Eat, 0.35f), (MenuMusic, 16f), (LevelMusic, 16f),
            (Win, 1.6f), (Lose, 1.6f), (Notice, 0.4f), (Hurt, 0.25f), (Buzz, 1f), (Shot, 0.3f),
            (Hit, 0.14f), (Heartbeat, 0.45f),
        }) clips[n] = new AudioClip(n, len);
    }

    /// <summary>The clip with this name; an unknown name gives a short blip (one log line).</summary>
    public static AudioClip Get(string name)
    {
        lock (clips)
        {
            if (clips.TryGetValue(name, out var c)) return c;
            Log.Write($"unknown sound '{name}', using a blip");
            return clips[name] = new AudioClip(name, 0.15f);
        }
    }

    public override string ToString() => Name;
}

/// <summary>What the audio source asks the sound device to do; the window drains these each frame.</summary>
public readonly record struct AudioCommand(AudioSource Source, AudioClip? Clip, float Volume, AudioCommandKind Kind);

public enum AudioCommandKind { Play, Stop, OneShot, Volume }

/// <summary>Plays a clip (looped or once) and one-shots on top. Volume 0..1; Mute silences without
/// stopping. Disabled or inactive sources stop.</summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    bool mute;
    double startedAt = double.NegativeInfinity;
    bool playing;

    public AudioClip? Clip;
    public bool Loop;
    /// <summary>Starts playing its clip when it becomes live.</summary>
    public bool PlayOnStart;

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); AudioBus.Post(new(this, Clip, EffectiveVolume, AudioCommandKind.Volume)); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; AudioBus.Post(new(this, Clip, EffectiveVolume, AudioCommandKind.Volume)); }
    }

    public float EffectiveVolume => mute ? 0f : volume * AudioBus.MasterVolume;

    /// <summary>The main clip is playing (a looped clip until stopped; a single one for its length).</summary>
    public bool IsPlaying => playing && IsLive && (Loop || Clock.RealTimeD - startedAt < (Clip?.Length ?? 0f));

    public void Play()
    {
        if (Clip == null || !IsLive) return;
        playing = true;
        startedAt = Clock.RealTimeD;
        AudioBus.Post(new(this, Clip, EffectiveVolume, AudioCommandKind.Play));
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        AudioBus.Post(new(this, Clip, 0f, AudioCommandKind.Stop));
    }

    /// <summary>Plays a clip once over whatever is playing, at volume × this source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsLive) return;
        AudioBus.Post(new(this, clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), AudioCommandKind.OneShot));
    }

    protected override void OnBecameLive()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnBecameDead() => Stop();
}

/// <summary>The queue between audio sources and the sound device. Without a window nobody drains it and
/// it stays small (old commands are dropped).</summary>
public static class AudioBus
{
    static readonly List<AudioCommand> pending = new();

    /// <summary>Multiplies every source's volume (0 silences the whole game).</summary>
    public static float MasterVolume { get; set; } = 1f;
    /// <summary>Set by the window when a sound device plays the commands.</summary>
    public static bool DeviceReady { get; set; }
    /// <summary>Commands posted in this run, also without a device (tests and the report read it).</summary>
    public static long Posted { get; private set; }

    internal static void Post(AudioCommand c)
    {
        Posted++;
        if (!DeviceReady) return;
        if (pending.Count > 4096) pending.RemoveAt(0);
        pending.Add(c);
    }

    /// <summary>Moves the pending commands into the caller's list.</summary>
    public static void Drain(List<AudioCommand> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    /// <summary>A fresh run (Engine.Restart): nothing pending, nothing posted, full volume.</summary>
    internal static void Reset()
    {
        pending.Clear();
        Posted = 0;
        MasterVolume = 1f;
    }
}
