/*
 * Computes each clip's samples from its name and length. Make picks a recipe by name, and Tone and
 * Noise add their voices into one shared float buffer, so layers mix by summing. Melody and Music
 * only schedule such voices at times in seconds. Make clamps the finished mix and converts it to
 * 16 bits, the form SoundDevice loads.
 */
using AntColony.Platform.Audio;

namespace AntColony.Desktop.Audio;

/// <summary>The game's sounds, made from sine, triangle and noise voices with simple envelopes
/// (16-bit mono). Music is a gentle loop of chords and a plucked melody.</summary>
internal static class Synth
{
    // Notes as MIDI numbers: the jingles and the roots of the music's chords.
    static readonly int[] WinNotes = [72, 76, 79, 84], LoseNotes = [67, 63, 60, 55];
    /// <summary>
    /// One root per chord, split evenly over the clip by Music, which also picks the intervals
    /// above it.
    /// </summary>
    static readonly int[] MenuChords = [60, 57, 53, 55], LevelChords = [57, 53, 48, 55];

    /// <summary>
    /// Samples per second; SoundDevice passes the same constant to raylib, which keeps pitch and
    /// length right.
    /// </summary>
    public const int Rate = 22050;

    public static short[] Make(AudioClip clip)
    {
        // At least one sample, so a clip of zero length still gives a non-empty array.
        int n = Math.Max(1, (int)(clip.Length * Rate));
        var s = new float[n];
        switch (clip.Name)
        {
            case AudioClip.Click: Tone(s, 0, 0.06f, 1400, 900, 0.5f, Wave.Sine); Noise(s, 0, 0.01f, 0.2f); break;
            // Notes 76, 80 and 84 start 0.12 s apart and last 0.3 s, so they ring over each other.
            case AudioClip.Purchase: for (int i = 0; i < 3; i++) Tone(s, i * 0.12f, 0.3f, Note(76 + i * 4), Note(76 + i * 4), 0.35f, Wave.Triangle); break;
            case AudioClip.Strike: Noise(s, 0, 0.12f, 0.5f); Tone(s, 0, 0.2f, 320, 90, 0.5f, Wave.Triangle); break;
            case AudioClip.Bite: Noise(s, 0, 0.05f, 0.6f); Noise(s, 0.12f, 0.06f, 0.6f); Tone(s, 0, 0.25f, 180, 60, 0.4f, Wave.Sine); break;
            case AudioClip.Eat: for (int i = 0; i < 3; i++) { Noise(s, i * 0.1f, 0.05f, 0.3f); Tone(s, i * 0.1f, 0.06f, 500 + i * 80, 300, 0.2f, Wave.Sine); } break;
            case AudioClip.Win: Melody(s, WinNotes, 0.2f, 0.6f, 0.4f); break;
            case AudioClip.Lose: Melody(s, LoseNotes, 0.28f, 0.7f, 0.35f); break;
            case AudioClip.Notice: Tone(s, 0, 0.15f, 660, 660, 0.3f, Wave.Triangle); Tone(s, 0.18f, 0.2f, 520, 520, 0.3f, Wave.Triangle); break;
            case AudioClip.Hurt: Tone(s, 0, 0.22f, 240, 120, 0.45f, Wave.Triangle); break;
            case AudioClip.Buzz: Tone(s, 0, clip.Length, 190, 200, 0.18f, Wave.Saw); break;
            case AudioClip.Hit: Noise(s, 0, 0.05f, 0.7f); Tone(s, 0, 0.12f, 640, 210, 0.45f, Wave.Triangle); break;
            case AudioClip.Heartbeat: Tone(s, 0, 0.12f, 70, 50, 0.6f, Wave.Sine); Tone(s, 0.22f, 0.14f, 62, 44, 0.5f, Wave.Sine); break;
            case AudioClip.Shot: Noise(s, 0, 0.2f, 0.45f); Tone(s, 0, 0.25f, 140, 50, 0.5f, Wave.Sine); break;
            case AudioClip.MenuMusic: Music(s, clip.Length, 96f, MenuChords, 0.0f); break;
            case AudioClip.LevelMusic: Music(s, clip.Length, 112f, LevelChords, 1.0f); break;
            // A clip name without a recipe gets a short beep.
            default: Tone(s, 0, MathF.Min(0.12f, clip.Length), 880, 880, 0.3f, Wave.Sine); break;
        }
        var pcm = new short[n];
        // Summed voices can pass 1, and without the clamp the cast to short could overflow. A
        // value of 0.5 becomes 15000.
        for (int i = 0; i < n; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * 30000f);
        return pcm;
    }

