using System.Globalization;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>Shows its target only on some menu panels (the coin badge hides while a level loads).</summary>
public sealed class ShowOnPanels : Behaviour
{
    public SceneObject Target = null!;
    /// <summary>Bit i set: shown on panel i.</summary>
    public int PanelMask;

    protected override void OnFrame()
    {
        int panel = manuscript.countMenu;
        Target.SetActive(panel >= 0 && panel < 31 && (PanelMask & (1 << panel)) != 0);
    }
}

/// <summary>Shows a padlock on a level button while it is closed and dims its number and name.</summary>
public sealed class LockBadge : Behaviour
{
    public UiButton Button = null!;
    public SceneObject Lock = null!;
    public UiText[] Texts = Array.Empty<UiText>();
    public Rgba OpenColor = Rgba.White, ClosedColor = Rgba.White;

    protected override void OnFrame()
    {
        bool open = Button.Interactable;
        Lock.SetActive(!open);
        foreach (var t in Texts) t.Color = open ? OpenColor : ClosedColor;
    }
}

/// <summary>Name and short description of the browsed character in the shop.</summary>
public sealed class CharacterCaption : Behaviour
{
    public manuscript Menu = null!;
    public UiText Title = null!;
    public UiText Blurb = null!;
    int shown = int.MinValue;

    protected override void OnFrame()
    {
        int p = Menu.Player_Counter;
        if (p == shown) return;
        shown = p;
        bool known = p >= 0 && p < PlayableAnts.Count;
        Title.Text = known ? PlayableAnts.Names[p] : "";
        Blurb.Text = known ? PlayableAnts.Blurbs[p] : "";
    }
}

/// <summary>Names the level being loaded on the loading panel.</summary>
public sealed class LoadingCaption : Behaviour
{
    public UiText Text = null!;
    public UiText? Number;

    protected override void OnEnabled()
    {
        int level = Progress.GetInt("Lvl");
        if (Number != null) Number.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        Text.Text = level >= 0 && level < MenuLevels.Titles.Length
            ? $"Level {level + 1}  ·  {MenuLevels.Titles[level]}"
            : $"Level {level + 1}";
    }
}

/// <summary>The loading screen's tip, a new one every few seconds, naming the keys as they are bound.</summary>
public sealed class LoadingTips : Behaviour
{
    public UiText Text = null!;
    public float Seconds = 4f;
    int shown = -1;
    float since;

    static readonly (string text, GameAction? key)[] Tips =
    {
        ("hold {0} to strike. Nothing heals you, so pick your fights.", GameAction.Strike),
        ("hold {0} to run instead of walk.", GameAction.Run),
        ("{0} picks up the food in front of you, and puts it down again.", GameAction.PickDrop),
        ("{0} tells the clan member you face to stay or to come along.", GameAction.StayCome),
        ("{0} lets your ant walk by itself; press it again to take over.", GameAction.SwitchMode),
        ("hold {0} to let go of the surface you are climbing.", GameAction.LetGo),
        ("the pink marker shows where your objective is, and how far.", null),
    };

    public static int Count => Tips.Length;

    /// <summary>Tip i with the player's key for it.</summary>
    public static string Tip(int i)
    {
        var (text, key) = Tips[i % Tips.Length];
        return "Tip: " + (key is { } k ? string.Format(CultureInfo.InvariantCulture, text, KeyBindings.KeyName(GameSettings.Current.Keys.KeyFor(k))) : text);
    }

    protected override void OnEnabled()
    {
        shown = (shown + 1) % Tips.Length;
        since = 0f;
        Text.Text = Tip(shown);
    }

    protected override void OnFrame()
    {
        since += Clock.UnscaledDeltaTime;
        if (since < Seconds) return;
        since = 0f;
        shown = (shown + 1) % Tips.Length;
        Text.Text = Tip(shown);
    }
}

/// <summary>Makes a text breathe (the touch prompt), in real time so it pulses at any time scale.</summary>
public sealed class Pulse : Behaviour
{
    public UiText Text = null!;
    public float Speed = 3f;

    protected override void OnFrame()
    {
        float k = 0.55f + 0.45f * MathF.Sin(Clock.RealTime * Speed);
        Text.Color = Text.Color.WithAlpha((byte)(255 * k));
    }
}

/// <summary>Slides a notice in from above while its clip plays and fades it near the end.</summary>
public sealed class NoticeMotion : Behaviour
{
    public ClipPlayer Player = null!;
    public string Clip = IARManager.NoticeClip;
    public UiRect Rect = null!;
    public float Rest = 90f;

    protected override void OnFrame()
    {
        var clip = Player[Clip];
        float t = clip is { Enabled: true } ? clip.Time : 0f;
        float inOut = MathF.Min(Math.Clamp(t / 0.25f, 0f, 1f), Math.Clamp((clip?.Length ?? 1f) - t, 0f, 0.25f) / 0.25f);
        Rect.Offset = new System.Numerics.Vector2(Rect.Offset.X, -60f + (Rest + 60f) * inOut);
    }
}

/// <summary>Titles of the nine levels as the level buttons show them.</summary>
public static class MenuLevels
{
    public const int Count = 9;
    public static readonly string[] Titles =
    {
        "Eat Something", "Find your Queen", "Follow the Queen", "Feed the Queen", "Kill the Enemies",
        "Rescue a Clan Member", "Rescue Another", "Protect the Queen", "Endless Waves",
    };
}
