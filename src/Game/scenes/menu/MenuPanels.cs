/*
 * Builds the menu's interface in code: each panel method makes one full-canvas node with its
 * controls and returns it to the caller. The buttons call back into the menu object, and those
 * that change panel go through its game_controls with a panel number. While building, the methods
 * also write the controls the menu needs later (price, locks, sliders, loading bar) into the
 * menu's own fields, so such a field holds its control only once its method has run. Overlay and
 * ReviewPrompt return nothing: they add what lies outside the single panels, and ReviewPrompt also
 * supplies the object that the rate button calls.
 */
using System.Globalization;
using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The menu's interface, panel by panel, with every control bound to its operation. Control
/// names say what they do; scripts press them by these names.</summary>
internal sealed class MenuPanels
{
    /// <summary>
    /// Parent of every panel and of the overlay; its own parent also receives the separate canvas
    /// that ReviewPrompt makes.
    /// </summary>
    readonly SceneObject canvas;
    /// <summary>
    /// Used in two directions: its methods are the targets of the buttons, and its fields receive
    /// the controls built here.
    /// </summary>
    readonly manuscript menu;

    /// <summary>
    /// Only stores the two references. Nothing appears until the caller runs the panel methods.
    /// </summary>
    public MenuPanels(SceneObject canvas, manuscript menu)
    {
        this.canvas = canvas;
        this.menu = menu;
    }

    /// <summary>
    /// Read with the same index as PromoIcons, StudioGames.Names and the list of actions in
    /// MoreGames, so all four must keep one order. A seventh action without a seventh colour would
    /// throw there.
    /// </summary>
    static readonly Rgba[] PromoColors =
    {
        new(64, 120, 180), new(226, 176, 40), new(110, 70, 130), new(200, 60, 50), new(150, 110, 60), new(40, 90, 90),
    };

    /// <summary>Each of the studio's games by its own picture, in the order of their names.</summary>
    static readonly string[] PromoIcons = { Icons.Beetle, Icons.Bee, Icons.Spider, Icons.Ladybug, Icons.Tower, Icons.Firefly };

    /// <summary>
    /// A plain node without a background that fills the canvas, so the anchors of its children
    /// refer to the canvas edges. It is left active: showing one panel and hiding the rest is not
    /// done here.
    /// </summary>
    SceneObject Panel(string name) => Ui.Node(canvas, name, UiRect.Fill());

    /// <summary>
    /// Heading for panels with the common layout. Loading and Handover make their own "Title" nodes
    /// because theirs sit around the centre, not at the top.
    /// </summary>
    static UiText Title(SceneObject panel, string text, float y = 46f) =>
        Bold(Ui.Text(panel, "Title", UiRect.At(Anchor.Top, new(0, y), new(900, 70)), text, 56f, MenuStyle.Cream));

