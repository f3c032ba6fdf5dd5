using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>Plays the level stored under "Lvl" the way a player would: it looks at what the player can
/// see (food, enemies, the queen, the objective line, the marker's target, the buttons on screen) and
/// works the joystick and the buttons. It never moves the ant or calls the level's rules itself.</summary>
public sealed partial class Autopilot : Behaviour
{
    /// <summary>Read only, for what the screen shows: the objective line, the marker's target and
    /// whether a result screen covers the play screen.</summary>
    public Levels Levels = null!;
    public Player_control Player = null!;
    public SpiderController Controller = null!;

    /// <summary>How far from the queen attackers are met in the levels about her.</summary>
    const float QueenWatch = 10f, QueenGuardRadius = 22f;

    AutopilotControls controls = null!;
    readonly AutopilotRoute route = new();
    readonly List<SceneObject> found = new();
    bool pickOn;

    Vector3 Me => Player.SceneObject.Position;

    protected override void OnCreate() => controls = new AutopilotControls(Controller);

    protected override void OnDisabled() => controls.Release();

    protected override void OnDestroyed() => controls.Release();

    protected override void OnFrame()
    {
        // A result screen (or the level menu) covers the controls.
        if (Levels.playscreen.Screen_counter != 0) { controls.Release(); return; }
        if (FendOffFlyers()) return;
        switch (Progress.GetInt("Lvl"))
        {
            case 0: EatSomething(); break;
            case 1: FindTheQueen(); break;
            case 2: Escort(); break;
            case 3: FeedTheQueen(); break;
            case 4: Fight(Me, float.PositiveInfinity); break;
            case 5 or 6: Rescue(); break;
            case Levels.ProtectLevel or Levels.EndlessLevel: GuardTheQueen(); break;
            default: controls.Release(); break;
        }
    }

    // ---------------- the levels ----------------

    void EatSomething()
    {
        // While the ant eats, the joystick is hidden: hands off.
        if (!AutopilotControls.Shown("Joystick")) { Stand(); return; }
        var food = Nearest("pick", Me, float.PositiveInfinity, skipCarried: true);
        if (food == null) { Stand(); return; }
        if (AutopilotControls.Shown("Eat")) AutopilotControls.Press("Eat");
        Approach(food.Position, 0.9f);
    }

    void FindTheQueen()
    {
        var queen = SceneObject.FindWithTag("Queen");
        if (queen == null) { Stand(); return; }
        Approach(queen.Position, 2.5f);
    }

    /// <summary>Level 2: keep by the queen on her walk and fight off whoever comes at her or at us.</summary>
    void Escort()
    {
        var queen = SceneObject.FindWithTag("Queen");
        if (queen == null) { Stand(); return; }
        if (Fight(queen.Position, QueenWatch) || Fight(Me, 5f)) return;
        Approach(queen.Position, 2.5f);
    }

    /// <summary>Level 3: pick up a piece of food and carry it to the queen.</summary>
    void FeedTheQueen()
    {
        var queen = SceneObject.FindWithTag("Queen");
        if (queen == null) { Stand(); return; }
        if (Carried() != null) { Approach(queen.Position, 1.6f); return; }
        var food = Nearest("pick", Me, float.PositiveInfinity, skipCarried: true);
        if (food == null) { Stand(); return; }
        // Carry mode on once; the food rays then pick up the first piece they meet.
        if (!pickOn && AutopilotControls.Shown("PickDrop")) pickOn = AutopilotControls.Press("PickDrop");
        Approach(food.Position, 0.9f);
    }

    /// <summary>Levels 5 and 6: beat the camp's guards, then bring the freed clan member to the queen.</summary>
    void Rescue()
    {
        if (Fight(Me, float.PositiveInfinity)) return;
        if (Levels.Objective.Text == Levels.CaptiveFreed)
        {
            var queen = SceneObject.FindWithTag("Queen");
            if (queen != null) Approach(queen.Position, 1.2f); else Stand();
            return;
        }
        var marked = Levels.ObjectiveEntry(Progress.GetInt("Lvl"));
        if (marked != null) Approach(marked.Position, 3f); else Stand();
    }

    /// <summary>Levels 7 and 8: stay by the queen and meet the attackers before they reach her.</summary>
    void GuardTheQueen()
    {
        var queen = SceneObject.FindWithTag("Queen");
        if (queen == null) { Fight(Me, float.PositiveInfinity); return; }
        if (Fight(queen.Position, QueenGuardRadius) || Fight(Me, 6f)) return;
        Approach(queen.Position, 3f);
    }

    // ---------------- looking ----------------

    SceneObject? Nearest(string tag, Vector3 around, float radius, bool skipCarried)
    {
        SceneObject.FindAllWithTag(tag, found);
        SceneObject? best = null;
        float bestDistance = radius;
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            if (skipCarried && IsCarried(o)) continue;
            float d = Vector3.Distance(o.Position, around);
            if (d <= bestDistance) { bestDistance = d; best = o; }
        }
        return best;
    }

    SceneObject? Carried()
    {
        SceneObject.FindAllWithTag("pick", found);
        for (int i = 0; i < found.Count; i++)
            if (IsCarried(found[i])) return found[i];
        return null;
    }

    /// <summary>Carried food hangs under the player ant.</summary>
    static bool IsCarried(SceneObject food) => Player_control.Of(food) != null;
}
