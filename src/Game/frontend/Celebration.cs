using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>A cleared level's moment: the star pops in and a burst of confetti flies up out of the card
/// and falls away, in real time, each time the screen opens.</summary>
public sealed class Celebration : Behaviour
{
    public UiRect Star = null!;
    /// <summary>Where the burst starts, from the screen's centre.</summary>
    public Vector2 From = new(0, -150);
    public const float Seconds = 1.8f;
    const int Pieces = 28;
    const float Gravity = 900f;

    static readonly Rgba[] Colors =
    {
        new(250, 204, 64), new(236, 164, 44), new(92, 168, 64), new(70, 132, 196), new(196, 58, 46), new(255, 244, 222),
    };

    readonly UiImage[] confetti = new UiImage[Pieces];
    readonly Vector2[] velocity = new Vector2[Pieces];
    Vector2 starSize;
    float t;

    protected override void OnCreate()
    {
        starSize = Star.Size;
        for (int i = 0; i < Pieces; i++)
        {
            var o = new SceneObject($"Confetti{i}", SceneObject);
            o.Add(UiRect.At(Anchor.Center, From, new Vector2(12, 8)));
            confetti[i] = o.Add(new UiImage { Color = Colors[i % Colors.Length], CornerRadius = 2f, BlocksPointer = false });
        }
    }

    protected override void OnEnabled()
    {
        t = 0f;
        var rng = new System.Random(7);
        for (int i = 0; i < Pieces; i++)
        {
            float a = MathF.PI * (1.1f + 0.8f * i / (Pieces - 1)); // a fan upwards
            float speed = 380f + (float)rng.NextDouble() * 320f;
            velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
            confetti[i].Rect.Offset = From;
            confetti[i].SceneObject.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        float dt = Clock.UnscaledDeltaTime;
        t += dt;
        // The star overshoots and settles.
        float k = t < 0.35f ? t / 0.35f * 1.4f : 1f + 0.4f * MathF.Max(0f, 1f - (t - 0.35f) / 0.3f);
        Star.Size = starSize * MathF.Min(k, 1.4f);
        float fade = Math.Clamp((Seconds - t) / 0.5f, 0f, 1f);
        for (int i = 0; i < Pieces; i++)
        {
            var c = confetti[i];
            if (fade <= 0f) { c.SceneObject.SetActive(false); continue; }
            velocity[i].Y += Gravity * dt;
            c.Rect.Offset += velocity[i] * dt;
            c.Rect.Size = new Vector2(12f, 8f * MathF.Abs(MathF.Cos(t * 9f + i)) + 2f); // tumbling
            c.Color = c.Color.WithAlpha((byte)(255 * fade));
        }
    }
}
