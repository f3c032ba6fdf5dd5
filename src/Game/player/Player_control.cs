using System.Collections;
using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Physics;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The player ant: health and its bar, the failed outcome, eating, carrying, striking and
/// the clan-member orders. Movement is SpiderController's.</summary>
public sealed class Player_control : Behaviour
{
    public UiImage Phealthbar = null!;
    public SceneObject[] Spiders_Player = Array.Empty<SceneObject>();
    public bool eat;
    public bool can_pick;
    public bool Can_eat;
    public SceneObject[] Clan_Members = Array.Empty<SceneObject>();
    public bool can_folw_plr;
    public LeggedBody spider = null!;
    public RayHit touch_hitt;
    public RayHit player_hitt;
    public SceneObject? which_is_slected;
    public int player_clan_control;
    public Vector3 pos_p_m;
    public float Health;
    public float maxhealth;
    public SceneObject? Point;
    public bool attack;
    public SceneObject[] Ray_rotater = Array.Empty<SceneObject>();
    public RayHit hitt;
    public SceneObject Slot = null!;
    public SceneObject? Object_picked;
    public Vector3 for_check;
    public SceneObject Joystick = null!;
    public SceneObject? Eat_object;
    public SceneObject Eat_btn = null!;
    public SceneObject Pick_Btn = null!;
    public bool firerate;
    public bool Player_dead;
    public AudioSource audioSource_player = null!;
    public AudioClip? attack_sound;
    Playscreen? screen;

    /// <summary>Food is at hand this far ahead (along the rays), or this near the head in any direction.</summary>
    const float FoodReach = 3f, MouthReach = 0.5f;
    const float StrikeReach = 20f, StrikeDamage = 20f, StrikeCooldown = 0.4f;

    /// <summary>The Player_control a hit on any of the player's colliders belongs to (the body and
    /// its "Player_coll" part).</summary>
    public static Player_control? Of(SceneObject? hit) => hit?.GetInParents<Player_control>();

    protected override void OnCreate()
    {
        audioSource_player.Volume = Progress.GetFloat("sound");
        Health = 200f;
        maxhealth = 200f;
        Pick_Btn.SetActive(false);
        int chosen = Progress.GetInt("selectplayer");
        if (chosen >= 0 && chosen < Spiders_Player.Length) Spiders_Player[chosen].SetActive(true);
        Eat_btn.SetActive(false);
    }

    protected override void OnFrame()
    {
        Phealthbar.FillAmount = Health / maxhealth;

        if (!Player_dead && Health <= DeadAt)
        {
            Player_dead = true;
            // A level already won stays won: a turret still firing behind the cleared screen does not undo it.
            screen ??= Engine.Scene.FindComponent<Playscreen>();
            if (screen != null && !screen.Won) screen._Screen(true, 0.5f);
        }

        FoodRays();

        if (!can_pick && Object_picked.IsLive())
        {
            Pick_Btn.SetActive(false);
            Object_drop(Object_picked!);
        }

        if (Can_eat) Shrink();

        // A blow held when a panel came up ends there.
        if (Playscreen.PanelUp) attack = false;
        if (!attack)
        {
            spider.Animator?.SetBool("Attack", false);
            return;
        }
        spider.Animator?.SetBool("Attack", true);
        if (!firerate && GameSettings.Current.AimAssist) AimAtNearestFoe();
        for (int i = 0; i < Ray_rotater.Length; i++)
        {
            var r = Ray_rotater[i];
            if (!StrikeRay(r, out hitt)) continue;
            DebugLines.Add(r.Position, hitt.Point, Rgba.Yellow);
            var target = hitt.SceneObject;
            // Ground enemies, and the wild things that carry a floating health bar (predator, soldier, turrets).
            var wild = target.CompareTag("enemy") ? null : target.GetInParents<floatinghealth>();
            if ((!target.CompareTag("enemy") && (wild == null || !wild.Enabled || wild.Felled)) || firerate) continue;
            firerate = true;
            Face(target.Position);
            if (wild != null) wild.Hit(StrikeDamage);
            else target.Get<Enemy_Script>()?.power(StrikeDamage);
            HitReaction.Show(wild != null ? wild.SceneObject : target, SceneObject.Position, StrikeDamage);
            StartRoutine(Waitforfire());
        }
    }

    const int MatesSeenPast = 3;

    /// <summary>The nearest hit of one strike ray. Clan mates crowd round the foe the player fights: a
    /// mate in the way does not take the blow for the foe behind it, the ray goes on past it.</summary>
    bool StrikeRay(SceneObject ray, out RayHit hit)
    {
        var from = ray.Position;
        var along = ray.Forward;
        float left = StrikeReach;
        var skip = SceneObject;
        for (int passed = 0; ; passed++)
        {
            if (!Physics.Raycast(from, along, left, out hit, Layers.RaycastDefault, skip)) return false;
            var mate = hit.SceneObject.GetInParents<Team>();
            if (mate == null || passed == MatesSeenPast) return true;
            from = hit.Point;
            left -= hit.Distance;
            skip = mate.SceneObject;
        }
    }

