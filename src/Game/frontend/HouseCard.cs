using AntColony.Platform.Core;
using AntColony.Platform.Services;

namespace AntColony.Game;

/// <summary>When the desktop may show its house card for an interstitial: the game asks for one at the
/// same moments as ever, but the card comes at most once per five minutes of play, so never before the
/// first level of a run, and never over a paused level. Play is game time in a level that is running.</summary>
public static class HouseCard
{
    public const double PlaySecondsBetween = 300;
    static double played, playedAtLastCard;

    static HouseCard() => ClassWide.OnReset(() => played = playedAtLastCard = 0);

    /// <summary>Seconds of level play in this run.</summary>
    public static double PlaySeconds => played;

    /// <summary>The level scene adds the game time of every frame in which its level runs.</summary>
    public static void AddPlay(double seconds)
    {
        if (seconds > 0 && double.IsFinite(seconds)) played += seconds;
    }

    /// <summary>Whether an advertisement asked for now gets the card: a rewarded one always, an
    /// interstitial as TryShow allows. The window and a replay of a window run both ask here.</summary>
    public static bool Shows(AdKind kind) => kind != AdKind.Interstitial || TryShow();

    /// <summary>Whether an interstitial asked for now gets the card; when it does, the next one waits
    /// another five minutes of play.</summary>
    public static bool TryShow()
    {
        if (!Due) return false;
        playedAtLastCard = played;
        return true;
    }

    /// <summary>Whether an interstitial asked for now would get the card, without taking it: the
    /// "loading" indicator announces only a card that will come.</summary>
    public static bool Due => Clock.TimeScale != 0f && played - playedAtLastCard >= PlaySecondsBetween;
}
