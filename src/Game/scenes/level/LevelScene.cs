using System.Numerics;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The level scene (build index 1): the forest floor, the shared cast (player, queen, guards,
/// colony workers), one group per level, the screens, and the level controller. The result screen is
/// added before the level controller, so its creation step has switched on the level's group by the
/// time the controller counts food and enemies.</summary>
public static class LevelScene
{
    /// <summary>The scenery is the same on every load (and the grid bake comes from its cache).</summary>
    const int ScenerySeed = 20260611;

    public static void Build(Scene scene)
    {
        var random = new Random(ScenerySeed);
        var root = new SceneObject("Level");
        ForestFloor.Build(scene, root, random);
        Scenes.ReportBuildProgress(0.1f);

        var cast = new SceneObject("Colony", root);
        var start0 = LevelLayout.PlayerStart[0];
        var rig = CreatureTemplates.Player(ForestFloor.On(start0.X, start0.Y, 0.1f));
        var player = rig.Root;
        player.SetParent(cast);

        var queen = Adopt(cast, CreatureTemplates.Queen(Ground(LevelLayout.Queen, 0.1f), yaw: 180f));
        var guards = new[]
        {
            Adopt(cast, CreatureTemplates.QueenGuard(Ground(LevelLayout.Queen + new Vector2(2f, 0f), 0.1f), follow: queen, yaw: 180f)),
            Adopt(cast, CreatureTemplates.QueenGuard(Ground(LevelLayout.Queen + new Vector2(-2f, 0f), 0.1f), follow: queen, yaw: 180f)),
        };
        guards[0].Name = "Queen guard 0";
        guards[1].Name = "Queen guard 1";

        // The clan mate who walks with the player everywhere; "SelectMember" sends it to stay or come.
        var buddy = Adopt(cast, CreatureTemplates.ClanMember(Ground(start0 + new Vector2(-2.5f, 2f), 0.1f), follow: player, following: true));
        buddy.Name = "Clan buddy";
        rig.Control.which_is_slected = buddy;
        // Workers tending the nest; they stand their ground when raiders come close.
        for (int i = 0; i < 3; i++)
        {
            float a = 2.2f + i * 0.9f;
            var at = new Vector2(ForestFloor.Nest.X, ForestFloor.Nest.Z) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9f;
            Adopt(cast, CreatureTemplates.ClanMember(Ground(at, 0.1f), yaw: a * 57f)).Name = "Nest worker " + i;
        }

        var guardHome = new[]
        {
            Props.GuardPost(cast, LevelLayout.Queen + new Vector2(-6f, 3f), 20f),
            Props.GuardPost(cast, LevelLayout.Queen + new Vector2(6f, 3f), -20f),
        };
        var locationCube = new SceneObject("Location cube", cast) { Position = ForestFloor.On(ForestFloor.Nest.X, ForestFloor.Nest.Z) };
        var clrPos = new SceneObject("Safe chamber", cast) { Position = Ground(LevelLayout.SafeChamber) };
        var campCentre = new SceneObject("Raider camp centre", cast) { Position = Ground(LevelLayout.RaiderCamp) };

        var starts = new SceneObject[LevelLayout.LevelCount];
        for (int i = 0; i < starts.Length; i++)
            starts[i] = new SceneObject("Player start " + i, cast) { Position = Ground(LevelLayout.PlayerStart[i], 0.1f) };

        var groups = LevelGroups.Build(root, player, queen, campCentre);
        var courtRoute = WildlifePlacement.Build(root, player, rig.Body, groups.Groups);
        var targets = new SceneObject[LevelLayout.LevelCount];
        targets[0] = groups.SnackTarget;
        targets[1] = queen;
        targets[2] = clrPos;
        targets[3] = groups.BushTarget;
        targets[4] = campCentre;
        targets[5] = groups.Captive;
        targets[6] = groups.Captive1;
        targets[7] = queen;
        targets[8] = queen;

        var audio = new SceneObject("Level audio", root);
        var bgMusic = audio.Add(new AudioSource { Clip = AudioClip.Get(AudioClip.LevelMusic), Loop = true, PlayOnStart = true });
        var clearMusic = new SceneObject("Result music", audio).Add(new AudioSource { Clip = AudioClip.Get(AudioClip.MenuMusic), Loop = true, PlayOnStart = true, Enabled = false });
        audio.Add(new MusicVolume { Sources = new[] { bgMusic, clearMusic } });

        var screen = new Playscreen { bgMusic = bgMusic, clearMusic = clearMusic, Levels = groups.Groups };
        var levels = new Levels();
        var ui = LevelScreens.Build(root, screen, levels, rig.Control);
        screen.screens = ui.Screens;
        screen.callIntAdBtn = ui.AdButton;
        screen.adIsLoading = ui.AdLoading;

        levels.Cube_for_location = locationCube;
        levels.Player = player;
        levels.Queen = queen;
        levels.Queen_Guard = guards;
        levels.Gaurd_home = guardHome;
        levels.Objective = ui.Objective;
        levels.playscreen = screen;
        levels.Plyr_Pos = starts;
        levels.Obj = ui.Marker;
        levels.Meter = ui.Meter;
        levels.Pointer = ui.Pointer;
        levels.Objectives_ = targets;
        levels.Clr_Pos = clrPos;
        levels.Obj_object = campCentre;
        levels.Clan_member = groups.Captive;
        levels.Clan_1 = groups.Captive1;
        levels.Clan_2 = groups.ClanMate;
        levels.points = groups.AttackPoints;
        levels.Enmy = groups.AttackTemplates;
        levels.points_last = groups.WavePoints;
        levels.Enmy_last = groups.WaveTemplates;
        levels.Wave_text = ui.WaveText;
        levels.Wave_flyer = WildlifeTemplates.FlyingEnemyTemplate;
        levels.Wave_flyer_route = courtRoute;
        levels.Wave_predator = WildlifeTemplates.PredatorTemplate;

        var controller = new SceneObject("Level controller", root);
        controller.Add(screen);
        controller.Add(levels);
        controller.Add(new LevelShots { levels = levels, playscreen = screen, player = player, skipHint = SkipHint(root) });
        controller.Add(new LevelStage { Levels = levels, Ground = root.FindDescendant("Ground")!, Groups = groups.Groups });
        if (GameRun.Autopilot) controller.Add(new Autopilot { Levels = levels, Player = rig.Control, Controller = rig.Controller });

        SpawnPools.Reserve(scene, cast, groups.Groups, levels);

        // The walkable grid's bake is most of the build (when it does not come from the cache).
        Scenes.ReportBuildProgress(0.2f);
        NavGrid.Of(scene).Bake(new NavSettings { CellSize = 1f, Size = ForestFloor.Size, Center = ForestFloor.Centre });
    }

    static SceneObject SkipHint(SceneObject root)
    {
        var canvas = Ui.Canvas("Shot canvas", 5, root);
        // Above the tutorial's hint, which a first start shows at the same time.
        var panel = Ui.Panel(canvas, "SkipHint", UiRect.At(Anchor.Bottom, new Vector2(0, -210), new Vector2(300, 44)));
        panel.BlocksPointer = false;
        Ui.Text(panel.SceneObject, "Text", UiRect.Fill(4f), "Any key: skip", 24f, new Rgba(250, 240, 220));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    static Vector3 Ground(Vector2 at, float lift = 0f) => ForestFloor.On(at.X, at.Y, lift);

    /// <summary>Creature templates make top-level objects; the scene keeps them under its groups.</summary>
    public static SceneObject Adopt(SceneObject parent, SceneObject creature)
    {
        creature.SetParent(parent, keepWorldPose: true);
        return creature;
    }
}