    /// <summary>The food that eating or picking up would take now, or null; the prompts show from this.</summary>
    public SceneObject? FoodAtHand { get; private set; }

    /// <summary>Food is at hand: eating it or picking it up is possible now.</summary>
    public bool FoodInReach => FoodAtHand != null;

    /// <summary>What the eat and the pick-up buttons and prompts show for: what pressing them would do.</summary>
    public bool CanStartAMeal => FoodInReach && !Can_eat;
    public bool CanPickOrDrop => FoodInReach || Carrying;

    /// <summary>Food is held in the slot (the pick-up key drops it).</summary>
    public bool Carrying => can_pick && Object_picked.IsLive();

    /// <summary>The aim assist's cone: a foe this near and this far off the nose is turned to.</summary>
    public const float AssistReach = 6f, AssistDegrees = 40f;
    readonly List<SceneObject> foes = new();

    /// <summary>Turns the ant to the nearest enemy in a short cone ahead, so the strike's rays meet it.</summary>
    void AimAtNearestFoe()
    {
        SceneObject.FindAllWithTag("enemy", foes);
        SceneObject? best = null;
        float bestSq = AssistReach * AssistReach;
        var me = SceneObject.Position;
        var nose = SceneObject.Forward;
        for (int i = 0; i < foes.Count; i++)
        {
            var to = foes[i].Position - me;
            float d = to.LengthSquared();
            if (d >= bestSq || MathX.Angle(new Vector3(nose.X, 0f, nose.Z), new Vector3(to.X, 0f, to.Z)) > AssistDegrees) continue;
            bestSq = d;
            best = foes[i];
        }
        foes.Clear();
        // Aimed at the middle of its body, so the rays meet a foe up or down a slope too.
        if (best != null) Face(best.Position + best.Up * AssistAimHeight, level: false);
    }

    const float AssistAimHeight = 0.25f;

    /// <summary>Turns the ant toward a point, about the vertical only when level; the follow camera's
    /// target keeps its pose, so the view does not swing with the blow.</summary>
    void Face(Vector3 point, bool level = true)
    {
        var pivot = Get<SpiderController>()?.smoothCam?.CameraTarget;
        var keptRotation = pivot?.Rotation ?? Quaternion.Identity;
        var keptPosition = pivot?.Position ?? Vector3.Zero;
        if (level)
        {
            SceneObject.LookAt(point);
            SceneObject.LocalEulerAngles = new Vector3(0f, SceneObject.LocalEulerAngles.Y, 0f);
        }
        else
        {
            // The rays start above the body's origin: aim them, not the origin, at the point.
            var from = Ray_rotater.Length > 0 ? Ray_rotater[0].Position : SceneObject.Position;
            SceneObject.Rotation = MathX.LookRotation(point - from, MathX.Up);
        }
        if (pivot == null) return;
        pivot.Rotation = keptRotation;
        pivot.Position = keptPosition;
    }

    /// <summary>Finds the food at hand and carries out a pick-up or an eat request on it (a request
    /// with no food at hand is dropped). The buttons show exactly while food is at hand.</summary>
    void FoodRays()
    {
        var food = FoodAhead() ?? FoodAtMouth();
        FoodAtHand = food;
        if (food != null && can_pick) Object_slot(food);
        if (food != null && eat && !Can_eat)
        {
            Eat_object = food;
            for_check = food.LocalScale / 4f;
            Can_eat = true;
            Joystick.SetActive(false);
        }
        eat = false;
        Eat_btn.SetActive(CanStartAMeal);
        Pick_Btn.SetActive(CanPickOrDrop);
    }

    /// <summary>Food that one of the rays ahead meets first.</summary>
    SceneObject? FoodAhead()
    {
        for (int i = 0; i < Ray_rotater.Length; i++)
        {
            var r = Ray_rotater[i];
            if (!Physics.Raycast(r.Position, r.Forward, FoodReach, out hitt, Layers.RaycastDefault, SceneObject)) continue;
            DebugLines.Add(r.Position, hitt.Point, Rgba.Yellow);
            if (hitt.SceneObject.CompareTag("pick")) return hitt.SceneObject;
        }
        return null;
    }

    /// <summary>The nearest food right at the head, whichever way the ant faces: beside it, under
    /// it, or turned past the rays' fan (food the ant has walked onto).</summary>
    SceneObject? FoodAtMouth()
    {
        var mouth = Ray_rotater.Length > 0 ? Ray_rotater[0].Position : SceneObject.Position;
        SceneObject.FindAllWithTag("pick", foodScratch);
        SceneObject? best = null;
        float bestGap = MouthReach;
        for (int i = 0; i < foodScratch.Count; i++)
        {
            var food = foodScratch[i];
            if (!food.ActiveInHierarchy || Of(food) != null || food.Get<Collider>() is not { Enabled: true } shape) continue;
            float gap = Gap(mouth, food, shape);
            if (gap >= bestGap) continue;
            bestGap = gap;
            best = food;
        }
        foodScratch.Clear();
        return best;
    }

