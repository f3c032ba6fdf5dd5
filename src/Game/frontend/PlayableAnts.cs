using AntColony.Platform.Core;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>The three characters a player can buy and play, by index: their look on the menu's stage
/// and what the shop says about them. The level builds its own player models
/// (CreatureTemplates.PlayableAnts), in the same order.</summary>
public static class PlayableAnts
{
    public const int Count = 3;
    public const string Model = Models.WorkerAnt;

    public static readonly string[] Names = { "Worker Ant", "Fire Ant", "Golden Ant" };
    public static readonly string[] Blurbs =
    {
        "Tough and loyal: the heart of every colony.",
        "Hot-tempered warrior of the red nests.",
        "A legend of the colony, shining like honey.",
    };
    public static readonly Rgba[] Bodies = { new(34, 30, 32), new(168, 44, 26), new(222, 168, 46) };
}
