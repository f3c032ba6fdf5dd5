/*
 * Turns the commands queued on AudioBus into raylib calls, once per Update. A clip is synthesised
 * on first use and kept as a base sound; what actually plays are aliases of it, one per source for
 * main clips and a rotating pool per clip for one-shots. Update runs the commands first, then
 * restarts loops and drops destroyed sources. If the device did not open, Update does nothing, and
 * Dispose only clears the bus's ready flag.
 */
using System.Runtime.InteropServices;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using Raylib_cs;

namespace AntColony.Desktop.Audio;

/// <summary>Plays the audio sources' commands through raylib's sound device. Each source gets its own
/// voice (an alias of the clip's sound) for its main clip; one-shots take voices from a small pool per
/// clip. Without a device: one warning line and silence.</summary>
internal sealed unsafe class SoundDevice : IDisposable
{
    /// <summary>
    /// Base sounds by clip name, so clips that share a name share the samples made for the first.
    /// The aliases in the other two tables depend on these.
    /// </summary>
    readonly Dictionary<string, Sound> clips = new();
    /// <summary>
    /// The clip is kept beside the voice so that Voice can tell when a source has switched clips.
    /// </summary>
    readonly Dictionary<AudioSource, (Sound voice, AudioClip clip)> voices = new();
    readonly Dictionary<string, (Sound[] pool, int next)> oneShots = new();
    readonly List<AudioCommand> commands = new();
    readonly List<AudioSource> gone = new();
    public bool Ready { get; }

    public SoundDevice()
    {
        // Has to run before the device is opened, since opening it is what sets off ALSA's
        // messages.
        SilenceAlsa();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warn("no sound device: the game runs silent");
        AudioBus.DeviceReady = Ready;
    }

    Sound ClipSound(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Name, out var s)) return s;
        var pcm = Synth.Make(clip);
        // The pointer holds only inside this block, which is enough because raylib copies the
        // samples into its own buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.Rate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        return clips[clip.Name] = s;
    }

    public void Update()
    {
        if (!Ready) return;
        commands.Clear();
        AudioBus.Drain(commands);
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                // A Play or OneShot without a clip matches no case and is dropped. Stop and Volume
                // do nothing for a source that has no voice yet.
                case AudioCommandKind.Play when c.Clip != null:
                    var v = Voice(c.Source, c.Clip);
                    Raylib.SetSoundVolume(v, c.Volume);
                    Raylib.PlaySound(v);
                    break;
                case AudioCommandKind.Stop:
                    if (voices.TryGetValue(c.Source, out var sv)) Raylib.StopSound(sv.voice);
                    break;
                case AudioCommandKind.Volume:
                    if (voices.TryGetValue(c.Source, out var vv)) Raylib.SetSoundVolume(vv.voice, c.Volume);
                    break;
                case AudioCommandKind.OneShot when c.Clip != null:
                    var shot = OneShotVoice(c.Clip);
                    Raylib.SetSoundVolume(shot, c.Volume);
                    Raylib.PlaySound(shot);
                    break;
            }
        }
        // Looping sources start again when their clip runs out; sources that are gone fall silent.
        gone.Clear();
        foreach (var (src, (voice, clip)) in voices)
        {
            // Only noted here and removed after the loop, so the dictionary does not change while
            // it is walked.
            if (src.Destroyed) { Raylib.StopSound(voice); gone.Add(src); continue; }
            // The restart happens at the first Update after the clip has run out.
            if (src.Loop && src.IsPlaying && !Raylib.IsSoundPlaying(voice)) Raylib.PlaySound(voice);
        }
        foreach (var s in gone) { Raylib.UnloadSoundAlias(voices[s].voice); voices.Remove(s); }
    }

    /// <summary>
    /// Reuses the source's voice while the clip stays the same; a new clip stops and unloads the
    /// old alias first, so a source holds at most one.
    /// </summary>
    Sound Voice(AudioSource src, AudioClip clip)
    {
        if (voices.TryGetValue(src, out var v))
        {
            if (v.clip == clip) return v.voice;
            Raylib.StopSound(v.voice);
            Raylib.UnloadSoundAlias(v.voice);
        }
        var alias = Raylib.LoadSoundAlias(ClipSound(clip));
        voices[src] = (alias, clip);
        return alias;
    }

    /// <summary>
    /// Hands out four voices in turn: 0, 1, 2, 3, then 0 again. A fifth shot therefore restarts the
    /// first one if it is still sounding, and up to four shots of a clip can overlap.
    /// </summary>
    Sound OneShotVoice(AudioClip clip)
    {
        if (!oneShots.TryGetValue(clip.Name, out var entry))
        {
            var pool = new Sound[4];
            for (int i = 0; i < pool.Length; i++) pool[i] = Raylib.LoadSoundAlias(ClipSound(clip));
            entry = (pool, 0);
        }
        var s = entry.pool[entry.next];
        oneShots[clip.Name] = (entry.pool, (entry.next + 1) % entry.pool.Length);
        return s;
    }

    /// <summary>
    /// Aliases go before the base sounds whose sample data they share, and the device closes last.
    /// </summary>
    public void Dispose()
    {
        AudioBus.DeviceReady = false;
        if (!Ready) return;
        foreach (var (v, _) in voices.Values) Raylib.UnloadSoundAlias(v);
        foreach (var (pool, _) in oneShots.Values) foreach (var s in pool) Raylib.UnloadSoundAlias(s);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }

    // ALSA reports a missing device with many lines on standard error; a handler that does nothing
    // keeps the log to our one warning.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    /// <summary>
    /// Called from native code through a function pointer, so managed code cannot call it directly
    /// and no exception may leave it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Without the library or its entry point there is nothing to silence, and start-up goes
        // on.
        try { _ = SetAlsaErrorHandler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
