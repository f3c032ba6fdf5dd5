using System.Collections;
using System.Globalization;
using System.Numerics;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The main menu's controller: the panels, the coin balance, the character shop on its
/// turntable, the level buttons, the volume sliders, loading the level scene and the advertisement rows.
/// The menu scene fills in the fields and binds the operations to its buttons.</summary>
public sealed partial class manuscript : Behaviour
{
    public SceneObject[] manuComponent = Array.Empty<SceneObject>();
    public SceneObject camera_ = null!;
    public SceneObject notenoughcoins = null!;
    public SceneObject left = null!;
    public SceneObject right = null!;
    public SceneObject buy = null!;
    public SceneObject Next = null!;
    public SceneObject pricebox = null!;
    public SceneObject[] Players = Array.Empty<SceneObject>();
    public SceneObject[] cube = Array.Empty<SceneObject>();
    public int Player_Counter;
    public UiText price = null!;
    public UiText presentcoins = null!;
    /// <summary>Index of the visible menu panel; survives scene loads.</summary>
    public static int countMenu;
    /// <summary>The level last passed to levelselector.</summary>
    public static int levelcounter;
    public AudioSource music_audisource = null!;
    public AudioSource sound_audiosource = null!;
    public UiSlider music = null!;
    public UiSlider sound = null!;
    public AudioClip buttonsound = null!;
    public AudioClip purchasing_sound = null!;
    public int catprice;
    public UiButton[] LockButton = Array.Empty<UiButton>();
    public UiButton[] adsBtns = Array.Empty<UiButton>();
    public UiButton[] adsBtns2 = Array.Empty<UiButton>();
    public UiImage Loading_bar = null!;
    public int lvl_load;
    public int lockk;
    public int coin;
    public int adsCounter;
    public int adsCounter2;
    public float cam_smooth;
    public float cam_divide;
    public UiText For_loading = null!;
    public SceneObject loading_text = null!;
    public bool _isClicked;
    public float progress;
    public float Speed_rotate;
    public UiButton callIntAdBtn = null!;
    public SceneObject adIsLoading = null!;

    /// <summary>Price of each character step (character i costs i times this).</summary>
    public const int PricePerCharacter = 400;
    const float AdRowSeconds = 6f;

    static manuscript() => ClassWide.OnReset(() => { countMenu = 0; levelcounter = 0; });

    // Texts are rebuilt only when their number changes, so a resting menu allocates nothing.
    int shownPrice = int.MinValue, shownCoins = int.MinValue;

    protected override void OnCreate()
    {
        adsCounter = 0;
        adsCounter2 = 0;
        _isClicked = false;
        loading_text.SetActive(false);
        App.SleepTimeout = App.NeverSleep;
        notenoughcoins.SetActive(false);
        Clock.TimeScale = 1f;
        // The stage shows the ant the player plays with (browsing starts there too).
        ShowSelected();
        // The player's volumes stay as they were set; a fresh installation starts at full volume.
        if (!Progress.HasFloat("music")) Progress.SetFloat("music", 1f);
        if (!Progress.HasFloat("sound")) Progress.SetFloat("sound", 1f);
        StartRoutine(PlayMyAdsBtn());
        StartRoutine(PlayMyAdsBtn2());
    }

    protected override void OnFrame()
    {
        int p = Player_Counter;

        // Touch gate: only a touch once the level is fully loaded starts it.
        if (TouchToStart() && progress == 1f && !_isClicked) _isClicked = true;

        // Sliders follow the store (their change events keep the sources' volumes in step).
        sound.Value = Progress.GetFloat("sound");
        music.Value = Progress.GetFloat("music");

        // Copies of the store's level values.
        lvl_load = Progress.GetInt("lvl_load");
        lockk = Progress.GetInt("Lock");

        // Level buttons open as "Lock" allows; none is closed here.
        for (int i = 0; i < LockButton.Length; i++)
            if (lockk >= i + 1) LockButton[i].Interactable = true;

        // Price of the browsed character and the coin balance.
        int priceNow = p * PricePerCharacter;
        if (priceNow != shownPrice) { shownPrice = priceNow; price.Text = priceNow.ToString(CultureInfo.InvariantCulture); }
        int coinsNow = Progress.GetInt("coins");
        if (coinsNow != shownCoins) { shownCoins = coinsNow; presentcoins.Text = coinsNow.ToString(CultureInfo.InvariantCulture); }

        // Buy or select, as the browsed character is owned.
        bool owned = IsOwned(p);
        buy.SetActive(!owned);
        Next.SetActive(owned);
        pricebox.SetActive(!owned);

        // Only the current panel shows.
        for (int i = 0; i < manuComponent.Length; i++) manuComponent[i].SetActive(i == countMenu);

        // No arrow past the first or the last character.
        right.SetActive(p != 2);
        left.SetActive(p != 0);

        // The browsed character turns; the camera glides to its viewpoint.
        if (p >= 0 && p < cube.Length && p < Players.Length) Turntable(cube[p], Players[p]);

        // Only the browsed character stands on the stage.
        for (int i = 0; i < Players.Length; i++) Players[i].SetActive(i == p);
    }

