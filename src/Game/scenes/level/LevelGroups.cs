using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using static AntColony.Game.LevelLayout;

namespace AntColony.Game;

/// <summary>One group of scene objects per level: its food, its enemies, its captives, its helpers and
/// the spawn points and templates of the waves. The groups are built switched off; the result screen
/// switches on the one of the level being played.</summary>
public static class LevelGroups
{
    public sealed record Parts(SceneObject[] Groups, SceneObject SnackTarget, SceneObject BushTarget,
        SceneObject Captive, SceneObject Captive1, SceneObject ClanMate,
        SceneObject[] AttackPoints, Template[] AttackTemplates, SceneObject[] WavePoints, Template[] WaveTemplates);

    static readonly Rgba TunnelDark = new(40, 28, 20), ChamberDark = new(54, 40, 28);

    /// <summary>Attackers of the waves: the plain raider, a quick runner, a heavy brute and a stinger.</summary>
    public static readonly Template Raider = EnemyKind("Raider", health: 100f, power: 10f, speed: 3.2f, scale: 1f);
    public static readonly Template Runner = EnemyKind("Runner", health: 60f, power: 6f, speed: 5f, scale: 0.85f);
    public static readonly Template Brute = EnemyKind("Brute", health: 180f, power: 16f, speed: 2.4f, scale: 1.35f);
    public static readonly Template Stinger = EnemyKind("Stinger", health: 80f, power: 12f, speed: 3.6f, scale: 0.95f);
    /// <summary>Level 7's attackers: each one a match for a guard, so the queen needs the player.</summary>
    public static readonly Template Warrior = EnemyKind("Warrior", health: 400f, power: 30f, speed: 3f, scale: 1.5f);

    static readonly Vector2[] LastStandGuards = { new(-3.5f, -2.5f), new(3.5f, -2.5f), new(0f, -4f) };

