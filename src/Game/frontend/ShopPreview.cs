using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The shop's animation preview: while the character panel shows, the browsed ant on the
/// turntable answers its keys (see <see cref="Ant"/>), the key hints light up while held and the worn
/// skin is named. Leaving the panel or browsing on puts every ant back at rest.</summary>
public sealed class ShopPreview : Behaviour
{
    /// <summary>The preview's keys in the order the hints list them, with what they show.</summary>
    public static readonly (KeyCode key, string action)[] Keys =
    {
        (KeyCode.W, "walk"), (KeyCode.R, "run"), (KeyCode.A, "turn left"), (KeyCode.D, "turn right"),
        (KeyCode.E, "eat"), (KeyCode.F, "attack"), (KeyCode.Keypad1, "hit"), (KeyCode.Keypad0, "die"),
        (KeyCode.G, "launch"), (KeyCode.S, "stand"),
    };

    // The move keys among them would move the buttons' focus too: the preview keeps them.
    static readonly KeyCode[] keptKeys = Array.ConvertAll(Keys, k => k.key);

    static readonly string[] flags = { "walk", "run", "eat", "turnleft", "turnright", "attack", "hit", "die", "launch" };

    public manuscript Menu = null!;
    public Ant[] Ants = Array.Empty<Ant>();
    /// <summary>One chip per entry of Keys; it lights up while its key is held.</summary>
    public UiImage[] Chips = Array.Empty<UiImage>();
    public UiText[] ChipKeys = Array.Empty<UiText>();
    public UiText SkinName = null!;
    public Rgba ChipColor, HeldColor;

    int browsed = -1, skinShown = -1;

    protected override void OnEnabled()
    {
        browsed = -1;
        FocusKeys.Keep(keptKeys);
    }

    protected override void OnDisabled()
    {
        FocusKeys.Release(keptKeys);
        foreach (var ant in Ants) Rest(ant);
    }

    protected override void OnFrame()
    {
        int p = Menu.Player_Counter;
        if (p != browsed)
        {
            foreach (var ant in Ants) Rest(ant);
            browsed = p;
            skinShown = -1;
            for (int i = 0; i < ChipKeys.Length && i < Keys.Length; i++)
                ChipKeys[i].Text = KeyBindings.KeyName(GameSettings.Current.Keys.KeyForGameKey(Keys[i].key));
        }
        for (int i = 0; i < Ants.Length; i++) Ants[i].Enabled = i == p;
        for (int i = 0; i < Chips.Length && i < Keys.Length; i++)
            Chips[i].Color = Input.GetKey(Keys[i].key) ? HeldColor : ChipColor;
        if (p >= 0 && p < PlayableAnts.Count && AntSkins.Worn(p) != skinShown)
        {
            skinShown = AntSkins.Worn(p);
            SkinName.Text = "Skin: " + AntSkins.Name(p, skinShown);
        }
    }

    /// <summary>Idle again, every action flag off, and the pose back where it stood.</summary>
    static void Rest(Ant ant)
    {
        ant.Enabled = false;
        ant.StopAllRoutines();
        var animator = ant.ant;
        if (animator != null)
        {
            animator.SetBool("idle", true);
            foreach (var flag in flags) animator.SetBool(flag, false);
        }
        ant.Get<AntPose>()?.Rest();
    }
}
