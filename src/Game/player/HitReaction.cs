using System.Numerics;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>What a blow does to the creature it lands on, for the eye and the ear: the body flashes pale,
/// is knocked a step back from the striker (if it walks the grid), a thwack is heard and the damage rises over it as a number.</summary>
public sealed class HitReaction : Behaviour
{
    public const float FlashSeconds = 0.12f, PushDistance = 0.35f, PushSeconds = 0.14f, NumberSeconds = 0.8f;
    static readonly Rgba Flash = new(255, 244, 226);

    // Room for a creature's parts, so that its first blow allocates nothing.
    const int LooksRoom = 48;
    readonly List<Look> looks = new(LooksRoom);
    Rgba[] colours = new Rgba[LooksRoom];
    float flashLeft, pushLeft;
    Vector3 push;
    AudioSource? voice;

    /// <summary>Plays the reaction on the target of a blow struck from a point.</summary>
    public static void Show(SceneObject target, Vector3 from, float damage)
    {
        var reaction = target.Get<HitReaction>() ?? target.Add(target.Scene.Service<Spares>().Reaction());
        reaction.Play(from, damage);
    }

    /// <summary>True while the body shows the flash (for tests and the debug view).</summary>
    public bool Flashing => flashLeft > 0f;

    void Play(Vector3 from, float damage)
    {
        if (looks.Count == 0)
        {
            SceneObject.GetAllInChildren(looks);
            if (colours.Length < looks.Count) colours = new Rgba[looks.Count];
            for (int i = 0; i < looks.Count; i++) colours[i] = looks[i].Color;
        }
        for (int i = 0; i < looks.Count; i++) looks[i].Color = Flash;
        flashLeft = FlashSeconds;
        var away = SceneObject.Position - from;
        away.Y = 0f;
        // Only what walks the grid is knocked back; a turret or a rooted thing only flashes.
        push = Get<NavAgent>() != null ? MathX.NormalizedOrZero(away) * PushDistance : Vector3.Zero;
        pushLeft = PushSeconds;
        if (voice == null)
        {
            var v = SceneObject.Scene.Service<Spares>().Voice();
            v.Volume = Platform.Storage.Progress.GetFloat("sound");
            voice = SceneObject.Add(v);
        }
        voice.PlayOneShot(AudioClip.Get(AudioClip.Hit));
        RisingNumber(SceneObject.Position + new Vector3(0f, 1.2f, 0f), damage);
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            if (flashLeft <= 0f) for (int i = 0; i < looks.Count; i++) looks[i].Color = colours[i];
        }
        if (pushLeft > 0f)
        {
            float share = MathF.Min(dt, pushLeft) / PushSeconds;
            pushLeft -= dt;
            var so = SceneObject;
            var to = so.Position + push * share;
            if (NavGrid.Of(so.Scene).LineWalkable(so.Position, to)) so.Position = to;
        }
    }

    static void RisingNumber(Vector3 at, float damage) => Engine.Scene.Service<RisingNumbers>().Show(at, damage);

    /// <summary>Makes the scene's damage numbers now, so that blows in play allocate none (a number in
    /// use when another is wanted makes one more, which then joins them).</summary>
    public static void ReserveNumbers(Scene scene, int count) => scene.Service<RisingNumbers>().Reserve(count);

    /// <summary>Makes now what a creature's first blow attaches to it (its reaction and voice, and room
    /// for them), so that the blow allocates nothing in play.</summary>
    public static void ReserveFor(SceneObject creature)
    {
        creature.ReserveComponents(2);
        creature.Scene.ReserveBehaviours(1);
        creature.Scene.Service<Spares>().Reserve();
    }

    /// <summary>Reactions and voices made with the scene, not yet attached: a component takes its place
    /// in the frame order when it is attached, so one made early stands where a new one would.</summary>
    sealed class Spares : SceneService
    {
        readonly Stack<HitReaction> reactions = new();
        readonly Stack<AudioSource> voices = new();

        public void Reserve()
        {
            reactions.Push(new HitReaction());
            voices.Push(new AudioSource());
        }

        public HitReaction Reaction() => reactions.Count > 0 ? reactions.Pop() : new HitReaction();
        public AudioSource Voice() => voices.Count > 0 ? voices.Pop() : new AudioSource();

        protected override void OnUnload()
        {
            reactions.Clear();
            voices.Clear();
        }
    }

    /// <summary>The damage numbers of a scene: a number that has risen waits, switched off, for the next blow.</summary>
    sealed class RisingNumbers : SceneService
    {
        readonly Stack<Rise> idle = new();
        readonly CountText texts = new(999);

        public void Reserve(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var rise = Build();
                rise.SceneObject.SetActive(false);
                idle.Push(rise);
            }
        }

        public void Show(Vector3 at, float damage) => (idle.Count > 0 ? idle.Pop() : Build()).Show(at, texts.OfRounded(damage));

        Rise Build()
        {
            var holder = new SceneObject("Hit number");
            var canvas = Ui.WorldCanvas(holder, Vector3.Zero, new Vector2(80, 40), 0.012f);
            var text = Ui.Text(canvas, "Damage", UiRect.Fill(), "", 30f, Rise.Colour);
            text.Bold = true;
            return holder.Add(new Rise { Text = text, Idle = idle });
        }

        protected override void OnUnload() => idle.Clear();
    }

    /// <summary>Carries a damage number up and fades it, then waits with the scene's idle numbers.</summary>
    sealed class Rise : Behaviour
    {
        public static readonly Rgba Colour = new(255, 236, 120);
        public UiText Text = null!;
        public Stack<Rise> Idle = null!;
        readonly WaitThen life;
        float age;

        public Rise() => life = new WaitThen(() =>
        {
            SceneObject.SetActive(false);
            Idle.Push(this);
        });

        // As a number just made: where struck, rising and fading from its next frame step, for NumberSeconds.
        public void Show(Vector3 at, string number)
        {
            age = 0f;
            SceneObject.Position = at;
            Text.Text = number;
            Text.Color = Colour;
            StartAgain();
            SceneObject.SetActive(true);
            StartRoutine(life.Start(NumberSeconds));
        }

        protected override void OnFrame()
        {
            age += Clock.DeltaTime;
            SceneObject.Position += new Vector3(0f, 0.9f * Clock.DeltaTime, 0f);
            var c = Text.Color;
            Text.Color = new Rgba(c.R, c.G, c.B, (byte)(255 * Math.Clamp(1f - age / NumberSeconds, 0f, 1f)));
        }
    }
}
