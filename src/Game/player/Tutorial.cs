using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>Teaches the controls as they become useful (moving and running from the start, eating when
/// food is in front, picking up when food is to be carried, striking when a foe comes near, the clan
/// mate's order once the ant can move), one hint at a time with its key, and never again once the player
/// has done it: what was learned is kept in the progress store ("tutorial_move", "tutorial_run", ...).
/// Only the player's own play teaches: under the autopilot it stays silent and learns nothing, and the
/// ant's walking by itself (Tab) is not the player moving.</summary>
public sealed class Tutorial : Behaviour
{
    public Player_control Player = null!;
    public UiText Hint = null!;
    /// <summary>The hint's panel, shown only while there is something to say.</summary>
    public SceneObject Panel = null!;

    public enum Lesson { Move, Run, Eat, Pick, Strike, Order }
    public const string KeyPrefix = "tutorial_";
    /// <summary>A foe this near makes striking useful.</summary>
    const float FoeNear = 10f;
    const float MoveToLearn = 3f, RunToLearn = 1f;

    // Looked up every frame: the keys are made once.
    static readonly string[] keys = { KeyPrefix + "move", KeyPrefix + "run", KeyPrefix + "eat", KeyPrefix + "pick", KeyPrefix + "strike", KeyPrefix + "order" };
    public static string StoreKey(Lesson l) => keys[(int)l];
    public static bool Learned(Lesson l) => Progress.GetInt(StoreKey(l)) != 0;

    /// <summary>The lesson on screen now, if any.</summary>
    public Lesson? Showing { get; private set; }

    Vector3 start;
    float ran;
    bool mateFollowed;
    readonly List<SceneObject> foes = new();

    SpiderController? steering;

    protected override void OnStart()
    {
        steering = Player.Get<SpiderController>();
        start = Player.SceneObject.Position;
        mateFollowed = MateFollows();
        Panel.SetActive(false);
        HintFor(Lesson.Move);
    }

    protected override void OnFrame()
    {
        if (GameRun.Autopilot || Playscreen.PanelUp || Player.Player_dead) { Show(null); return; }
        LearnFromWhatHappened();
        Show(Next());
    }

    void LearnFromWhatHappened()
    {
        var p = Player.SceneObject.Position;
        // Walked by itself: only the way the player steers counts.
        if (steering?.Enabled == false) start = p;
        if (new Vector2(p.X - start.X, p.Z - start.Z).Length() > MoveToLearn) Learn(Lesson.Move);
        bool moving = Input.GetAxis("Horizontal") != 0f || Input.GetAxis("Vertical") != 0f;
        if (moving && Input.GetKey(KeyCode.LeftShift)) ran += Clock.DeltaTime;
        if (ran > RunToLearn) Learn(Lesson.Run);
        if (Player.Can_eat) Learn(Lesson.Eat);
        if (Player.Object_picked.IsLive()) Learn(Lesson.Pick);
        if (Player.firerate) Learn(Lesson.Strike);
        bool follows = MateFollows();
        if (follows != mateFollowed) Learn(Lesson.Order);
        mateFollowed = follows;
    }

    /// <summary>The most pressing lesson that is useful now and not yet learned.</summary>
    Lesson? Next()
    {
        if (!Learned(Lesson.Eat) && Player.FoodInReach && !Player.Carrying) return Lesson.Eat;
        if (!Learned(Lesson.Strike) && FoeNearby()) return Lesson.Strike;
        // Carrying matters where food goes to the queen; on the first level the snack is to be eaten.
        if (!Learned(Lesson.Pick) && Player.FoodInReach && Progress.GetInt("Lvl") != 0) return Lesson.Pick;
        if (!Learned(Lesson.Move)) return Lesson.Move;
        if (!Learned(Lesson.Run)) return Lesson.Run;
        if (!Learned(Lesson.Order) && Player.which_is_slected.IsLive() && Player.which_is_slected!.ActiveInHierarchy) return Lesson.Order;
        return null;
    }

    void Show(Lesson? lesson)
    {
        if (lesson == Showing) return;
        Showing = lesson;
        Panel.SetActive(lesson != null);
        if (lesson is { } l) Hint.Text = HintFor(l);
    }

    // The hints as the bindings spell them, made at the start and again after a rebinding, not each time one shows.
    readonly string[] hints = new string[(int)Lesson.Order + 1];
    KeyBindings? hintsFor;

    string HintFor(Lesson l)
    {
        var keys = GameSettings.Current.Keys;
        if (hintsFor == null || !keys.SameAs(hintsFor))
        {
            hintsFor = keys.Clone();
            for (int i = 0; i < hints.Length; i++) hints[i] = TextOf((Lesson)i);
        }
        return hints[(int)l];
    }

    static string Key(GameAction a) => KeyBindings.KeyName(GameSettings.Current.Keys.KeyFor(a));

    public static string TextOf(Lesson l) => l switch
    {
        Lesson.Move => $"Move: {Key(GameAction.MoveForward)} {Key(GameAction.MoveLeft)} {Key(GameAction.MoveBack)} {Key(GameAction.MoveRight)} or drag the joystick",
        Lesson.Run => $"Hold {Key(GameAction.Run)} (or the Run button) to run",
        Lesson.Eat => $"Press {Key(GameAction.Eat)} (or the Eat button) to eat",
        Lesson.Pick => $"Press {Key(GameAction.PickDrop)} to pick up the food, again to drop it",
        Lesson.Strike => $"Hold {Key(GameAction.Strike)} (or the Attack button) to strike",
        _ => $"Press {Key(GameAction.StayCome)}: your clan mate stays or comes along",
    };

    static void Learn(Lesson l)
    {
        if (!Learned(l)) Progress.SetInt(StoreKey(l), 1);
    }

    bool MateFollows() => Player.which_is_slected?.Get<Team>()?.IsWith_Player ?? false;

    bool FoeNearby()
    {
        SceneObject.FindAllWithTag("enemy", foes);
        var p = Player.SceneObject.Position;
        bool near = false;
        for (int i = 0; i < foes.Count && !near; i++) near = Vector3.DistanceSquared(foes[i].Position, p) < FoeNear * FoeNear;
        foes.Clear();
        return near;
    }
}