    public static Parts Build(SceneObject root, SceneObject player, SceneObject queen, SceneObject campCentre)
    {
        var groups = new SceneObject[LevelCount];
        for (int i = 0; i < LevelCount; i++) groups[i] = new SceneObject("Level " + i, root);

        // 0: a snack down the path.
        var snack = new SceneObject("Snack target", groups[0]) { Position = ForestFloor.On(SnackPatch.X, SnackPatch.Y, 0.3f) };
        Props.Food(groups[0], Props.FoodKind.Berry, SnackPatch);
        Props.Food(groups[0], Props.FoodKind.Seed, SnackPatch + new Vector2(-1.6f, 1.2f), 40f);
        Props.Food(groups[0], Props.FoodKind.Crumb, SnackPatch + new Vector2(1.8f, 0.8f), 15f);

        // 1: scouts beside the way to the queen.
        foreach (var p in ScoutPosts) Enemy(groups, 1, p, 90f);

        // 2: the safe chamber and the ambush on the way.
        Props.Hole(groups[2], "Safe chamber mouth", SafeChamber, 3.2f, ChamberDark);
        for (int i = 0; i < Ambush.Length; i++) Enemy(groups, 2, Ambush[i], 200f + i * 40f);

        // 3: the berry bush and its watcher.
        var bush = new SceneObject("Berry bush target", groups[3]) { Position = ForestFloor.On(BerryBush.X, BerryBush.Y, 0.3f) };
        Props.Food(groups[3], Props.FoodKind.Berry, BerryBush);
        Props.Food(groups[3], Props.FoodKind.Berry, BerryBush + new Vector2(1.4f, -0.6f));
        Props.Food(groups[3], Props.FoodKind.Seed, BerryBush + new Vector2(-1.2f, 0.9f), 70f);
        Props.Food(groups[3], Props.FoodKind.Berry, BerryBush + new Vector2(-0.4f, -1.5f));
        foreach (var p in BushGuard) Enemy(groups, 3, p, 140f);

        // 4: the raiders' camp.
        Props.Stockade(groups[4], RaiderCamp, 8.5f, 14, 0.3f);
        for (int i = 0; i < Raiders.Length; i++) Enemy(groups, 4, Raiders[i], i * 90f);
        Helpers(groups[4], player, PlayerStart[4]);

        // 5: the west camp holds a clan member.
        Props.Stockade(groups[5], WestCamp, 7.5f, 12, 1.1f);
        var captive = Captive(groups[5], WestCamp, player, "Captive clan member");
        for (int i = 0; i < WestGuards.Length; i++) Enemy(groups, 5, WestGuards[i], i * 120f);
        Helpers(groups[5], player, PlayerStart[5]);

        // 6: the south-east camp holds another; a clan mate joins from the start.
        Props.Stockade(groups[6], SouthCamp, 8f, 13, 2.0f);
        var captive1 = Captive(groups[6], SouthCamp, player, "Captive clan member 2");
        for (int i = 0; i < SouthGuards.Length; i++) Enemy(groups, 6, SouthGuards[i], i * 90f + 45f);
        var mate = LevelScene.Adopt(groups[6], CreatureTemplates.ClanMember(ForestFloor.On(ClanMateStart.X, ClanMateStart.Y, 0.1f), follow: player));
        mate.Name = "Clan mate";

        // 7: the attackers' hollow.
        Props.Hole(groups[7], "Attack tunnel", AttackHollow, 3f, TunnelDark);
        var attackPoints = new[] { SpawnPoint(groups[7], "Attack spawn", AttackHollow) };

        // 8: four tunnels, and the queen's household turned out round her for the last stand.
        for (int i = 0; i < LastStandGuards.Length; i++)
        {
            var at = LevelLayout.Queen + LastStandGuards[i];
            LevelScene.Adopt(groups[8], CreatureTemplates.QueenGuard(ForestFloor.On(at.X, at.Y, 0.1f), follow: queen, yaw: 180f)).Name = "Royal guard " + i;
        }
        var wavePoints = new SceneObject[Tunnels.Length];
        for (int i = 0; i < Tunnels.Length; i++)
        {
            Props.Hole(groups[8], "Tunnel " + i, Tunnels[i], 3f, TunnelDark);
            wavePoints[i] = SpawnPoint(groups[8], "Wave spawn " + i, Tunnels[i]);
        }

        Dress(groups);
        for (int i = 0; i < LevelCount; i++) groups[i].SetActive(false);
        return new Parts(groups, snack, bush, captive, captive1, mate, attackPoints, new[] { Warrior }, wavePoints,
            new[] { Raider, Runner, Brute, Stinger });
    }

    /// <summary>How far the posted enemies of levels 1 to 6 see clan members (and follow them), by level:
    /// short in the first levels, longer in the camps. The waves of levels 7 and 8 see across the map.</summary>
    static readonly float[] Sight = { 0f, 12f, 14f, 14f, 16f, 16f, 18f };
    /// <summary>Their health and blow, by level: the camps' guards are tougher than the scouts, so that
    /// clan mates alone do not win a camp.</summary>
    static readonly (float health, float power)[] Toughness = { default, (100f, 10f), (100f, 10f), (110f, 10f), (160f, 13f), (150f, 13f), (160f, 14f) };

    static SceneObject Enemy(SceneObject[] groups, int level, Vector2 at, float yaw)
    {
        var e = LevelScene.Adopt(groups[level], CreatureTemplates.GroundEnemy(ForestFloor.On(at.X, at.Y, 0.1f), yaw));
        var script = e.Get<Enemy_Script>()!;
        script.sight_distance = Sight[level];
        (script.health, script.attack_power) = Toughness[level];
        script.maxhealth = script.health;
        return e;
    }

