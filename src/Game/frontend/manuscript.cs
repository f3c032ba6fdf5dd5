using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>The main menu's controller.</summary>
public sealed partial class manuscript : Behaviour
{
    /// <summary>Index of the visible menu panel; survives scene loads.</summary>
    public static int countMenu;
    /// <summary>The level last passed to levelselector.</summary>
    public static int levelcounter;

    static manuscript() => ClassWide.OnReset(() => { countMenu = 0; levelcounter = 0; });
}