    static bool TouchToStart() => Input.TouchCount >= 1 || Input.GetKey(KeyCode.Return);

    /// <summary>Puts the selected ant on the stage (character 0 when the selection is not owned): the
    /// shop's browsing must not leave an ant the player does not own on show.</summary>
    void ShowSelected()
    {
        int selected = Progress.GetInt("selectplayer");
        Player_Counter = selected >= 0 && selected < Players.Length && IsOwned(selected) ? selected : 0;
    }

    /// <summary>Character 0 is always owned; "Unlockall" owns them all; else its "unlock" key.</summary>
    static bool IsOwned(int index)
    {
        if (Progress.GetInt("Unlockall") == 1) return true;
        return Progress.GetInt(UnlockKey(index)) == 1 || index == 0;
    }

    // The three characters' keys, so the frame step builds no strings.
    static readonly string[] unlockKeys = { "unlock0", "unlock1", "unlock2" };
    static string UnlockKey(int index) =>
        index >= 0 && index < unlockKeys.Length ? unlockKeys[index] : "unlock" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void Turntable(SceneObject viewpoint, SceneObject model)
    {
        var pivot = model.Position;
        var turn = MathX.AngleAxis(Speed_rotate * Clock.DeltaTime, model.Up);
        viewpoint.Position = pivot + Vector3.Transform(viewpoint.Position - pivot, turn);
        viewpoint.Rotation = turn * viewpoint.Rotation;

        float t = cam_divide == 0f ? 1f : Math.Clamp(cam_smooth / cam_divide, 0f, 1f);
        camera_.Position = Vector3.Lerp(camera_.Position, viewpoint.Position, t);
        camera_.Rotation = MathX.Slerp(camera_.Rotation, viewpoint.Rotation, t);
    }

    // ---------------- the shop ----------------

    public void countplus() => Player_Counter = MathX.SaturatingAdd(Player_Counter, 1);

    public void countminus() => Player_Counter = MathX.SaturatingAdd(Player_Counter, -1);

    public void buyPlayer()
    {
        // Saturates: a price beyond any balance is refused rather than wrapped round to a gift.
        int cost = (int)Math.Clamp((long)Player_Counter * PricePerCharacter, 0, int.MaxValue);
        if (Progress.GetInt("coins") < cost)
        {
            notenoughcoins.SetActive(true);
            CallLater(nameof(zerocoins), 2f);
            return;
        }
        music_audisource.PlayOneShot(purchasing_sound);
        Progress.AddInt("coins", -cost);
        Progress.SetInt(UnlockKey(Player_Counter), 1);
    }

    public void Select()
    {
        Progress.SetInt("selectplayer", Player_Counter);
        game_controls(5);
    }

    public void zerocoins() => notenoughcoins.SetActive(false);

    public void coinincrement() => Progress.AddInt("coins", 30);

    public void AwardUser() => Progress.AddInt("coins", 50);

    public void UnlockAll() => Progress.SetInt("Unlockall", 1);

    // ---------------- advertisement rows ----------------
    // One routine turns each row for as long as the menu runs: a routine per card shown would be
    // built every six seconds.

    public IEnumerator PlayMyAdsBtn()
    {
        while (adsBtns.Length > 0)
        {
            var shown = adsBtns[adsCounter].SceneObject;
            shown.SetActive(true);
            yield return Wait.Seconds(AdRowSeconds);
            shown.SetActive(false);
            adsCounter++;
            if (adsCounter >= adsBtns.Length) adsCounter = 0;
        }
    }

    public IEnumerator PlayMyAdsBtn2()
    {
        while (adsBtns2.Length > 0)
        {
            var shown = adsBtns2[adsCounter2].SceneObject;
            shown.SetActive(true);
            yield return Wait.Seconds(AdRowSeconds);
            shown.SetActive(false);
            adsCounter2++;
            if (adsCounter2 >= adsBtns2.Length) adsCounter2 = 0;
        }
    }
}
