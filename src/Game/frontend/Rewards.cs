using System.Globalization;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>The menu's reward cards: the daily gift once per calendar day, every other card once per
/// cooldown. When each was last claimed lives in the progress store ("reward." + card name: the local
/// day number for the daily gift, else the Unix minute), so quitting does not reset a cooldown.</summary>
public static class Rewards
{
    public readonly record struct Card(string Name, bool Daily, int CooldownMinutes)
    {
        /// <summary>Where the store keeps the last claim; read every frame by each card on screen, so made once.</summary>
        public string StoreKey { get; } = "reward." + Name;
    }

    public const string DailyGift = "DailyGift";
    public const int DefaultCooldownMinutes = 180;

    /// <summary>The local time; tests put their own clock here.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    static int Today => DateOnly.FromDateTime(Now()).DayNumber;

    static int MinuteNow => (int)Math.Clamp(new DateTimeOffset(Now()).ToUnixTimeSeconds() / 60, 0, int.MaxValue);

    /// <summary>Minutes until the card can be claimed again; 0 when it can be now.</summary>
    public static int MinutesLeft(Card card)
    {
        int last = Progress.GetInt(card.StoreKey);
        if (last == 0) return 0;
        if (card.Daily)
        {
            int today = Today;
            if (last < today) return 0;
            // A clock set back since the last claim waits for the next day, not for that day again.
            if (last > today) Progress.SetInt(card.StoreKey, today);
            var now = Now();
            return Math.Max(1, (int)Math.Ceiling((now.Date.AddDays(1) - now).TotalMinutes));
        }
        int minute = MinuteNow;
        if (last > minute)
        {
            // The clock went back: wait one cooldown from now rather than until the old time comes again.
            Progress.SetInt(card.StoreKey, minute);
            last = minute;
        }
        return Math.Max(0, card.CooldownMinutes - (minute - last));
    }

    public static bool Ready(Card card) => MinutesLeft(card) == 0;

    /// <summary>Marks the card as claimed now if it may be; false when it is still waiting.</summary>
    public static bool Claim(Card card)
    {
        if (!Ready(card)) return false;
        Progress.SetInt(card.StoreKey, card.Daily ? Today : Math.Max(1, MinuteNow));
        return true;
    }

    /// <summary>What the card says while it waits: "next in 3 h", "next in 25 min", "next tomorrow".</summary>
    public static string WaitText(Card card, int minutesLeft)
    {
        if (card.Daily && minutesLeft > 6 * 60) return "next tomorrow";
        if (minutesLeft >= 60) return "next in " + ((minutesLeft + 59) / 60).ToString(CultureInfo.InvariantCulture) + " h";
        return "next in " + minutesLeft.ToString(CultureInfo.InvariantCulture) + " min";
    }
}

/// <summary>A reward card's face: usable and with its own line while ready, greyed with the wait while not.</summary>
public sealed class RewardCard : Behaviour
{
    public Rewards.Card Card;
    public AntColony.Platform.UI.UiButton Button = null!;
    public AntColony.Platform.UI.UiText Line = null!;
    public string ReadyLine = "";
    int shown = -1;

    protected override void OnFrame()
    {
        int left = Rewards.MinutesLeft(Card);
        if (left == shown) return;
        shown = left;
        Button.Interactable = left == 0;
        Line.Text = left == 0 ? ReadyLine : Rewards.WaitText(Card, left);
    }
}