    readonly List<SceneObject> foodScratch = new();

    /// <summary>How far a point is from the surface of a food's shape (its ball, or the ball inside its box).</summary>
    static float Gap(Vector3 from, SceneObject food, Collider shape)
    {
        var scale = food.Scale;
        var centre = food.Position + Vector3.Transform(shape.Center * scale, food.Rotation);
        float k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float radius = shape switch
        {
            SphereCollider ball => ball.Radius * k,
            BoxCollider box => 0.5f * MathF.Min(box.Size.X * MathF.Abs(scale.X), MathF.Min(box.Size.Y * MathF.Abs(scale.Y), box.Size.Z * MathF.Abs(scale.Z))),
            _ => 0f,
        };
        return Vector3.Distance(from, centre) - radius;
    }

    void Shrink()
    {
        // Food eaten by someone else (or removed) ends the meal too.
        if (!Eat_object.IsLive())
        {
            Can_eat = false;
            Joystick.SetActive(true);
            return;
        }
        var food = Eat_object!;
        food.LocalScale = Vector3.Lerp(food.LocalScale, for_check, 2f * Clock.DeltaTime);
        if (Vector3.DistanceSquared(food.LocalScale, for_check) < 1e-10f)
        {
            food.Destroy();
            Can_eat = false;
            Joystick.SetActive(true);
        }
    }

    IEnumerator Waitforfire() => cooldown.Start(StrikeCooldown);

    readonly WaitThen cooldown;

    public Player_control() => cooldown = new WaitThen(() => firerate = false);

    void Object_slot(SceneObject item)
    {
        Object_picked = item;
        item.SetParent(Slot, keepWorldPose: true);
        item.LocalPosition = Vector3.Zero;
        var body = item.Get<RigidBody>();
        if (body != null) { body.UseGravity = false; body.IsKinematic = true; }
        SetColliders(item, false);
    }

    void Object_drop(SceneObject item)
    {
        Object_picked = null;
        var body = item.Get<RigidBody>();
        if (body != null) { body.UseGravity = true; body.IsKinematic = false; }
        SetColliders(item, true);
        item.SetParent(null, keepWorldPose: true);
        body?.AddForce(SceneObject.TransformDirection(MathX.Forward * 0.6f));
    }

    static readonly List<Collider> colliderScratch = new();

    static void SetColliders(SceneObject item, bool on)
    {
        colliderScratch.Clear();
        item.GetAll(colliderScratch);
        for (int i = 0; i < colliderScratch.Count; i++) colliderScratch[i].Enabled = on;
        colliderScratch.Clear();
    }

    // ---------------- on-screen controls ----------------

    public void Attack()
    {
        attack = true;
        Log.Write("strike");
        if (attack_sound != null) audioSource_player.PlayOneShot(attack_sound);
    }

    public void attack_false() => attack = false;
    public void Eat_true() => eat = true;
    public void Eat_false() => eat = false;
    public void For_object_pick() => can_pick = !can_pick;

    public void Select_member()
    {
        if (!which_is_slected.IsLive()) return;
        var team = which_is_slected!.Get<Team>();
        if (team != null) team.IsWith_Player = !team.IsWith_Player;
    }

    /// <summary>The "Follow" order: the chosen clan member comes along, wherever Stay/Come left it (a
    /// button named so that did nothing told the player the mate would follow).</summary>
    public void Player_follow_btn()
    {
        can_folw_plr = !can_folw_plr;
        var team = which_is_slected.IsLive() ? which_is_slected!.Get<Team>() : null;
        if (team != null) team.IsWith_Player = true;
    }

    /// <summary>At this health or less the ant is dead and the level failed.</summary>
    public const float DeadAt = 5f;

    /// <summary>Damage entry: enemies and the predator hurt the player through this. A dead ant takes no
    /// more blows, not even the others landing in the frame of the killing one, and its health never
    /// drops below 0. Once the level's outcome is decided nothing hurts it either: a turret or a wave
    /// that fights on behind the result screen must not empty the bar of a level just cleared.</summary>
    public void Power(float damage)
    {
        screen ??= Engine.Scene.FindComponent<Playscreen>();
        if (Player_dead || Health <= DeadAt || (screen != null && screen.Ended)) return;
        Health = MathF.Max(0f, Health - damage);
        Phealthbar.FillAmount = Health / maxhealth;
        HurtAt = Clock.TimeD;
        if (damage > 0f) audioSource_player.PlayOneShot(AudioClip.Get(AudioClip.Hurt));
    }

    /// <summary>Game time of the last blow taken (the screen flashes red from it).</summary>
    public double HurtAt { get; private set; } = double.NegativeInfinity;
}
