using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>The game's two scenes by build index: 0 the main menu, 1 the level scene.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Level = 1;

    public static void RegisterAll()
    {
        Scenes.Register(Menu, "Menu", MenuScene.Build);
        Scenes.Register(Level, "Level", LevelScene.Build);
    }
}