    /// <summary>Two clan members who come along with the player where the fighting is.</summary>
    static void Helpers(SceneObject group, SceneObject player, Vector2 start)
    {
        for (int i = 0; i < HelperOffsets.Length; i++)
        {
            var p = start + HelperOffsets[i];
            var h = LevelScene.Adopt(group, CreatureTemplates.ClanMember(ForestFloor.On(p.X, p.Y, 0.1f), follow: player, following: true));
            h.Name = "Helper " + i;
        }
    }

    /// <summary>A clan member held in a camp: it stands until freed, then follows the player.</summary>
    static SceneObject Captive(SceneObject group, Vector2 at, SceneObject player, string name)
    {
        var c = LevelScene.Adopt(group, CreatureTemplates.ClanMember(ForestFloor.On(at.X, at.Y, 0.1f), follow: player, yaw: 180f));
        c.Name = name;
        return c;
    }

    /// <summary>Each level's own dressing, so that each reads as its own place.</summary>
    static void Dress(SceneObject[] groups)
    {
        Props.Strew(groups[0], "Petal", Models.Leaf, new Rgba(246, 196, 214), SnackPatch, 2.5f, 9f, 26, 1.2f, 2.2f, 10);
        var toQueen = Queen - PlayerStart[1];
        for (int i = 1; i < 9; i++)
        {
            var at = PlayerStart[1] + toQueen * (i / 10f) + new Vector2(toQueen.Y, -toQueen.X) * (0.05f * (i % 2 == 0 ? 1 : -1));
            Props.Strew(groups[1], "Trail leaf", Models.Leaf, new Rgba(236, 196, 60), at, 0f, 1.2f, 2, 3f, 4.5f, 20 + i);
        }
        for (int i = 0; i < Ambush.Length; i++)
            Props.Strew(groups[2], "Cairn stone", Models.Rock, new Rgba(176, 168, 150), Ambush[i] + new Vector2(3f, -3f), 0f, 0.6f, 4, 0.5f, 0.9f, 30 + i, lift: 0.15f);
        Props.Strew(groups[3], "Bush leaf", Models.Leaf, new Rgba(70, 130, 50), BerryBush, 2.2f, 3.6f, 16, 2.6f, 3.6f, 40, lift: 0.15f, tilt: 35f);
        Props.Strew(groups[4], "Bleached twig", Models.Twig, new Rgba(214, 204, 180), RaiderCamp, 9.5f, 13f, 16, 1.6f, 2.6f, 50, lift: 0.05f);
        Props.Strew(groups[5], "Mossy stone", Models.Rock, new Rgba(92, 128, 76), WestCamp + new Vector2(6f, -8f), 3f, 13f, 16, 0.6f, 1.3f, 60, lift: -0.05f);
        Props.Strew(groups[6], "Red leaf", Models.Leaf, new Rgba(196, 62, 34), SouthCamp, 3f, 16f, 44, 2f, 3.4f, 70);
        Props.Strew(groups[7], "Amber drop", Models.Berry, new Rgba(255, 176, 60), Queen, 7f, 9f, 14, 1.2f, 1.7f, 80, lift: 0.02f);
        Props.Strew(groups[8], "Barricade twig", Models.Twig, new Rgba(120, 86, 56), Queen, 7.5f, 9f, 18, 1.8f, 2.6f, 90, lift: 0.2f, tilt: 20f);
    }

    static SceneObject SpawnPoint(SceneObject group, string name, Vector2 at) =>
        new(name, group) { Position = ForestFloor.On(at.X, at.Y, 0.1f) };

    /// <summary>A ground enemy with its own health, strength, pace and size.</summary>
    static Template EnemyKind(string name, float health, float power, float speed, float scale) => new(name, () =>
    {
        var e = CreatureTemplates.GroundEnemy(Vector3.Zero);
        e.Name = name;
        if (scale != 1f) e.LocalScale = new Vector3(scale);
        var script = e.Get<Enemy_Script>()!;
        script.health = script.maxhealth = health;
        script.attack_power = power;
        script.speed = speed;
        e.Get<AntColony.Platform.Navigation.NavAgent>()!.Speed = speed;
        return e;
    });
}
