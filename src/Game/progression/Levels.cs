using System.Collections;
using System.Globalization;
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The level controller of the level scene: sets up the level stored under "Lvl" (player start,
/// objective text, queen, guards and clan members), then every frame watches the queen, moves the
/// objective marker, checks the level's rule and spawns the enemy waves of levels 7 and 8. The marker
/// stays up until the objective is met, always on what it needs next.</summary>
public sealed class Levels : Behaviour
{
    public SceneObject Cube_for_location = null!;
    public Vector3 Local_Location;
    public Vector3 Location;
    public bool Queen_dead;
    public SceneObject Player = null!;
    public SceneObject Queen = null!;
    public SceneObject[] Queen_Guard = Array.Empty<SceneObject>();
    public SceneObject[] Gaurd_home = Array.Empty<SceneObject>();
    public float Dist_queen;
    public UiText Objective = null!;
    public Playscreen playscreen = null!;
    public SceneObject[] Plyr_Pos = Array.Empty<SceneObject>();
    public int Lvl_Check;
    public int Lvl_Cntr;
    /// <summary>Refilled in place every frame, so the search allocates nothing.</summary>
    public List<SceneObject> Food = new();
    public List<SceneObject> Enemies = new();
    public UiImage Obj = null!;
    public bool Obj_Contrl_Bool;
    public UiText Meter = null!;
    /// <summary>The chevron beside the marker that points out toward a target off the screen.</summary>
    public UiImage Pointer = null!;
    public SceneObject[] Objectives_ = Array.Empty<SceneObject>();
    public int Food_Cntr;
    public SceneObject Clr_Pos = null!;
    public int Enemy_counter;
    public SceneObject Obj_object = null!;
    public int Enmy_Cntr;
    public SceneObject Clan_member = null!;
    public SceneObject Clan_1 = null!;
    public SceneObject Clan_2 = null!;
    public SceneObject[] points = Array.Empty<SceneObject>();
    public Template[] Enmy = Array.Empty<Template>();
    public int Cntr_enmy;
    public bool Can_create;
    public SceneObject[] points_last = Array.Empty<SceneObject>();
    public Template[] Enmy_last = Array.Empty<Template>();

    /// <summary>Level 8's wave counter on screen (may be left empty; its holder is shown with the first
    /// wave) and the number of waves so far.</summary>
    public UiText Wave_text = null!;
    public int Waves;
    /// <summary>Level 8's flyers (with the route they patrol) and predators; either may be left empty.</summary>
    public Template? Wave_flyer;
    public SceneObject[] Wave_flyer_route = Array.Empty<SceneObject>();
    public Template? Wave_predator;
    const int GroundGrowthEvery = 4, SurgeFrom = 20;
    static readonly Vector3 FlyerLift = new(0f, 4f, 0f);

    public const int ProtectLevel = 7, EndlessLevel = 8;
    /// <summary>The objective line once a captive is free: the way to the queen.</summary>
    public const string CaptiveFreed = "Queen is waiting for you";
    /// <summary>Level 7's attackers in all; once all have come and none is left the queen is safe.</summary>
    public const int ProtectAttackers = 5;
    const float WaveSeconds = 10f;

    static readonly Vector3 QueenPlace = new(126f, 1f, 181.84f);
    static readonly Vector3 Guard0Place = new(128f, 1f, 181.84f);
    static readonly Vector3 Guard1Place = new(124f, 1f, 181.84f);

    int meterShown = int.MinValue;
    // The lines the counters show, made with the scene (a wave every 10 s: a thousand is hours of play).
    readonly CountText meterTexts = new(1000), waveTexts = new(1000, "Wave "), enemiesLeftTexts = new(256, "", " Enemies left");

    static int Lvl => Progress.GetInt("Lvl");

    protected override void OnCreate()
    {
        int level = Lvl;
        Queen_dead = false;
        if (Cube_for_location.IsLive())
        {
            Local_Location = Cube_for_location.LocalPosition;
            Location = Cube_for_location.Position;
        }
        SceneObject.FindAllWithTag("pick", Food);

        if (level >= 0 && level < Plyr_Pos.Length) Player.Position = Plyr_Pos[level].Position;

        if (level == 0)
        {
            Player_Thoghts("Eat Something to gain health");
            Queen.SetActive(false);
            for (int i = 0; i < Queen_Guard.Length; i++) Queen_Guard[i].SetActive(false);
            for (int i = 0; i < Gaurd_home.Length; i++) Gaurd_home[i].SetActive(false);
            Lvl_Cntr = 0;
            Food_Cntr = Food.Count;
        }
        else if (level == 1)
        {
            TeamOf(Queen).Enabled = false;
            Queen.Position = QueenPlace;
            Queen_Guard[0].Position = Guard0Place;
            Queen_Guard[1].Position = Guard1Place;
            Player_Thoghts("Find your Queen");
            for (int i = 0; i < Gaurd_home.Length; i++) Gaurd_home[i].SetActive(false);
            FollowQueen();
            Lvl_Cntr = 0;
        }
        else if (level == 2)
        {
            Queen.LocalPosition = QueenPlace;
            Queen_Guard[0].LocalPosition = Guard0Place;
            Queen_Guard[1].LocalPosition = Guard1Place;
            Player_Thoghts("Follow queen and save him from enemies");
            var queen = TeamOf(Queen);
            queen.Player = Clr_Pos;
            queen.IsWith_Player = true;
            FollowQueen();
            Lvl_Cntr = 0;
        }
        else if (level == 3)
        {
            TeamOf(Queen).Enabled = false;
            Lvl_Cntr = 0;
            Player_Thoghts("Find food for Queen");
        }
        else if (level == 4)
        {
            TeamOf(Queen).Enabled = false;
            Lvl_Cntr = 0;
            CountEnemiesAtStart();
            Player_Thoghts("Kill " + Enemy_counter.ToString(CultureInfo.InvariantCulture) + " enimies");
        }
        else if (level == 5)
        {
            TeamOf(Queen).Enabled = false;
            Lvl_Cntr = 0;
            CountEnemiesAtStart();
            Player_Thoghts("Rescue your Clan_member");
            TeamOf(Clan_member).Enabled = false;
            Clan_member.Tag = "Untagged";
            Log.Write("done_dona done");
        }
        else if (level == 6)
        {
            TeamOf(Queen).Enabled = false;
            Lvl_Cntr = 0;
            CountEnemiesAtStart();
            Player_Thoghts("Rescue your another Clan_member");
            TeamOf(Clan_1).Enabled = false;
            Clan_1.Tag = "Untagged";
            TeamOf(Clan_2).IsWith_Player = true;
        }
        else if (level == 7)
        {
            var queen = TeamOf(Queen);
            queen.Player = Player;
            queen.IsWith_Player = true;
            queen.Enabled = true;
            Player_Thoghts("Protect Queen");
        }
    }

    protected override void OnFrame()
    {
        int level = Lvl;
        if (!Queen_dead && QueenFallen())
        {
            Queen_dead = true;
            Player_Thoghts("Your Queen Is dead");
            playscreen._Screen(true, 2f);
        }

        if (!Obj_Contrl_Bool) PlaceMarker(level);

        SceneObject.FindAllWithTag("pick", Food);
        Dist_queen = Vector3.Distance(Player.Position, Queen.Position);
        Lvl_Check = level;

        if (level == 0) EatSomething();
        if (level == 1 && Lvl_Cntr == 0 && Dist_queen < 4f)
        {
            Lvl_Cntr = 1;
            HideMarker();
            playscreen._Screen(false, 3f);
        }
        if (level == 2 && Dist_queen < 6f && Vector3.Distance(Queen.Position, Clr_Pos.Position) < 8f && Lvl_Cntr == 0)
        {
            Lvl_Cntr = 1;
            HideMarker();
            playscreen._Screen(false, 2f);
        }
        if (level == 3) FoodForQueen();
        if (level == 4) KillEnemies();
        if (level == 5) Rescue(Clan_member, 5, logRelease: true);
        if (level == 6) Rescue(Clan_1, 6, logRelease: false);
        if (level == ProtectLevel) ProtectQueen();
        if (level == EndlessLevel && !Can_create && !playscreen.Ended) EndlessWave();
    }

    // ---------------- operations bound in the scene ----------------

    public void Lvlup() => Progress.AddInt("Lvl", 1);

    public void LvlDown() => Progress.AddInt("Lvl", -1);

    public void Player_Thoghts(string Thoghts) => Objective.Text = Thoghts;

    /// <summary>The wave wait: the next enemy may come 10 s of game time after the last.</summary>
    public IEnumerator Wait_inst() => waveWait.Start(WaveSeconds);

    readonly WaitThen waveWait;

    public Levels() => waveWait = new WaitThen(() => Can_create = false);

    // ---------------- the levels' rules ----------------

    void EatSomething()
    {
        if (Food.Count < Food_Cntr && Lvl_Cntr == 0)
        {
            Lvl_Cntr = 1;
            Food_Cntr = Food.Count;
        }
        else if (Lvl_Cntr == 1)
        {
            Lvl_Cntr = 3;
            HideMarker();
            playscreen._Screen(false, 1f);
        }
    }

    void FoodForQueen()
    {
        for (int i = 0; i < Food.Count; i++)
        {
            var food = Food[i].Position;
            if (Vector3.Distance(Player.Position, food) < 3f && Lvl_Cntr == 0)
            {
                Lvl_Cntr = 1;
                Player_Thoghts("Take food to queen");
            }
            if (Vector3.Distance(Queen.Position, food) < 3f && Lvl_Cntr == 1)
            {
                Lvl_Cntr = 3;
                HideMarker();
                playscreen._Screen(false, 2f);
            }
        }
    }

    void KillEnemies()
    {
        SceneObject.FindAllWithTag("enemy", Enemies);
        int n = Enemies.Count;
        if (n < Enemy_counter && Lvl_Cntr == 0)
        {
            Enemy_counter = n;
            Player_Thoghts(enemiesLeftTexts.Of(n));
        }
        if (Enemy_counter == 0 && Lvl_Cntr == 0)
        {
            Lvl_Cntr = 2;
            HideMarker();
            playscreen._Screen(false, 2f);
        }
    }

    /// <summary>Levels 5 and 6: beat the guards, free the captive, bring it to the queen. A level that
    /// starts without guards frees its captive at once.</summary>
    void Rescue(SceneObject captive, int level, bool logRelease)
    {
        SceneObject.FindAllWithTag("enemy", Enemies);
        int n = Enemies.Count;
        if (Lvl_Cntr == 0 && (n < Enemy_counter || Enemy_counter == 0))
        {
            Enemy_counter = n;
            if (n != 0) return;
            Release(captive, level, logRelease);
        }
        if (Lvl_Cntr == 2 && Vector3.Distance(captive.Position, Queen.Position) < 5f)
        {
            HideMarker();
            Lvl_Cntr = 4;
            playscreen._Screen(false, 2f);
        }
    }

    void Release(SceneObject captive, int level, bool logRelease)
    {
        Lvl_Cntr = 2;
        var team = TeamOf(captive);
        team.Enabled = true;
        if (logRelease) Log.Write("Lvl_2");
        team.IsWith_Player = true;
        captive.Tag = "Clan_member";
        Player_Thoghts(CaptiveFreed);
        Objectives_[level] = Queen;
    }

    /// <summary>Level 7: five attackers, one every 10 s. Cleared once all have come and none is left
    /// while the queen lives.</summary>
    void ProtectQueen()
    {
        SceneObject.FindAllWithTag("enemy", Enemies);
        if (!Can_create && Cntr_enmy <= ProtectAttackers - 1 && !playscreen.Ended)
        {
            Can_create = true;
            Cntr_enmy++;
            SpawnEnemy(Enmy[0], points[0]);
            StartRoutine(Wait_inst());
        }
        else if (Cntr_enmy >= ProtectAttackers && Enemies.Count == 0 && Lvl_Cntr == 0 && !Queen_dead)
        {
            Lvl_Cntr = 2;
            Player_Thoghts("Queen is safe");
            HideMarker();
            playscreen._Screen(false, 2f);
        }
    }

    /// <summary>Level 8: every 10 s a wave, each at least as large as the one before: one more ground
    /// enemy every fourth wave and, after the twentieth, one more every second wave as well; from the
    /// fourth wave a flyer every other wave; a predator every eighth. The counter stays on screen.</summary>
    void EndlessWave()
    {
        Can_create = true;
        Waves = MathX.SaturatingAdd(Waves, 1);
        int ground = GroundInWave(Waves);
        for (int k = 0; k < ground; k++)
        {
            int i = Rng.Range(0, 4), j = Rng.Range(0, 4);
            SpawnEnemy(Enmy_last[i], points_last[j]);
        }
        if (Wave_flyer != null && FlyerInWave(Waves))
        {
            var flyer = Wave_flyer.Spawn(points_last[Rng.Range(0, 4)].Position + FlyerLift, Quaternion.Identity);
            var wings = flyer.GetInChildren<floating_enemy>();
            if (wings != null) wings.Way_Points = Wave_flyer_route;
        }
        if (Wave_predator != null && PredatorInWave(Waves))
            Wave_predator.Spawn(points_last[Rng.Range(0, 4)].Position, Quaternion.Identity);
        if (Wave_text != null)
        {
            Wave_text.Text = waveTexts.Of(Waves);
            Wave_text.SceneObject.Parent?.SetActive(true);
        }
        StartRoutine(Wait_inst());
    }

    /// <summary>Ground enemies in level 8's wave of this number (from 1).</summary>
    public static int GroundInWave(int wave) => 1 + (wave - 1) / GroundGrowthEvery + Math.Max(0, wave - SurgeFrom) / 2;

    /// <summary>Whether level 8's wave of this number brings a flyer, and a predator.</summary>
    public static bool FlyerInWave(int wave) => wave >= 4 && wave % 2 == 0;
    public static bool PredatorInWave(int wave) => wave % 8 == 0;

    /// <summary>A copy of the template at the spawn point, sent at guard 0, else guard 1, else the queen
    /// (whichever scene object still exists, alive or dead).</summary>
    void SpawnEnemy(Template template, SceneObject point)
    {
        var copy = template.Spawn(point.Position, Quaternion.Identity);
        SceneObject? target = null;
        if (Queen_Guard.Length > 0 && Queen_Guard[0].IsLive()) target = Queen_Guard[0];
        else if (Queen_Guard.Length > 1 && Queen_Guard[1].IsLive()) target = Queen_Guard[1];
        else if (Queen.IsLive()) target = Queen;
        if (target == null) return;
        var enemy = copy.Get<Enemy_Script>();
        if (enemy == null) return;
        enemy.attack_distance = 100f;
        enemy.Enemy = target;
        enemy.Enemy_insight = true;
    }

    // ---------------- marker ----------------

    /// <summary>The level's entry of Objectives_, while it still exists.</summary>
    public SceneObject? ObjectiveEntry(int level) =>
        level >= 0 && level < Objectives_.Length && Objectives_[level].IsLive() ? Objectives_[level] : null;

    /// <summary>Within this distance of a camp's captive the fight is on: the marker shows the nearest guard.</summary>
    const float CampReach = 14f;
    /// <summary>An escort keeps within this of the queen (the clear needs 6).</summary>
    const float EscortReach = 5f;

    /// <summary>What the objective needs next: the food to eat; the queen; the queen to walk beside, then
    /// the chamber she walks to; food to carry, then the queen once it is carried; the nearest enemy left;
    /// the captive, its guards once there, and the queen once it is free.</summary>
    public SceneObject? MarkerTarget(int level)
    {
        var entry = ObjectiveEntry(level);
        switch (level)
        {
            case 0: return NearestActive("pick", Player.Position) ?? entry;
            case 1: return Queen;
            case 2: return Vector3.Distance(Player.Position, Queen.Position) > EscortReach ? Queen : entry;
            case 3:
                if (Carried.IsLive()) return Queen;
                return NearestActive("pick", Player.Position) ?? entry;
            case 4: return NearestActive("enemy", Player.Position) ?? entry;
            case 5 or 6:
                if (Lvl_Cntr >= 2 || entry == Queen) return Queen;
                if (entry != null && Vector3.Distance(Player.Position, entry.Position) > CampReach) return entry;
                return NearestActive("enemy", entry?.Position ?? Player.Position) ?? entry;
            case ProtectLevel or EndlessLevel: return NearestActive("enemy", Queen.Position) ?? Queen;
            default: return entry;
        }
    }

    SceneObject? Carried => Player.Get<Player_control>()?.Object_picked;

    readonly List<SceneObject> nearScratch = new();

    SceneObject? NearestActive(string tag, Vector3 around)
    {
        SceneObject.FindAllWithTag(tag, nearScratch);
        SceneObject? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < nearScratch.Count; i++)
        {
            float d = Vector3.DistanceSquared(nearScratch[i].Position, around);
            if (d < bestSq) { bestSq = d; best = nearScratch[i]; }
        }
        nearScratch.Clear();
        return best;
    }

    /// <summary>Screen areas of the heads-up display the marker keeps off (health, orders, buttons,
    /// joystick, objective line).</summary>
    public SceneObject[] MarkerKeepsOff = Array.Empty<SceneObject>();

    /// <summary>Puts the marker over what the objective needs next, at the screen edge on its side when
    /// it lies behind the camera, always wholly on screen and never over the heads-up display. At the
    /// edge a chevron beside it points out toward the target.</summary>
    void PlaceMarker(int level)
    {
        var marked = MarkerTarget(level);
        if (marked == null) return;
        var target = marked.Position;
        ShowDistance(Vector3.Distance(Player.Position, target));

        var camera = CameraView.Main;
        if (camera == null) return;
        var rect = Obj.ScreenRect;
        float w = rect.Width, h = rect.Height;
        float W = Screen.Width, H = Screen.Height;
        var p = camera.WorldToScreen(target);
        var centre = new Vector2(W / 2f, H / 2f);
        var seen = new Vector2(p.X, p.Y);
        bool behind = Vector3.Dot(target - camera.Position, camera.Forward) < 0f;
        // Behind the camera a point projects mirrored: the way to turn is to the other side.
        if (behind) seen.X = seen.X < (int)(W / 2f) ? W - w / 2f : w / 2f;
        // The distance under the marker counts as part of it, and at the edge the chevron's room around it.
        float below = Meter.ScreenRect.Height + 4f;
        bool atEdge = behind || Clamp(seen, w, h, W, H, below) != seen;
        float room = atEdge ? Pointer.ScreenRect.Width + 4f : 0f;
        var size = new Vector2(w + 2f * room, h + 2f * room);
        var at = FirstFree(Clamp(seen, size.X, size.Y, W, H, below), size, below, W, H);
        Obj.Rect.SetScreenPosition(at);
        var toward = behind ? new Vector2(seen.X - centre.X, 0f) : seen - centre;
        PointOut(atEdge && toward.LengthSquared() > 1f, toward, at, w, h, below);
    }

    /// <summary>The chevron just outside the marker and its distance, on the side toward the target.</summary>
    void PointOut(bool show, Vector2 toward, Vector2 at, float w, float h, float below)
    {
        if (Pointer.SceneObject.ActiveSelf != show) Pointer.SceneObject.SetActive(show);
        if (!show) return;
        var d = Vector2.Normalize(toward);
        float outX = d.X != 0f ? w / 2f / MathF.Abs(d.X) : float.MaxValue;
        float outY = d.Y > 0f ? (h / 2f + below) / d.Y : d.Y < 0f ? h / 2f / -d.Y : float.MaxValue;
        Pointer.Rect.SetScreenPosition(at + d * (MathF.Min(outX, outY) + Pointer.ScreenRect.Width / 2f + 2f));
        Pointer.IconAngle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>The wanted place if it covers no part of the display, else the nearest place just off
    /// one of the parts that covers none and lies on screen.</summary>
    Vector2 FirstFree(Vector2 wanted, Vector2 size, float below, float W, float H)
    {
        if (Free(wanted, size, below)) return wanted;
        var best = wanted;
        float bestSq = float.PositiveInfinity;
        foreach (var hud in MarkerKeepsOff)
        {
            if (!Keeps(hud, out var box)) continue;
            float left = box.X - size.X / 2f, right = box.X + box.Width + size.X / 2f;
            float top = box.Y - size.Y / 2f - below, bottom = box.Y + box.Height + size.Y / 2f;
            for (int i = 0; i < 4; i++)
            {
                var c = i switch { 0 => new Vector2(left - 1f, wanted.Y), 1 => new Vector2(right + 1f, wanted.Y), 2 => new Vector2(wanted.X, top - 1f), _ => new Vector2(wanted.X, bottom + 1f) };
                if (Clamp(c, size.X, size.Y, W, H, below) != c || !Free(c, size, below)) continue;
                float d = Vector2.DistanceSquared(c, wanted);
                if (d < bestSq) { bestSq = d; best = c; }
            }
        }
        return best;
    }

    bool Free(Vector2 at, Vector2 size, float below)
    {
        foreach (var hud in MarkerKeepsOff)
        {
            if (!Keeps(hud, out var box)) continue;
            if (at.X + size.X / 2f > box.X && at.X - size.X / 2f < box.X + box.Width
                && at.Y + size.Y / 2f + below > box.Y && at.Y - size.Y / 2f < box.Y + box.Height) return false;
        }
        return true;
    }

    static bool Keeps(SceneObject hud, out PixelRect box)
    {
        box = default;
        if (!hud.ActiveInHierarchy) return false;
        var rect = hud.Get<UiRect>();
        // Touch controls hidden behind the prompt row are still live but not drawn: the marker may cover them.
        if (rect == null || rect.Hidden) return false;
        box = rect.ScreenRect;
        return true;
    }

    static Vector2 Clamp(Vector2 p, float w, float h, float W, float H, float below) => new(
        Math.Clamp(p.X, w / 2f, MathF.Max(w / 2f, W - w / 2f)),
        Math.Clamp(p.Y, h / 2f, MathF.Max(h / 2f, H - h / 2f - below)));

    /// <summary>The distance as a whole number; the text is only rebuilt when the number changes.</summary>
    void ShowDistance(float distance)
    {
        int rounded = (int)MathF.Round(distance, MidpointRounding.AwayFromZero);
        if (rounded == meterShown && Meter.Text.Length > 0) return;
        meterShown = rounded;
        Meter.Text = meterTexts.OfRounded(distance);
    }

    void HideMarker()
    {
        Obj_Contrl_Bool = true;
        Obj.SceneObject.SetActive(false);
    }

    // ---------------- helpers ----------------

    /// <summary>Her health below 5, or her bar down to where her own frame step lets her die (15 of her
    /// 300): a queen killed by a blow that left her more than 5 must fail the level too.</summary>
    bool QueenFallen()
    {
        var queen = TeamOf(Queen);
        return queen.Health < 5f || (queen.Phealthbar != null && queen.Phealthbar.FillAmount <= 0.05f);
    }

    void FollowQueen()
    {
        for (int i = 0; i < Queen_Guard.Length; i++)
        {
            var guard = TeamOf(Queen_Guard[i]);
            guard.Player = Queen;
            guard.IsWith_Player = true;
        }
    }

    void CountEnemiesAtStart()
    {
        SceneObject.FindAllWithTag("enemy", Enemies);
        Enemy_counter = Enemies.Count;
    }

    static Team TeamOf(SceneObject o) => o.Get<Team>()!;
}
