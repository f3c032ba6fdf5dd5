using System.Numerics;

namespace AntColony.Game;

/// <summary>Where things stand on the forest floor (x, z; heights come from the ground). The colony's
/// nest is at the north-centre; each level plays out in its own corner of the floor around it, ahead of
/// the player's start (the player faces north, +z, in every level).</summary>
public static class LevelLayout
{
    public const int LevelCount = 9;

    /// <summary>The player's start in each level.</summary>
    public static readonly Vector2[] PlayerStart =
    {
        new(126f, 136f), new(100f, 120f), new(126f, 172f), new(112f, 166f), new(158f, 178f),
        new(88f, 188f), new(152f, 204f), new(126f, 170f), new(126f, 169f),
    };

    /// <summary>Where the queen and her guards stand when the level does not move them.</summary>
    public static readonly Vector2 Queen = new(126f, 181.84f);

    // Level 0: a few seeds and a berry just down the path from the start.
    public static readonly Vector2 SnackPatch = new(121f, 149f);
    // Level 1: two scouts of the enemy colony lurk beside the way to the nest.
    public static readonly Vector2[] ScoutPosts = { new(102f, 151f), new(127f, 146f) };
    // Level 2: the queen's walk to the safe chamber east of the nest, past an ambush.
    public static readonly Vector2 SafeChamber = new(170f, 214f);
    public static readonly Vector2[] Ambush = { new(146f, 195f), new(157f, 206f), new(164f, 199f) };
    // Level 3: a berry bush west of the nest, watched by one raider.
    public static readonly Vector2 BerryBush = new(94f, 204f);
    public static readonly Vector2[] BushGuard = { new(87f, 211f) };
    // Level 4: the raiders' camp east of the nest.
    public static readonly Vector2 RaiderCamp = new(168f, 196f);
    public static readonly Vector2[] Raiders = { new(164f, 192f), new(172f, 192f), new(166f, 201f), new(173f, 199f) };
    // Level 5: a captive held in the west camp.
    public static readonly Vector2 WestCamp = new(78f, 206f);
    public static readonly Vector2[] WestGuards = { new(74f, 201f), new(83f, 203f), new(78f, 212f) };
    // Level 6: another captive in the north-east camp; a clan mate joins from the start.
    public static readonly Vector2 SouthCamp = new(160f, 226f);
    public static readonly Vector2[] SouthGuards = { new(155f, 222f), new(165f, 222f), new(156f, 231f), new(165f, 230f) };
    public static readonly Vector2 ClanMateStart = PlayerStart[6] + new Vector2(-2.5f, 2f);
    // Level 7: the attackers come out of the hollow north-west of the nest.
    public static readonly Vector2 AttackHollow = new(96f, 218f);
    // Level 8: four tunnels the endless waves come from.
    public static readonly Vector2[] Tunnels = { new(92f, 176f), new(162f, 178f), new(126f, 140f), new(100f, 214f) };
    // Each level's wildlife, where its objective takes the player.
    // 0: a ground beetle roams by the snack.
    public static readonly Vector2 BeetleGround = new(116f, 153f);
    // 2: a rival soldier patrols the last stretch of the queen's walk.
    public static readonly Vector2[] SoldierBeat = { new(150f, 204f), new(160f, 212f), new(168f, 206f), new(158f, 197f) };
    // 3: a lob turret covers the berry bush from the west.
    public static readonly Vector2 BushTurret = new(84f, 198f);
    // 4: a machine gun at the far side of the raiders' camp.
    public static readonly Vector2 CampGun = new(180f, 203f);
    // 5: the predator's hollow beside the west camp, on the way to it.
    public static readonly Vector2 PredatorHollow = new(92f, 200f);
    // 6: wasps over the north-east camp, an ember on the way there.
    public static readonly Vector2 WaspCamp = new(158f, 222f);
    public static readonly Vector2 CampEmber = new(150f, 210f);
    // 7 and 8: a wasp over the queen's court, an ember and a spark beside it.
    public static readonly Vector2 CourtEmber = new(120f, 176f), CourtSpark = new(133f, 176f);
    public static readonly Vector2 CourtWasps = new(108f, 170f);

    /// <summary>Where the two helpers of a fight stand at the start: beside the player, a step ahead.</summary>
    public static readonly Vector2[] HelperOffsets = { new(-2.5f, 2f), new(2.5f, 2f) };

    /// <summary>Places scenery keeps clear of.</summary>
    public static IEnumerable<Vector2> Sites
    {
        get
        {
            foreach (var p in PlayerStart) yield return p;
            yield return Queen; yield return SnackPatch; yield return SafeChamber; yield return BerryBush;
            yield return RaiderCamp; yield return WestCamp; yield return SouthCamp; yield return AttackHollow;
            foreach (var p in ScoutPosts) yield return p;
            foreach (var p in Ambush) yield return p;
            foreach (var p in Tunnels) yield return p;
            // Guards stand at a camp's edge, beyond the room kept round its middle.
            foreach (var p in BushGuard) yield return p;
            foreach (var p in Raiders) yield return p;
            foreach (var p in WestGuards) yield return p;
            foreach (var p in SouthGuards) yield return p;
            yield return BeetleGround; yield return BushTurret; yield return CampGun; yield return PredatorHollow;
            yield return CampEmber; yield return CourtEmber; yield return CourtSpark; yield return CourtWasps;
            foreach (var p in SoldierBeat) yield return p;
        }
    }
}
