namespace AntColony.Game;

/// <summary>The studio's other games, in the order of OnClickPromo1..6: the More games panel shows them
/// and the window's house card between levels names them.</summary>
public static class StudioGames
{
    public static readonly string[] Names = { "Beetle Race", "Bumblebee", "Spider Nest", "Ladybug Rescue", "Termite Tower", "Firefly Night" };
}
