using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>The start-up loading screen over the menu on its first visit of a run.</summary>
public sealed class StartUpGameLoading : Behaviour
{
    /// <summary>1 once the start-up screen has been shown to the end or a level has started.</summary>
    public static int loadCounter;

    static StartUpGameLoading() => ClassWide.OnReset(() => loadCounter = 0);
}
