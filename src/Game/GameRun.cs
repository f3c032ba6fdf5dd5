namespace AntColony.Game;

/// <summary>Switches of this run that the program sets from its command line before the first scene.</summary>
public static class GameRun
{
    /// <summary>--autopilot: the player ant plays the current level's objective by itself.</summary>
    public static bool Autopilot { get; set; }
}
