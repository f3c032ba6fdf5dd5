using System.Numerics;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>
/// The heads-up signs of a level, on the play screen (call after PlayControls.Build, so they draw on top):
///   "Hurt flash"      the screen's edge flashes red for a moment when the ant is hurt (and pulses at low health)
///   "Low health"      a pulsing warning (and a heartbeat) while health is below LowShare of the most
///   "Carrying sign"   while the ant carries food
///   "Wander sign"     while the ant walks by itself (Tab), with the key that takes over again
///   "Order sign"      under the order buttons: whether the clan mate follows or stays
///   "Tutorial hint"   the next control worth learning, with its key (Tutorial)
/// </summary>
public static class PlaySigns
{
    static readonly Rgba Cream = new(250, 240, 220);

    public static PlaySignsView Build(SceneObject canvas, Player_control player)
    {
        var root = Ui.Node(canvas, "Play signs", UiRect.Fill());
        // Red at the screen's edge, fading inward: the middle and most of the controls stay clear.
        var flash = Ui.Image(root, "Hurt flash", UiRect.Fill(), Rgba.Clear);
        var edges = new UiImage[3];
        for (int i = 0; i < edges.Length; i++)
        {
            edges[i] = Ui.Image(flash.SceneObject, "Hurt edge " + i, UiRect.Fill(i * 16f), Rgba.Clear);
            edges[i].BorderWidth = 18f;
            edges[i].BorderColor = new Rgba(210, 24, 12, 0);
        }

        var low = Ui.Panel(root, "Low health", UiRect.At(Anchor.Top, new Vector2(0, 140), new Vector2(420, 46)), new Rgba(150, 20, 16, 200));
        low.BlocksPointer = false;
        // Nothing heals: the warning must not send the player to food.
        var lowText = Ui.Text(low.SceneObject, "Low health text", UiRect.Fill(6f), "Low health: keep clear of foes", 24f, Cream);
        lowText.Bold = true;
        low.SceneObject.SetActive(false);

        var carrying = Ui.Panel(root, "Carrying sign", UiRect.At(Anchor.TopLeft, new Vector2(20, 82), new Vector2(230, 44)));
        carrying.BlocksPointer = false;
        Ui.Image(carrying.SceneObject, "Carried food", UiRect.At(Anchor.Left, new Vector2(10, 0), new Vector2(30, 30)), new Rgba(226, 164, 54), Icons.Pick);
        var carryingText = Ui.Text(carrying.SceneObject, "Carrying text", UiRect.At(Anchor.Left, new Vector2(48, 0), new Vector2(176, 36)), "", 19f, Cream, TextAlign.Left);
        carrying.SceneObject.SetActive(false);

        var wander = Ui.Panel(root, "Wander sign", UiRect.At(Anchor.TopLeft, new Vector2(20, 134), new Vector2(300, 44)));
        wander.BlocksPointer = false;
        var wanderText = Ui.Text(wander.SceneObject, "Wander text", UiRect.Fill(6f), "", 19f, Cream);
        wander.SceneObject.SetActive(false);

        var order = Ui.Panel(root, "Order sign", UiRect.At(Anchor.TopRight, new Vector2(-20, 152), new Vector2(210, 40)));
        order.BlocksPointer = false;
        var orderText = Ui.Text(order.SceneObject, "Order text", UiRect.Fill(4f), "", 20f, Cream);

        // Above the bottom row of controls, between the joystick and the run button.
        var hintPanel = Ui.Panel(root, "Tutorial hint", UiRect.At(Anchor.Bottom, new Vector2(-30, -150), new Vector2(560, 50)), new Rgba(30, 24, 18, 210));
        hintPanel.BlocksPointer = false;
        var hint = Ui.Text(hintPanel.SceneObject, "Tutorial text", UiRect.Fill(6f), "", 22f, Cream);
        hint.Bold = true;
        root.Add(new Tutorial { Player = player, Hint = hint, Panel = hintPanel.SceneObject });

        var view = root.Add(new PlaySignsView
        {
            Player = player,
            HurtEdges = edges,
            LowHealth = low.SceneObject,
            Carrying = carrying.SceneObject,
            CarryingText = carryingText,
            Wander = wander.SceneObject,
            WanderText = wanderText,
            Order = order.SceneObject,
            OrderText = orderText,
            Voice = root.Add(new AudioSource()),
            TutorialHint = hintPanel.SceneObject,
        });
        return view;
    }
}

