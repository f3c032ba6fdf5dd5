using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Game;

/// <summary>A designer's debug keys in the main menu for what no button offers: the +30 coin reward,
/// owning every character, and the two pop-ups of the start-up's update check.</summary>
public sealed class MenuDesignerKeys : Behaviour
{
    public const KeyCode Coins = KeyCode.F6, Unlock = KeyCode.F7, UpdatePopup = KeyCode.F8, UpToDatePopup = KeyCode.F9;

    public manuscript Menu = null!;
    public IARManager Review = null!;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Coins)) Menu.coinincrement();
        if (Input.GetKeyDown(Unlock)) Menu.UnlockAll();
        if (Input.GetKeyDown(UpdatePopup)) Review.popUpUpdateScreen.SetActive(true);
        if (Input.GetKeyDown(UpToDatePopup)) Review.uptodateScreen.SetActive(true);
    }
}

/// <summary>A designer's debug keys in a level: send the path walker of the queen's court on one of its
/// three searches (to waypoint 2, 0 or 5).</summary>
public sealed class LevelDesignerKeys : Behaviour
{
    public const KeyCode ToHeli = KeyCode.F6, ToRuin = KeyCode.F7, BehindHeli = KeyCode.F8;

    public FollowPath Walker = null!;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(ToHeli)) Walker.GoToHeli();
        if (Input.GetKeyDown(ToRuin)) Walker.GoToRuin();
        if (Input.GetKeyDown(BehindHeli)) Walker.GoBehindHeli();
    }
}