    /// <summary>
    /// Returns the same text it was given, so it can wrap a Ui.Text call and the result can still
    /// be stored or changed further.
    /// </summary>
    static UiText Bold(UiText t)
    {
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// Creates the button and adds the handler with +=, so more handlers may be attached later.
    /// Panels reuse keys (Return is PLAY, SELECT and QUIT), but within one panel each key passed
    /// here belongs to a single button; keep it so, or one press would stand for two actions.
    /// </summary>
    static UiButton Button(SceneObject parent, string name, UiRect rect, string label, Rgba color, string? icon, Action onClick, float textSize = 30f, KeyCode hotkey = KeyCode.None)
    {
        var b = Ui.Button(parent, name, rect, label, color, icon, textSize, hotkey);
        b.Clicked += onClick;
        return b;
    }

    /// <summary>
    /// An instance method because its handler needs the menu. The target is captured when the
    /// button is built, and Escape does the same as a click.
    /// </summary>
    UiButton Back(SceneObject panel, string name, int toPanel = MenuScene.MainPanel) =>
        Button(panel, name, UiRect.At(Anchor.TopLeft, new(36, 36), new(176, 60)), "BACK", MenuStyle.Bark, Icons.Back, () => menu.game_controls(toPanel), 26f, KeyCode.Escape);

    // ---------------- 0: the first panel ----------------

    public SceneObject Main()
    {
        var p = Panel("MainPanel");
        // The title sits on its own plate: the turning stage may sweep grass and logs behind it.
        var plate = Ui.Panel(p, "TitlePlate", UiRect.At(Anchor.TopLeft, new(48, 40), new(640, 160)), MenuStyle.PanelBack).SceneObject;
        // Positions are relative to the plate, not to the screen: 20 from its left plus 600 of
        // width ends at 620, inside the plate's 640.
        Bold(Ui.Text(plate, "GameTitle", UiRect.At(Anchor.TopLeft, new(20, 12), new(600, 100)), "ANT COLONY", 84f, MenuStyle.Cream, TextAlign.Left));
        Ui.Text(plate, "Tagline", UiRect.At(Anchor.TopLeft, new(24, 110), new(600, 36)), "Small ant. Big colony.", 28f, MenuStyle.Sand, TextAlign.Left);

        // The heights add up by hand: PLAY takes 22 to 114, then the 66-high buttons follow at
        // 132, 214 and 296, a step of 82, and the last ends at 362 of 392. Another button needs a
        // column about 82 higher.
        var column = Ui.Panel(p, "MainButtons", UiRect.At(Anchor.TopLeft, new(48, 214), new(400, 392)), MenuStyle.PanelBack);
        Button(column.SceneObject, "PlayButton", UiRect.At(Anchor.Top, new(0, 22), new(356, 92)), "PLAY", MenuStyle.Leaf, Icons.Play,
            () => menu.game_controls(MenuScene.LevelsPanel), 44f, KeyCode.Return);
        Button(column.SceneObject, "CharactersButton", UiRect.At(Anchor.Top, new(0, 132), new(356, 66)), "CHARACTERS", MenuStyle.Amber, Icons.Ant,
            () => menu.game_controls(MenuScene.CharactersPanel));
        Button(column.SceneObject, "SettingsButton", UiRect.At(Anchor.Top, new(0, 214), new(356, 66)), "SETTINGS", MenuStyle.Amber, Icons.Gear,
            () => menu.game_controls(MenuScene.SettingsPanel));
        Button(column.SceneObject, "MoreGamesButton", UiRect.At(Anchor.Top, new(0, 296), new(356, 66)), "MORE GAMES", MenuStyle.Amber, Icons.Star,
            () => menu.game_controls(MenuScene.MoreGamesPanel));

        // RatePrompt is read at the press, not while building, so this panel may be built before
        // ReviewPrompt runs. Until then the ?. makes a press do nothing.
        Button(p, "RateButton", UiRect.At(Anchor.BottomLeft, new(48, -40), new(124, 58)), "RATE", MenuStyle.Sky, null,
            () => RatePrompt?.CallReview_or_Update(1), 24f);
        Button(p, "PrivacyButton", UiRect.At(Anchor.BottomLeft, new(186, -40), new(124, 58)), "PRIVACY", MenuStyle.Bark, null,
            menu.PrivacyPolicy, 22f);
        // Escape opens the leaving panel, where Escape is bound to STAY, so pressing it twice ends
        // up here again.
        Button(p, "ExitButton", UiRect.At(Anchor.BottomLeft, new(324, -40), new(124, 58)), "EXIT", MenuStyle.Berry, null,
            () => menu.game_controls(MenuScene.ExitPanel), 24f, KeyCode.Escape);
        // The bottom row is laid out by hand with gaps of 14: EXIT starts at 324 and is 124 wide,
        // so it ends at 448 and this one starts at 462.
        Button(p, "ReplaysButton", UiRect.At(Anchor.BottomLeft, new(462, -40), new(150, 58)), "REPLAYS", MenuStyle.Sky, null,
            () => menu.game_controls(MenuScene.ReplaysPanel), 24f);

        // The third text of each card is the name its reward is claimed under. Rewards.DailyGift
        // is the one AdRow treats differently, so it must stay that constant and not become a
        // literal.
        menu.adsBtns = AdRow(p, "FreeCoinsCard", new Vector2(-36, -146), new[]
        {
            ("FREE COINS", "Watch a short clip", "FreeCoins"), ("COIN BAG", "+50 coins for you", "CoinBag"), ("DAILY GIFT", "Grab today's reward", Rewards.DailyGift),
        }, new[] { MenuStyle.Amber, new Rgba(210, 132, 40), new Rgba(186, 150, 60) });
        // The second row stands 106 below the first (146 - 40); cards 92 high leave a gap of 14.
        // None of its rewards is the daily gift, so they all follow the cooldown.
        menu.adsBtns2 = AdRow(p, "BonusCard", new Vector2(-36, -40), new[]
        {
            ("BONUS", "Coins for the colony", "Bonus"), ("LUCKY SEED", "Watch and earn", "LuckySeed"), ("TREASURE", "+50 coins", "Treasure"),
        }, new[] { MenuStyle.Leaf, new Rgba(70, 140, 120), new Rgba(120, 150, 60) });
        return p;
    }

    /// <summary>The review prompt that the rate button calls (set once the prompt exists).</summary>
    IARManager? RatePrompt;

    /// <summary>One row of reward cards in the same place; the menu shows one at a time. A press shows a
    /// short rewarded card and then pays the reward, if the card's day or cooldown allows it.</summary>
    UiButton[] AdRow(SceneObject panel, string name, Vector2 at, (string title, string line, string reward)[] cards, Rgba[] colors)
    {
        var row = new UiButton[cards.Length];
        // Colours are taken by the card's index, so the array must have at least as many entries
        // as there are cards.
        for (int i = 0; i < cards.Length; i++)
        {
            // The flag is true for the daily gift alone; the cooldown is passed for each card
            // either way. Declared inside the loop, so each button's handler keeps its own card.
            var card = new Rewards.Card(cards[i].reward, cards[i].reward == Rewards.DailyGift, Rewards.DefaultCooldownMinutes);
            // The claim is tried inside the callback given to ShowRewarded, not at the press, and
            // AwardUser runs only if Claim returns true. Paying outside that test would let a card
            // ignore its day or cooldown.
            var b = Button(panel, $"{name}{i}", UiRect.At(Anchor.BottomRight, at, new(260, 92)), "", colors[i], null,
                () => Ads.ShowRewarded(() => { if (Rewards.Claim(card)) menu.AwardUser(); }));
            var o = b.SceneObject;
            Ui.Image(o, "CoinIcon", UiRect.At(Anchor.Left, new(14, 0), new(58, 58)), MenuStyle.Coin, Icons.Coin);
            Bold(Ui.Text(o, "CardTitle", UiRect.At(Anchor.TopLeft, new(84, 12), new(170, 36)), cards[i].title, 26f, MenuStyle.Cream, TextAlign.Left));
            var line = Ui.Text(o, "CardLine", UiRect.At(Anchor.TopLeft, new(84, 50), new(170, 28)), cards[i].line, 18f, MenuStyle.Cream, TextAlign.Left);
            // The reward is written on the coin itself, inside the card at every window size.
            Bold(Ui.Text(o, "CardBadge", UiRect.At(Anchor.Left, new(14, 0), new(58, 58)), "+50", 19f, MenuStyle.Soil)).Shadow = false;
            // ReadyLine is the same wording the line is built with, so the component has it at
            // hand even after the visible text has been changed.
            o.Add(new RewardCard { Card = card, Button = b, Line = line, ReadyLine = cards[i].line });
            o.SetActive(false); // the rotation shows them
            row[i] = b;
        }
        return row;
    }

    // ---------------- 1: the character shop ----------------

    public SceneObject Characters(Ant[] ants)
    {
        var p = Panel("CharactersPanel");
        Title(p, "CHOOSE YOUR ANT");
        Back(p, "CharactersBackButton");
        var card = Ui.Panel(p, "CharacterCard", UiRect.At(Anchor.TopLeft, new(48, 220), new(440, 190)), MenuStyle.PanelBack).SceneObject;
        var name = Bold(Ui.Text(card, "CharacterName", UiRect.At(Anchor.TopLeft, new(28, 22), new(400, 60)), "", 46f, MenuStyle.Cream, TextAlign.Left));
        var blurb = Ui.Text(card, "CharacterBlurb", UiRect.At(Anchor.TopLeft, new(30, 92), new(390, 80)), "", 25f, MenuStyle.Sand, TextAlign.TopLeft);
        blurb.Wrap = true;
        // Name and blurb are created empty; this component is given both texts together with the
        // menu that holds the current choice. It sits on the panel, not on the card.
        p.Add(new CharacterCaption { Menu = menu, Title = name, Blurb = blurb });

        // The menu keeps the button's scene object, not the UiButton; the same goes for right, buy
        // and Next below.
        menu.left = Button(p, "PrevCharacterButton", UiRect.At(Anchor.Left, new(560, 40), new(84, 84)), "", MenuStyle.Amber, Icons.Back,
            menu.countminus, 30f, KeyCode.LeftArrow).SceneObject;
        menu.right = Button(p, "NextCharacterButton", UiRect.At(Anchor.Right, new(-16, 40), new(84, 84)), "", MenuStyle.Amber, Icons.Arrow,
            menu.countplus, 30f, KeyCode.RightArrow).SceneObject;

        // Sits just above the buy button: that one reaches from 40 to 120 over the bottom edge,
        // and this box starts at 136.
        var priceBox = Ui.Panel(p, "PriceBox", UiRect.At(Anchor.Bottom, new(140, -136), new(240, 62)), MenuStyle.PanelBack);
        Ui.Image(priceBox.SceneObject, "CoinIcon", UiRect.At(Anchor.Left, new(16, 0), new(40, 40)), MenuStyle.Coin, Icons.Coin);
        menu.price = Bold(Ui.Text(priceBox.SceneObject, "Price", UiRect.At(Anchor.Left, new(66, 0), new(160, 50)), "0", 36f, MenuStyle.Coin, TextAlign.Left));
        menu.pricebox = priceBox.SceneObject;

        // BUY and SELECT occupy exactly the same rectangle, so only one may be visible at a time.
        // Both are left active here; the menu receives both objects and has to choose. Their keys
        // differ, B and Return.
        menu.buy = Button(p, "BuyButton", UiRect.At(Anchor.Bottom, new(140, -40), new(280, 80)), "BUY", MenuStyle.Amber, Icons.Cart,
            menu.buyPlayer, 36f, KeyCode.B).SceneObject;
        menu.Next = Button(p, "SelectButton", UiRect.At(Anchor.Bottom, new(140, -40), new(280, 80)), "SELECT", MenuStyle.Leaf, Icons.Check,
            menu.Select, 36f, KeyCode.Return).SceneObject;

        // Placed under the title, which ends at 46 + 70 = 116, so the notice at 130 does not cover
        // it.
        var notice = Ui.Panel(p, "NotEnoughCoins", UiRect.At(Anchor.Top, new(0, 130), new(470, 70)), new Rgba(170, 40, 30, 230));
        Ui.Image(notice.SceneObject, "CoinIcon", UiRect.At(Anchor.Left, new(18, 0), new(42, 42)), MenuStyle.Coin, Icons.Coin);
        Bold(Ui.Text(notice.SceneObject, "NoticeText", UiRect.Fill(), "Not enough coins!", 32f, MenuStyle.Cream));
        menu.notenoughcoins = notice.SceneObject;
        PreviewHints(p, ants);
        return p;
    }

    /// <summary>The preview's keys as chips under the character card, and the worn skin's name.</summary>
    void PreviewHints(SceneObject panel, Ant[] ants)
    {
        // Starts at 424 because the character card above ends at 220 + 190 = 410. A higher card
        // means moving this box too.
        var box = Ui.Panel(panel, "PreviewHints", UiRect.At(Anchor.TopLeft, new(48, 424), new(440, 262)), MenuStyle.PanelBack).SceneObject;
        Bold(Ui.Text(box, "PreviewTitle", UiRect.At(Anchor.TopLeft, new(24, 12), new(400, 34)), "TRY THE MOVES", 24f, MenuStyle.Sand, TextAlign.Left));
        var keys = ShopPreview.Keys;
        var chips = new UiImage[keys.Length];
        var chipKeys = new UiText[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Two columns filled row by row: index 3 gives column 1 and row 1, so the chip goes to
            // x = 22 + 206 = 228 and y = 52 + 34 = 86. Ten keys end at y = 216, just above the
            // skin line at 226; an eleventh would run into it.
            int col = i % 2, row = i / 2;
            var at = new Vector2(22 + col * 206, 52 + row * 34);
            chips[i] = Ui.Panel(box, $"Key{keys[i].key}", UiRect.At(Anchor.TopLeft, at, new(62, 28)), MenuStyle.Bark);
            chips[i].CornerRadius = 8f;
            // Left blank although the key is known here: the label is handed to ShopPreview as
            // ChipKeys.
            chipKeys[i] = Bold(Ui.Text(chips[i].SceneObject, "Key", UiRect.Fill(), "", 18f, MenuStyle.Cream));
            Ui.Text(box, $"Does{keys[i].key}", UiRect.At(Anchor.TopLeft, at + new Vector2(70, 0), new(130, 28)), keys[i].action, 20f, MenuStyle.Cream, TextAlign.Left);
        }
        // Not part of the chips array, so ShopPreview gets no hold of it: its amber colour and its
        // text stay as built.
        var skinChip = Ui.Panel(box, "KeySkin", UiRect.At(Anchor.TopLeft, new(22, 226), new(62, 28)), MenuStyle.Amber);
        skinChip.CornerRadius = 8f;
        Bold(Ui.Text(skinChip.SceneObject, "Key", UiRect.Fill(), "1 / 2", 18f, MenuStyle.Soil));
        var skin = Ui.Text(box, "SkinName", UiRect.At(Anchor.TopLeft, new(92, 226), new(330, 28)), "", 20f, MenuStyle.Cream, TextAlign.Left);
        // Chips and ChipKeys have one entry for each entry of ShopPreview.Keys, in the same order.
        // ChipColor equals the colour the chips were built with, so a chip set back to it looks as
        // it did at first.
        panel.Add(new ShopPreview { Menu = menu, Ants = ants, Chips = chips, ChipKeys = chipKeys, SkinName = skin, ChipColor = MenuStyle.Bark, HeldColor = MenuStyle.Leaf });
    }

    // ---------------- 2: settings ----------------

    public SceneObject Settings()
    {
        var p = Panel("SettingsPanel");
        Title(p, "SETTINGS");
        Back(p, "SettingsBackButton");
        // The settings screen lays out its rows and calls this back for each volume slider,
        // passing the box, the slider's name and its height. That way the sliders end up in the
        // menu's fields without the screen knowing the menu.
        SettingsScreen.Build(p, (box, name, y) =>
        {
            var slider = VolumeSlider(box, name, y);
            // The new value is dropped, since both menu methods take no argument. The cast gives
            // the conditional expression a delegate type to call.
            slider.Changed += _ => (name == "MusicSlider" ? (Action)menu.musiconn : menu.soundonn)();
            // Only "MusicSlider" is recognised; any other name counts as the sound slider. A third
            // slider would replace menu.sound, so it would need a case of its own here and in the
            // handler above.
            if (name == "MusicSlider") menu.music = slider; else menu.sound = slider;
            return slider;
        });
        return p;
    }

    /// <summary>A volume slider in the settings screen's display-and-sound column.</summary>
    internal static UiSlider VolumeSlider(SceneObject box, string name, float y)
    {
        // The negative x moves it left of the box's centre, and 10 is added to the row's y. No
        // handler is attached here; whoever calls this must subscribe to Changed.
        var slider = Ui.Slider(box, name, UiRect.At(Anchor.Top, new(-300, y + 10), new(150, 24)));
        slider.FillColor = MenuStyle.Amber;
        return slider;
    }

    // ---------------- 3: more games ----------------

    public SceneObject MoreGames()
    {
        var p = Panel("MoreGamesPanel");
        Title(p, "MORE GAMES");
        Back(p, "MoreGamesBackButton");
        // The position in this list picks the name, icon and colour of the same index, so
        // reordering it alone would put a game's picture on another game's link.
        Action[] open = { menu.OnClickPromo1, menu.OnClickPromo2, menu.OnClickPromo3, menu.OnClickPromo4, menu.OnClickPromo5, menu.OnClickPromo6 };
        for (int i = 0; i < open.Length; i++)
        {
            // Three to a row: index 4 gives column 1 and row 1, so x = 0 and y = 130. The
            // control's name counts from one, so that button is Promo5Button.
            int col = i % 3, row = i / 3;
            var b = Button(p, $"Promo{i + 1}Button", UiRect.At(Anchor.Center, new(-330 + col * 330, -40 + row * 170), new(300, 144)), "", PromoColors[i], null, open[i]);
            var o = b.SceneObject;
            Ui.Image(o, "Icon", UiRect.At(Anchor.Left, new(18, -8), new(70, 70)), MenuStyle.Cream, PromoIcons[i]);
            // Wraps because only 190 of width remains beside the icon.
            Bold(Ui.Text(o, "GameName", UiRect.At(Anchor.TopLeft, new(100, 30), new(190, 44)), StudioGames.Names[i], 28f, MenuStyle.Cream, TextAlign.Left)).Wrap = true;
            Ui.Text(o, "GetIt", UiRect.At(Anchor.BottomLeft, new(100, -18), new(190, 30)), "Get it free", 20f, MenuStyle.Sand, TextAlign.Left);
        }
        return p;
    }

    // ---------------- 8: saved replays ----------------

    /// <summary>The saved replays, newest first; a press plays one in the window and comes back here.
    /// Every row is there whether a replay fills it or not, so what lies on the disk changes only texts.</summary>
    public SceneObject SavedReplays()
    {
        var p = Panel("ReplaysPanel");
        Title(p, "REPLAYS");
        Back(p, "ReplaysBackButton");
        Ui.Panel(p, "ReplayList", UiRect.At(Anchor.Center, new(0, 50), new(760, 520)), MenuStyle.PanelBack);
        // This very array goes to the ReplayList before it has any buttons, and the loop then
        // fills it. Assigning a new array afterwards would leave the list with empty slots.
        var rows = new UiButton[ReplayList.Rows];
        // Added before the loop because each row's handler calls Watch on it.
        var list = p.Add(new ReplayList { Buttons = rows, Color = MenuStyle.Amber });
        for (int i = 0; i < rows.Length; i++)
        {
            // A for loop's variable is shared by all the handlers made in it; without this copy
            // each press would ask for the index after the last row. Rows step by 80 from -150,
            // and the list's plate ends at 310, so six rows fit (the sixth is centred at 250) and
            // a seventh would hang out.
            int row = i;
            // The label is the replay's level and time, filled in as the panel opens.
            rows[i] = Button(p, $"Replay{i}Button", UiRect.At(Anchor.Center, new(0, -150 + i * 80), new(700, 66)), "-", MenuStyle.Amber, Icons.Play,
                () => list.Watch(row), 26f);
        }
        // Starts blank and is passed to the list, which decides what it says.
        list.Empty = Ui.Text(p, "NoReplays", UiRect.At(Anchor.Bottom, new(0, -40), new(900, 36)),
            "", 24f, MenuStyle.Sand);
        return p;
    }

    // ---------------- 4: loading ----------------

    public SceneObject Loading()
    {
        var p = Panel("LoadingPanel");
        // Its own backdrop, not the menu's stage: the level's number on a card, its name and a tip.
        var back = Ui.Panel(p, "Backdrop", UiRect.Fill(), MenuStyle.Soil);
        // Square corners, so the backdrop covers the canvas right into its corners.
        back.CornerRadius = 0f;
        var card = Ui.Panel(p, "LevelCard", UiRect.At(Anchor.Center, new(0, -196), new(150, 150)), MenuStyle.Amber);
        card.CornerRadius = 30f;
        var number = Bold(Ui.Text(card.SceneObject, "LevelNumber", UiRect.Fill(), "", 92f, MenuStyle.Cream));
        Bold(Ui.Text(p, "Title", UiRect.At(Anchor.Center, new(0, -70), new(900, 70)), "LOADING", 54f, MenuStyle.Cream));
        var caption = Ui.Text(p, "LevelCaption", UiRect.At(Anchor.Center, new(0, -22), new(900, 44)), "", 34f, MenuStyle.Sand);
        p.Add(new LoadingCaption { Text = caption, Number = number });
        var bar = Ui.Bar(p, "LoadingBar", UiRect.At(Anchor.Center, new(0, 40), new(720, 34)), MenuStyle.Amber);
        // Starts empty to agree with the "0%" of the text below; the menu receives both and must
        // move them together.
        bar.FillAmount = 0f;
        menu.Loading_bar = bar;
        menu.For_loading = Ui.Text(p, "LoadingPercent", UiRect.At(Anchor.Center, new(0, 90), new(600, 40)), "Percent... 0%", 28f, MenuStyle.Cream);
        var prompt = Bold(Ui.Text(p, "TouchToStart", UiRect.At(Anchor.Center, new(0, 160), new(900, 56)), "Click or press Enter to start", 40f, MenuStyle.Coin));
        // Added to the panel and not to the prompt, so the component does not depend on the
        // prompt's object being active; the menu gets that object just below.
        p.Add(new Pulse { Text = prompt });
        menu.loading_text = prompt.SceneObject;
        var tip = Ui.Text(p, "Tip", UiRect.At(Anchor.Bottom, new(0, -50), new(1100, 36)), "", 24f, MenuStyle.Sand);
        p.Add(new LoadingTips { Text = tip });
        return p;
    }

    /// <summary>
    /// Covers the whole canvas with square corners. Each caller adds it before its own box or
    /// texts, so that these come after it and are not dimmed by it.
    /// </summary>
    static void Shade(SceneObject panel)
    {
        var shade = Ui.Panel(panel, "Shade", UiRect.Fill(), MenuStyle.Shade);
        shade.CornerRadius = 0f;
    }

    // ---------------- 5: level select ----------------

    public SceneObject Levels()
    {
        var p = Panel("LevelsPanel");
        Title(p, "SELECT LEVEL");
        Back(p, "LevelsBackButton");
        Ui.Panel(p, "LevelGrid", UiRect.At(Anchor.Center, new(0, 60), new(920, 490)), MenuStyle.PanelBack);
        // One shorter than the number of levels because the first level has no lock. Entry 0
        // belongs to level index 1, and so on.
        var locks = new UiButton[MenuLevels.Count - 1];
        for (int level = 0; level < MenuLevels.Count; level++)
        {
            // The copy called chosen is needed because the handlers would otherwise share the loop
            // variable and all select the same number. Level index 5 gives column 2 and row 1: x =
            // 290, y = 60. The grid's plate holds three rows; a fourth would be centred at 360,
            // below its edge at 305.
            int col = level % 3, row = level / 3, chosen = level;
            var b = Button(p, $"Level{level}Button", UiRect.At(Anchor.Center, new(-290 + col * 290, -90 + row * 150), new(268, 130)), "", MenuStyle.Amber, null,
                () => menu.levelselector(chosen));
            var o = b.SceneObject;
            var label = Ui.Node(o, "Label", UiRect.Fill());
            // Shows one more than the index that is passed to levelselector.
            var number = Bold(Ui.Text(label, "Number", UiRect.At(Anchor.Top, new(0, 12), new(240, 62)), (level + 1).ToString(CultureInfo.InvariantCulture), 54f, MenuStyle.Cream));
            var title = Ui.Text(label, "Name", UiRect.At(Anchor.Bottom, new(0, -12), new(250, 34)), MenuLevels.Titles[level], 22f, MenuStyle.Cream);
            // A closed level keeps its number and name, with a padlock in its corner.
            var lockIcon = Ui.Image(o, "Lock", UiRect.At(Anchor.TopRight, new(-12, 12), new(36, 36)), MenuStyle.Cream, Icons.Lock).SceneObject;
            // Given the button along with the padlock and both texts, so the look can follow the
            // button's state and the menu need only change the button.
            o.Add(new LockBadge { Button = b, Lock = lockIcon, Texts = new[] { number, title }, OpenColor = MenuStyle.Cream, ClosedColor = MenuStyle.Sand.WithAlpha(170) });
            if (level > 0)
            {
                b.Interactable = false; // opened by the menu as "Lock" allows
                locks[level - 1] = b;
            }
        }
        // Handed over once every entry is filled.
        menu.LockButton = locks;
        return p;
    }

    // ---------------- 6: leaving ----------------

    public SceneObject Exit()
    {
        var p = Panel("ExitPanel");
        Shade(p);
        var box = Ui.Panel(p, "ExitBox", UiRect.At(Anchor.Center, Vector2.Zero, new(560, 260)), MenuStyle.PanelBack).SceneObject;
        Bold(Ui.Text(box, "Question", UiRect.At(Anchor.Top, new(0, 34), new(520, 60)), "Leave the colony?", 44f, MenuStyle.Cream));
        // Return leaves the game here, while on the first panel it means PLAY.
        Button(box, "QuitButton", UiRect.At(Anchor.Bottom, new(-130, -40), new(220, 76)), "QUIT", MenuStyle.Berry, Icons.Close, menu.On_Exit, 32f, KeyCode.Return);
        Button(box, "StayButton", UiRect.At(Anchor.Bottom, new(130, -40), new(220, 76)), "STAY", MenuStyle.Leaf, Icons.Check,
            () => menu.game_controls(MenuScene.MainPanel), 32f, KeyCode.Escape);
        return p;
    }

    // ---------------- 7: the level takes over ----------------

    public SceneObject Handover()
    {
        // Has no buttons and no way back: the player can only wait for the level.
        var p = Panel("HandoverPanel");
        Shade(p);
        Bold(Ui.Text(p, "Title", UiRect.At(Anchor.Center, new(0, -40), new(900, 80)), "GET READY", 64f, MenuStyle.Cream));
        Ui.Image(p, "Icon", UiRect.At(Anchor.Center, new(0, 60), new(90, 90)), MenuStyle.Amber, Icons.Ant);
        return p;
    }

    // ---------------- over every panel ----------------

    /// <summary>The coin balance, the advertisement indicator and the interstitial hook.</summary>
    public void Overlay()
    {
        // The holder carries the component and the badge is its target, so hiding the badge does
        // not switch off the object that has to show it again.
        var badgeHolder = Ui.Node(canvas, "CoinBadgeHolder", UiRect.Fill());
        var badge = Ui.Panel(badgeHolder, "CoinBadge", UiRect.At(Anchor.TopRight, new(-36, 36), new(230, 64)), MenuStyle.PanelBack).SceneObject;
        Ui.Image(badge, "CoinIcon", UiRect.At(Anchor.Left, new(14, 0), new(44, 44)), MenuStyle.Coin, Icons.Coin);
        menu.presentcoins = Bold(Ui.Text(badge, "Coins", UiRect.At(Anchor.Left, new(70, 0), new(150, 52)), "0", 38f, MenuStyle.Coin, TextAlign.Left));
        // One bit for each panel number, so the numbers must stay below 32. With 0, 1, 2, 3 and 5,
        // as the headings number these panels, the mask is 1 + 2 + 4 + 8 + 32 = 47. Replays,
        // loading, leaving and handover are left out and show no coins.
        const int shopPanels = (1 << MenuScene.MainPanel) | (1 << MenuScene.CharactersPanel) | (1 << MenuScene.SettingsPanel)
            | (1 << MenuScene.MoreGamesPanel) | (1 << MenuScene.LevelsPanel);
        badgeHolder.Add(new ShowOnPanels { Target = badge, PanelMask = shopPanels });

        var adLoading = Ui.Panel(canvas, "AdLoading", UiRect.At(Anchor.Top, new(0, 36), new(380, 54)), MenuStyle.PanelBack).SceneObject;
        Ui.Text(adLoading, "Text", UiRect.Fill(), "Advertisement loading...", 26f, MenuStyle.Cream);
        adLoading.SetActive(false);
        menu.adIsLoading = adLoading;

        // Serves as a carrier for its Clicked event: the menu holds the button and can raise the
        // event, while the inactive object offers the player nothing to press.
        var adButton = Ui.Button(canvas, "InterstitialAdButton", UiRect.At(Anchor.Center, Vector2.Zero, new(10, 10)), "");
        adButton.Clicked += Ads.ShowInterstitial;
        adButton.SceneObject.SetActive(false); // invoked by code only
        menu.callIntAdBtn = adButton;
    }

    /// <summary>The no-connection notice and the update pop-ups of the review prompt.</summary>
    public void ReviewPrompt(IARManager review)
    {
        // From here on the rate button has something to call.
        RatePrompt = review;
        // A canvas beside the menu's, under the same parent, so the notice and pop-ups belong to
        // no panel and stay independent of which one is shown.
        var noticeCanvas = Ui.Canvas("NoticeCanvas", 50, canvas.Parent);
        var notice = Ui.Panel(noticeCanvas, "NoConnectionNotice", UiRect.At(Anchor.Top, new(0, 90), new(520, 70)), new Rgba(60, 44, 30, 235));
        var o = notice.SceneObject;
        Ui.Image(o, "Icon", UiRect.At(Anchor.Left, new(16, 0), new(40, 40)), MenuStyle.Berry, Icons.Close);
        Bold(Ui.Text(o, "Text", UiRect.Fill(), "No internet connection", 30f, MenuStyle.Cream));
        // The prompt receives this player and not the notice itself. The clip is registered with a
        // length of 3 and plays once; NoticeMotion gets the player and the rectangle to move.
        var clips = o.Add(new ClipPlayer());
        clips.AddClip(IARManager.NoticeClip, 3f, WrapMode.Once);
        o.Add(new NoticeMotion { Player = clips, Rect = notice.Rect });
        o.SetActive(false);
        review.checkConnection = clips;

        // Both pop-ups are built in advance and hidden; the prompt gets their root objects, shade
        // included, so one switch shows or hides everything.
        review.popUpUpdateScreen = Popup(noticeCanvas, "UpdatePopup", "A new version is ready", review, withUpdate: true);
        review.uptodateScreen = Popup(noticeCanvas, "UpToDatePopup", "Your game is up to date", review, withUpdate: false);
    }

    /// <summary>A pop-up over a shade that covers the whole menu, so its keys and clicks press nothing under it.</summary>
    static SceneObject Popup(SceneObject parent, string name, string text, IARManager review, bool withUpdate)
    {
        // The root takes the given name and the box inside adds "Box" to it, so both can be found
        // separately.
        var popup = Ui.Node(parent, name, UiRect.Fill());
        Shade(popup);
        var box = Ui.Panel(popup, name + "Box", UiRect.At(Anchor.Center, Vector2.Zero, new(560, 240)), MenuStyle.PanelBack).SceneObject;
        Bold(Ui.Text(box, "Text", UiRect.At(Anchor.Top, new(0, 36), new(520, 60)), text, 36f, MenuStyle.Cream));
        if (withUpdate)
        {
            // Escape stands for LATER here. The pop-up without an update has a single button,
            // answers to Return only, and its OK calls the same RemindMeLater.
            Button(box, "UpdateNowButton", UiRect.At(Anchor.Bottom, new(-130, -34), new(220, 70)), "UPDATE", MenuStyle.Leaf, null, review.OpenStoreLink, 30f, KeyCode.Return);
            Button(box, "RemindLaterButton", UiRect.At(Anchor.Bottom, new(130, -34), new(220, 70)), "LATER", MenuStyle.Bark, null, review.RemindMeLater, 30f, KeyCode.Escape);
        }
        else Button(box, "UpToDateOkButton", UiRect.At(Anchor.Bottom, new(0, -34), new(220, 70)), "OK", MenuStyle.Leaf, null, review.RemindMeLater, 30f, KeyCode.Return);
        popup.SetActive(false);
        return popup;
    }
}