/// <summary>Keeps the signs of PlaySigns true to the player's state every frame.</summary>
public sealed class PlaySignsView : Behaviour
{
    public Player_control Player = null!;
    /// <summary>Frames inside each other at the screen's edge, the outer one the strongest.</summary>
    public UiImage[] HurtEdges = Array.Empty<UiImage>();
    public SceneObject LowHealth = null!, Carrying = null!, Wander = null!, Order = null!;
    public UiText OrderText = null!, CarryingText = null!, WanderText = null!;
    public AudioSource Voice = null!;
    public SceneObject TutorialHint = null!;

    /// <summary>How red the screen's edge is now, 0..255 at its outer frame.</summary>
    public int EdgeAlpha => HurtEdges.Length > 0 ? HurtEdges[0].BorderColor.A : 0;

    /// <summary>Below this share of the most health the warning shows.</summary>
    public const float LowShare = 0.3f;
    public const float FlashSeconds = 0.45f, BeatSeconds = 1.1f;
    public const string Follows = "Clan mate follows you", Stays = "Clan mate stays here";

    double nextBeat;
    int keysShown = -1;
    SpiderModeSwitch? modes;

    protected override void OnStart() => modes = Player.SceneObject.GetInParents<SpiderModeSwitch>();

    protected override void OnFrame()
    {
        // The keys named follow the player's bindings (made again only after a change).
        if (keysShown != GameSettings.Version)
        {
            keysShown = GameSettings.Version;
            CarryingText.Text = $"Carrying food ({Key(GameAction.PickDrop)} drops)";
            WanderText.Text = $"Walking by itself: {Key(GameAction.SwitchMode)} takes over";
        }
        double now = Clock.TimeD;
        float sinceHurt = (float)(now - Player.HurtAt);
        float flash = sinceHurt < FlashSeconds ? 1f - sinceHurt / FlashSeconds : 0f;

        bool low = !Player.Player_dead && Player.maxhealth > 0f && Player.Health < Player.maxhealth * LowShare;
        if (LowHealth.ActiveSelf != low) LowHealth.SetActive(low);
        float pulse = 0f;
        if (low)
        {
            pulse = 0.5f + 0.5f * MathF.Sin((float)now * MathF.Tau / BeatSeconds);
            if (now >= nextBeat)
            {
                nextBeat = now + BeatSeconds;
                Voice.Volume = Platform.Storage.Progress.GetFloat("sound");
                Voice.PlayOneShot(AudioClip.Get(AudioClip.Heartbeat));
            }
        }
        float strength = MathF.Max(flash, pulse * 0.5f);
        for (int i = 0; i < HurtEdges.Length; i++)
        {
            var c = HurtEdges[i].BorderColor;
            HurtEdges[i].BorderColor = new Rgba(c.R, c.G, c.B, (byte)(strength * 200f / (i + 1)));
        }

        bool carrying = Player.Object_picked.IsLive();
        if (Carrying.ActiveSelf != carrying) Carrying.SetActive(carrying);
        bool wandering = modes != null && modes.Wandering;
        if (Wander.ActiveSelf != wandering) Wander.SetActive(wandering);

        var mate = Player.which_is_slected;
        var team = mate.IsLive() && mate!.ActiveInHierarchy ? mate.Get<Team>() : null;
        if (Order.ActiveSelf != (team != null)) Order.SetActive(team != null);
        if (team != null)
        {
            var text = team.IsWith_Player ? Follows : Stays;
            if (OrderText.Text != text) OrderText.Text = text;
        }
    }

    static string Key(GameAction action) => Prompts.Short(GameSettings.Current.Keys.KeyFor(action));
}
