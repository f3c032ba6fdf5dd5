using System.Collections;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;

namespace AntColony.Game;

// Panels, level choice, the volumes, loading the level scene, the interstitial before it and the links.
public sealed partial class manuscript
{
    const float AdIndicatorSeconds = 0.75f;
    int shownPercent = -1;

    public void game_controls(int count)
    {
        music_audisource.PlayOneShot(buttonsound);
        if (countMenu == MenuScene.CharactersPanel && count != countMenu) ShowSelected();
        countMenu = count;
    }

    // Set once the level scene is loading: a second level button (or a second press of one) before it
    // takes over must not load it again.
    bool loading;

    public void levelselector(int level)
    {
        if (loading) return;
        loading = true;
        levelcounter = level;
        Progress.SetInt("Lvl", level);
        countMenu = 4;
        StartRoutine(CallLoadingToShowAd());
        StartRoutine(loadasync());
    }

    public void Game_Start()
    {
        if (loading) return;
        loading = true;
        countMenu = 4;
        StartRoutine(loadasync());
    }

    public void level_unlocker() => Progress.RaiseInt("Lock", Playscreen.NextLevel(Progress.GetInt("Lvl")));

    public void soundonn()
    {
        sound_audiosource.Volume = sound.Value;
        Progress.SetFloat("sound", sound.Value);
    }

    public void musiconn()
    {
        music_audisource.Volume = music.Value;
        Progress.SetFloat("music", music.Value);
    }

    /// <summary>Quits; the store is written first so nothing of this run is lost.</summary>
    public void On_Exit()
    {
        Progress.SaveIfChanged();
        App.Quit();
    }

    public void PrivacyPolicy() => OpenSetting(BuildSettings.Current.PrivacyPage);

    public void OnClickPromo1() => OpenSetting(BuildSettings.Current.PromotedStorePage(1));
    public void OnClickPromo2() => OpenSetting(BuildSettings.Current.PromotedStorePage(2));
    public void OnClickPromo3() => OpenSetting(BuildSettings.Current.PromotedStorePage(3));
    public void OnClickPromo4() => OpenSetting(BuildSettings.Current.PromotedStorePage(4));
    public void OnClickPromo5() => OpenSetting(BuildSettings.Current.PromotedStorePage(5));
    public void OnClickPromo6() => OpenSetting(BuildSettings.Current.PromotedStorePage(6));

    /// <summary>Opens an address from the build settings, and only an https one.</summary>
    internal static void OpenSetting(string? address)
    {
        if (!BuildSettings.IsSafeAddress(address))
        {
            Log.Write("menu link skipped: not an https address");
            return;
        }
        Web.Open(address!);
    }

    /// <summary>Loads the level scene in the background, shows its progress, and lets it take over at
    /// the first touch once it is complete.</summary>
    public IEnumerator loadasync()
    {
        var load = Scenes.LoadInBackground(GameScenes.Level);
        load.AllowActivation = false;
        while (progress < 1f)
        {
            progress = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            Loading_bar.FillAmount = progress;
            int percent = (int)(progress * 100f);
            if (percent != shownPercent)
            {
                shownPercent = percent;
                For_loading.Text = "Percent... " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            }
            yield return null;
        }
        Log.Write("level loaded");
        loading_text.SetActive(true);
        while (true)
        {
            if (_isClicked)
            {
                load.AllowActivation = true;
                loading_text.SetActive(false);
                countMenu = 7;
                yield break;
            }
            yield return null;
        }
    }

    public IEnumerator CallLoadingToShowAd()
    {
        if (Network.Reachability is Reachability.Carrier or Reachability.LocalNetwork && HouseCard.Due)
        {
            adIsLoading.SetActive(true);
            yield return Wait.Seconds(AdIndicatorSeconds);
            adIsLoading.SetActive(false);
        }
        callIntAdBtn.Invoke();
    }
}