    enum Wave { Sine, Triangle, Saw }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 57 gives 220 Hz, 81 gives 880 Hz.
    /// </summary>
    static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds one voice that glides from f0 to f1. Whatever runs past the end of the buffer is cut
    /// off.
    /// </summary>
    static void Tone(float[] s, float start, float length, float f0, float f1, float amp, Wave wave)
    {
        int a = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)n;
            float f = f0 + (f1 - f0) * t;
            // Phase is summed in cycles instead of computed from time, so the wave stays
            // continuous while the frequency glides.
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                _ => 2f * p - 1f,
            };
            // A 5 ms rise, about 110 samples, avoids a click at the start, as the triangle and saw
            // do not begin at zero. The fall reaches about a third of full level halfway through.
            float env = MathF.Min(1f, i / (0.005f * Rate)) * MathF.Pow(1f - t, 1.6f);
            s[a + i] += v * amp * env;
        }
    }

    static void Noise(float[] s, float start, float length, float amp)
    {
        // The fixed seed makes a clip sound the same on each run.
        var r = new Random(7);
        int a = (int)(start * Rate), n = (int)(length * Rate);
        float lp = 0;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            // A simple low-pass: each value keeps 0.6 of the last and takes 0.4 of new noise,
            // which softens the hiss and stays within -1 to 1.
            lp = lp * 0.6f + ((float)r.NextDouble() * 2f - 1f) * 0.4f;
            s[a + i] += lp * amp * MathF.Pow(1f - i / (float)n, 2f);
        }
    }

    /// <summary>
    /// Each note but the last lasts 1.3 steps and so overlaps the next. With a step of 0.2 and a
    /// last note of 0.6, four notes end at 1.2 s.
    /// </summary>
    static void Melody(float[] s, int[] notes, float step, float last, float amp)
    {
        for (int i = 0; i < notes.Length; i++)
            Tone(s, i * step, i == notes.Length - 1 ? last : step * 1.3f, Note(notes[i]), Note(notes[i]), amp, Wave.Triangle);
    }

    /// <summary>Four bars of chords (soft pads) with an arpeggio on top; the loop ends where it began.</summary>
    static void Music(float[] s, float length, float bpm, int[] roots, float variant)
    {
        float beat = 60f / bpm;
        int beats = (int)(length / beat);
        // Whole beats per chord: 18 beats over 4 roots give 4 each.
        int perChord = Math.Max(1, beats / roots.Length);
        // Above 0.5 the variant selects minor chords, their arpeggio and a soft tick on every
        // second beat; otherwise the chords are major.
        int[] arp = variant > 0.5f ? new[] { 0, 7, 12, 15, 12, 7, 3, 7 } : new[] { 0, 4, 7, 12, 7, 4, 9, 7 };
        for (int b = 0; b < beats; b++)
        {
            // Beats left over by the division stay on the last root: with 4 per chord, beat 16
            // would give index 4 and is held at 3.
            int root = roots[Math.Min(b / perChord, roots.Length - 1)];
            if (b % perChord == 0)
                foreach (int iv in variant > 0.5f ? new[] { 0, 3, 7 } : new[] { 0, 4, 7 })
                    Tone(s, b * beat, perChord * beat, Note(root - 12 + iv), Note(root - 12 + iv), 0.07f, Wave.Sine);
            for (int h = 0; h < 2; h++)
            {
                // Two notes per beat step through the eight offsets, so the pattern repeats every
                // four beats.
                int note = root + arp[(b * 2 + h) % arp.Length];
                Tone(s, (b + h * 0.5f) * beat, beat * 0.9f, Note(note), Note(note), 0.09f, Wave.Triangle);
            }
            if (variant > 0.5f && b % 2 == 0) Noise(s, b * beat, 0.05f, 0.08f);
        }
    }
}
