namespace AntColony.Game;

/// <summary>The three characters a player can buy and play, by index: what the shop says about them.
/// Their look, on the menu's stage and in the level alike, is CreatureTemplates.PlayableAnts.</summary>
public static class PlayableAnts
{
    public const int Count = 3;

    public static readonly string[] Names = { "Worker Ant", "Fire Ant", "Golden Ant" };
    public static readonly string[] Blurbs =
    {
        "Tough and loyal: the heart of every colony.",
        "Hot-tempered warrior of the red nests.",
        "A legend of the colony, shining like honey.",
    };
}
