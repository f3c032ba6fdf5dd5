using System.Collections;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The level scene's result screen: switches on the level's group, reports an outcome after
/// the requested delay (music, coins and the next level on a clear), triggers the interstitial
/// advertisement and leaves the level through its buttons.</summary>
public sealed class Playscreen : Behaviour
{
    public AudioSource bgMusic = null!;
    public AudioSource clearMusic = null!;
    public SceneObject[] Levels = Array.Empty<SceneObject>();
    public SceneObject[] screens = Array.Empty<SceneObject>();
    public int Screen_counter;
    public UiButton callIntAdBtn = null!;
    public SceneObject adIsLoading = null!;
    public int adcontroller;
    /// <summary>True once an outcome has been asked for: the level is over, whatever is still to show.</summary>
    public bool Ended { get; private set; }
    /// <summary>True once the cleared outcome has been asked for.</summary>
    public bool Won { get; private set; }

    const float AdIndicatorSeconds = 0.75f;

    protected override void OnCreate()
    {
        Log.Write("level started");
        StartUpGameLoading.loadCounter = 1;
        bgMusic.Enabled = true;
        clearMusic.Enabled = false;
        Screen_(0);
        Clock.TimeScale = 1f;
        int level = Progress.GetInt("Lvl");
        for (int i = 0; i < Levels.Length; i++) Levels[i].SetActive(i == level);
        adcontroller = 1;
    }

    protected override void OnFrame()
    {
        if (Screen_counter >= 0 && Screen_counter < screens.Length) screens[Screen_counter].SetActive(true);
    }

    /// <summary>Requests an outcome: failed when Check is true, cleared when false, after Ti seconds.</summary>
    public void _Screen(bool Check, float Ti)
    {
        Ended = true;
        if (!Check) Won = true;
        Screen_(0);
        CallLater(Check ? "Failed" : "Cleared", Ti);
    }

    /// <summary>True while a panel (the level menu or a result) covers the level: the player's controls
    /// then move nothing in the world.</summary>
    public static bool PanelUp { get; private set; }

    static Playscreen() => ClassWide.OnReset(() => PanelUp = false);

    protected override void OnDestroyed() => PanelUp = false;

    public void Screen_(int item)
    {
        if (item == 1 && Screen_counter != 1) Log.Write("level paused");
        else if (item == 0 && Screen_counter == 1) Log.Write("level resumed");
        Screen_counter = item;
        PanelUp = item != 0;
        switch (item)
        {
            case 0:
                if (screens.Length > 1) screens[1].SetActive(false);
                bgMusic.Enabled = true;
                clearMusic.Enabled = false;
                Clock.TimeScale = 1f;
                break;
            case 1:
                // The level menu pauses the level; the house card never shows over it.
                bgMusic.Enabled = false;
                clearMusic.Enabled = true;
                Clock.TimeScale = 0f;
                StartRoutine(CallLoadingToShowAd());
                break;
            case 2:
                Clock.TimeScale = 1f;
                if (adcontroller == 1)
                {
                    adcontroller = 0;
                    StartRoutine(CallLoadingToShowAd());
                }
                break;
            case 3:
                Clock.TimeScale = 1f;
                StartRoutine(CallLoadingToShowAd());
                break;
        }
    }

    public void Failed()
    {
        clearMusic.Enabled = true;
        bgMusic.Enabled = false;
        Screen_(2);
    }

    public void Cleared()
    {
        bgMusic.Enabled = false;
        clearMusic.Enabled = true;
        // Replaying an early level must not take back the levels opened since.
        Progress.RaiseInt("Lock", NextLevel(Progress.GetInt("Lvl")));
        Progress.AddInt("coins", 100);
        Screen_(3);
    }

    /// <summary>The level after lvl, without wrapping at the top.</summary>
    internal static int NextLevel(int lvl) => lvl == int.MaxValue ? lvl : lvl + 1;

    // Set by the first button that leaves the scene: a second press before the next scene has taken
    // over (it takes a moment to build) must not leave again.
    bool leaving;

    bool Leave()
    {
        if (leaving) return false;
        leaving = true;
        return true;
    }

    public void Restart()
    {
        if (Leave()) Scenes.LoadInBackground(GameScenes.Level).AllowActivation = true;
    }

    /// <summary>The cleared screen's "Next level": one level up, then the level scene again.</summary>
    public void NextLevel(Levels levels)
    {
        if (!Leave()) return;
        levels.Lvlup();
        Scenes.LoadInBackground(GameScenes.Level).AllowActivation = true;
    }

    public void Clear()
    {
        if (!Leave()) return;
        manuscript.countMenu = 5;
        Scenes.LoadInBackground(GameScenes.Menu).AllowActivation = true;
    }

    public void Home()
    {
        if (!Leave()) return;
        manuscript.countMenu = 0;
        Scenes.Load(GameScenes.Menu);
    }

    public IEnumerator CallLoadingToShowAd()
    {
        var reach = Network.Reachability;
        if ((reach == Reachability.Carrier || reach == Reachability.LocalNetwork) && HouseCard.Due)
        {
            adIsLoading.SetActive(true);
            // Real time: a paused level (time scale 0) must not keep the indicator up for good.
            yield return Wait.RealSeconds(AdIndicatorSeconds);
            adIsLoading.SetActive(false);
        }
        callIntAdBtn.Invoke();
    }
}
