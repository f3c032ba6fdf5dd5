using AntColony.Platform.Core;
using AntColony.Platform.Services;

namespace AntColony.Game;

/// <summary>Pauses the level (shows the level menu) when the window loses the focus while the level is
/// being played, and counts the time played for the house card. Escape pauses and resumes through the
/// buttons' keys.</summary>
public sealed class LevelPause : Behaviour
{
    public Playscreen Screen = null!;
    // A level that starts while the window is in the background starts paused.
    bool focusedBefore = true;

    protected override void OnFrame()
    {
        bool focused = App.Focused;
        if (focusedBefore && !focused && Screen.Screen_counter == 0) Screen.Screen_(1);
        focusedBefore = focused;
        if (Screen.Screen_counter == 0) HouseCard.AddPlay(Clock.DeltaTime);
    }
}
