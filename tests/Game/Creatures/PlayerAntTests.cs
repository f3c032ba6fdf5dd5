/*
 * Drives the player ant through simulated frames and checks its health, meals, carrying, strikes,
 * movement, mode switch and scene reload. Each test resets the shared static state first, through
 * Setup or Arena.Reset, and builds a ground and an ant before it feeds any input. Calls such as
 * Eat_true, For_object_pick and Attack only record a request, which the next Arena.Step carries
 * out, so the assertions follow a step. The results are read from the ant's own flags, from the
 * screen controls and from the food or enemies placed near the origin.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Creatures;

public class PlayerAntTests
{
    /// <summary>
    /// Resets before building, so nothing an earlier test stored or pressed reaches the new scene.
    /// The optional callback runs between the ground and the player, and one frame passes before
    /// the rig is returned; whatever a test adds afterwards meets an ant that is already running.
    /// </summary>
    static (CreatureTemplates.PlayerRig rig, PlayControls.Parts ui, Playscreen screen) Setup(Action? more = null)
    {
        Arena.Reset();
        var built = Arena.Build(() => { Arena.Ground(); more?.Invoke(); return Arena.Player(Vector3.Zero); });
        Arena.Step();
        return built;
    }

    /// <summary>A stand-in enemy: tagged "enemy" with a collider and an Enemy_Script that does not act.</summary>
    static Enemy_Script DummyEnemy(Vector3 at)
    {
        var root = new SceneObject("Dummy enemy") { Tag = "enemy", Position = at };
        // The box is 0.6 deep, so its near face lies 0.3 in front of the given position.
        // AStrikeReachesTwentyUnits relies on this when it turns a distance to the face into a
        // position.
        root.Add(new BoxCollider { Size = new Vector3(0.6f, 0.8f, 0.6f) });
        var canvas = Ui.WorldCanvas(root, new Vector3(0, 1, 0), new Vector2(100, 10));
        var bar = Ui.Bar(canvas, "Health", UiRect.Fill(), Rgba.Red);
        var script = root.Add(new Enemy_Script { healthbar = bar, health = 100f, maxhealth = 100f });
        // A disabled script keeps its health field, so strikes still lower it from 100 while
        // nothing the enemy does itself can disturb the count.
        script.Enabled = false;
        return script;
    }

    /// <summary>
    /// The limit includes 5 itself: 5 and -40 fail, 5.01 does not. The health bar is checked with
    /// the same values, where 5 of 200 fills 0.025 and -40 is held at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    [InlineData(-40f, true)]
    public void HealthAtFiveOrLessRequestsTheFailedOutcomeOnce(float health, bool fails)
    {
        var (rig, _, screen) = Setup();
        rig.Control.Health = health;
        Arena.Step();
        Assert.Equal(fails, rig.Control.Player_dead);
        Assert.Equal(fails, screen.IsCallPending("Failed"));
        // Waits out the delay of the pending "Failed" call, after which the counter holds 2, the
        // failed screen.
        Arena.StepSeconds(0.6f);
        Assert.Equal(fails ? 2 : 0, screen.Screen_counter);
        // Later frames with the health still spent ask for nothing more (a request would reset the counter).
        Arena.Step(30);
        Assert.Equal(fails ? 2 : 0, screen.Screen_counter);
        Assert.Equal(Math.Clamp(health / 200f, 0f, 1f), rig.Control.Phealthbar.FillAmount, 5);
    }

    /// <summary>
    /// Indices 0 to 2 each have a model. A stored 3 or -1 matches none, and the expected -1 equals
    /// no loop index, so all three models must then be hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void TheStoredCharacterIsTheOnlyModelShown(int stored, int shown)
    {
        Arena.Reset();
        // The choice has to be stored between the reset and the build, because the ant picks its
        // model while starting up. Setup does both in one call and so cannot be used here.
        Progress.SetInt("selectplayer", stored);
        var (rig, _, _) = Arena.Build(() => { Arena.Ground(); return Arena.Player(Vector3.Zero); });
        Arena.Step();
        var models = rig.Control.Spiders_Player;
        Assert.Equal(3, models.Length);
        for (int i = 0; i < models.Length; i++) Assert.Equal(i == shown, models[i].ActiveSelf);
        Assert.Equal(200f, rig.Control.Health);
        // No food is in the scene, so both buttons start hidden.
        Assert.False(rig.Control.Eat_btn.ActiveSelf);
        Assert.False(rig.Control.Pick_Btn.ActiveSelf);
    }

    // Food met by the rays ahead, or right at the head whichever way the ant faces (beside it, walked
    // onto), is at hand: then, and only then, the buttons show and a request eats it; a request with
    // nothing at hand is dropped.
    [Theory]
    [InlineData(0f, 1.5f, false, true)]    // ahead
    [InlineData(0f, 3.6f, false, false)]   // ahead, out of reach
    [InlineData(0f, 2.5f, true, false)]    // ahead, behind a block
    [InlineData(0.55f, 0.3f, false, true)] // beside the head
    [InlineData(-0.55f, 0f, false, true)]  // beside, a little back
    [InlineData(0.9f, 0.9f, false, false)] // well off to the side
    [InlineData(0f, -1.2f, false, false)]  // behind
    public void FoodAtHandShowsTheButtonsAndIsWhatARequestEats(float x, float z, bool blocked, bool atHand)
    {
        var (rig, ui, _) = Setup();
        var c = rig.Control;
        // The block stands at 1.2, between the ant and the food at 2.5, and has to stop the ray
        // although the food is within its reach.
        if (blocked) Arena.Block(new Vector3(0, 0.4f, 1.2f));
        var food = Arena.Food(new Vector3(x, 0.2f, z));
        Arena.Step();
        Assert.Equal(atHand, c.FoodInReach);
        Assert.Equal(atHand, ui.Eat.SceneObject.ActiveSelf);
        Assert.Equal(atHand, ui.PickDrop.SceneObject.ActiveSelf);

        c.Eat_true();
        Arena.Step();
        // The request flag is cleared within the frame in both cases. Can_eat tells whether it
        // became a meal, and the joystick is hidden just when it did.
        Assert.False(c.eat);
        Assert.Equal(atHand, c.Can_eat);
        Assert.Equal(!atHand, ui.Joystick.SceneObject.ActiveSelf);
        if (!atHand)
        {
            // Further frames show that a refused request is dropped and not kept until food turns
            // up.
            Arena.Step(5);
            Assert.False(c.Can_eat);
            return;
        }
        Assert.Same(food, c.Eat_object);
        Assert.Equal(new Vector3(0.1f), c.for_check);
        Assert.False(ui.Eat.SceneObject.ActiveSelf); // no second meal over the first
    }

    /// <summary>
    /// Follows one meal to its end. Movement is blocked for as long as it lasts, both on the screen
    /// stick and on the keys, and is given back once the food object is gone.
    /// </summary>
    [Fact]
    public void EatenFoodShrinksToAQuarterAndDisappearsThenTheJoystickReturns()
    {
        var (rig, ui, _) = Setup();
        var food = Arena.Food(new Vector3(0, 0.2f, 1.5f));
        Arena.Step();
        Assert.True(ui.Eat.SceneObject.ActiveSelf);
        rig.Control.Eat_true();
        Arena.Step();
        // One second in, the food has shrunk but must still exist; the eight seconds after that
        // are enough for it to vanish.
        Arena.StepSeconds(1f);
        Assert.InRange(food.LocalScale.X, 0.1f, 0.3f);
        Assert.False(ui.Joystick.SceneObject.ActiveSelf);
        Assert.False(UiJoystick.DevicesMayMove); // the keys that stand for the stick are held too
        Arena.StepSeconds(8f);
        Assert.False(food.IsLive());
        Assert.False(rig.Control.Can_eat);
        Assert.True(ui.Joystick.SceneObject.ActiveSelf);
        Assert.True(UiJoystick.DevicesMayMove);
        // The ant began with a full 200, so a meal must not lift its health above that.
        Assert.Equal(200f, rig.Control.Health);
    }

    /// <summary>
    /// DevicesMayMove is static and outlives the joystick object. If destroying a hidden stick left
    /// it false, the keys would stay dead in whatever scene came next.
    /// </summary>
    [Fact]
    public void AStickHiddenWhenItGoesAwayNoLongerHoldsTheKeys()
    {
        var (_, ui, _) = Setup();
        ui.Joystick.SceneObject.SetActive(false);
        Assert.False(UiJoystick.DevicesMayMove);
        ui.Joystick.SceneObject.Destroy();
        Assert.True(UiJoystick.DevicesMayMove);
    }

    /// <summary>
    /// The food can vanish for reasons other than the meal. The next frame has to notice this and
    /// end the meal, or the ant would stay without a joystick.
    /// </summary>
    [Fact]
    public void FoodTakenAwayWhileBeingEatenEndsTheMealAndGivesTheJoystickBack()
    {
        var (rig, ui, _) = Setup();
        var food = Arena.Food(new Vector3(0, 0.2f, 1.5f));
        // No frame runs between placing the food and asking, so one step has to find the food and
        // start the meal.
        rig.Control.Eat_true();
        Arena.Step();
        Assert.True(rig.Control.Can_eat);
        food.Destroy();
        Arena.Step();
        Assert.False(rig.Control.Can_eat);
        Assert.True(ui.Joystick.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Carrying is a mode that For_object_pick switches on and off. While it is on, food that comes
    /// within reach is attached without a new request, and Object_picked moves to the latest piece,
    /// the one a drop releases.
    /// </summary>
    [Fact]
    public void PickingWhileCarryingAttachesTheNewFoodAndADropReleasesOnlyThatOne()
    {
        var (rig, ui, _) = Setup();
        var c = rig.Control;
        var first = Arena.Food(new Vector3(0, 0.2f, 1.2f));
        c.For_object_pick();
        Arena.Step();
        Assert.Same(c.Slot, first.Parent);
        Assert.Equal(Vector3.Zero, first.LocalPosition);
        // Carried food leaves the simulation: kinematic and without gravity it stays at the slot,
        // and with its collider off it neither pushes the ant nor blocks its rays.
        Assert.True(first.Get<RigidBody>()!.IsKinematic);
        Assert.False(first.Get<RigidBody>()!.UseGravity);
        Assert.False(first.Get<Collider>()!.Enabled);
        Assert.True(ui.PickDrop.SceneObject.ActiveSelf);

        var second = Arena.Food(new Vector3(0, 0.2f, 1.2f));
        // Only a frame passes here, with no second pick call, yet the new food is taken.
        Arena.Step();
        Assert.Same(c.Slot, second.Parent);
        Assert.Same(second, c.Object_picked);

        c.For_object_pick();
        Arena.Step();
        Assert.Null(second.Parent);
        Assert.True(second.Get<Collider>()!.Enabled);
        Assert.False(second.Get<RigidBody>()!.IsKinematic);
        Assert.Null(c.Object_picked);
        Assert.False(ui.PickDrop.SceneObject.ActiveSelf);
        // The first piece stays in the slot with its collider off, since the drop touches only
        // Object_picked.
        Assert.Same(c.Slot, first.Parent);
        Assert.False(first.Get<Collider>()!.Enabled);
    }

    /// <summary>
    /// Two presses before the next frame cancel each other, so the ant goes on carrying what it
    /// had.
    /// </summary>
    [Fact]
    public void PressingPickTwiceInOneFrameDropsNothing()
    {
        var (rig, _, _) = Setup();
        var food = Arena.Food(new Vector3(0, 0.2f, 1.2f));
        rig.Control.For_object_pick();
        Arena.Step();
        rig.Control.For_object_pick();
        rig.Control.For_object_pick();
        Arena.Step();
        Assert.Same(rig.Control.Slot, food.Parent);
    }

    /// <summary>
    /// Attack stays on until attack_false. Each volley takes 20 health from a single enemy, and the
    /// next has to wait 0.4 seconds.
    /// </summary>
    [Fact]
    public void OnlyTheFirstRayThatMeetsAnEnemyStrikesAndThenOnlyEveryFourTenthsOfASecond()
    {
        var (rig, _, _) = Setup();
        // On the rays turned -16 and +16 degrees, 8 units out; the fan casts -16 before +16.
        var origin = new Vector3(0, 0.22f, 0.3f);
        var left = DummyEnemy(origin + Vector3.Transform(MathX.Forward, MathX.Euler(0, -16, 0)) * 8f);
        var right = DummyEnemy(origin + Vector3.Transform(MathX.Forward, MathX.Euler(0, 16, 0)) * 8f);
        Arena.Step();
        rig.Control.Attack();
        Arena.Step();
        Assert.Equal(80f, left.health);
        // Both enemies are equally far away, so the order of the rays decides which one is hit.
        Assert.Equal(100f, right.health);
        Assert.True(rig.Control.firerate);
        Assert.True(rig.Body.Animator!.GetBool("Attack"));
        // The ant turned to face what it struck, about the vertical only.
        var e = rig.Root.LocalEulerAngles;
        // The heading is taken from the ant's root, not from the ray origin 0.3 ahead of it. The
        // enemy is 2.2 units aside and 8.0 ahead of the root, which gives about -15.4 degrees, or
        // 344.6.
        Assert.InRange(e.Y, 343f, 346f);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);

        // At 0.3 seconds the wait is not over and health stays at 80. The next 0.15 pass the 0.4
        // mark and allow one more strike, down to 60.
        Arena.StepSeconds(0.3f);
        Assert.Equal(80f, left.health);
        Arena.StepSeconds(0.15f);
        Assert.Equal(60f, left.health);

        rig.Control.attack_false();
        // Two more strikes would fit into this second if the attack were still on.
        Arena.StepSeconds(1f);
        Assert.Equal(60f, left.health);
        Assert.False(rig.Body.Animator!.GetBool("Attack"));
    }

    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20.1f, false)]
    public void AStrikeReachesTwentyUnits(float toFace, bool struck)
    {
        var (rig, _, _) = Setup();
        // The first 0.3 is where the ray starts and the last is half the box's depth, so toFace is
        // the true length from the ray origin to the enemy's surface.
        var enemy = DummyEnemy(new Vector3(0, 0.22f, 0.3f + toFace + 0.3f));
        Arena.Step();
        rig.Control.Attack();
        Arena.Step();
        Assert.Equal(struck ? 80f : 100f, enemy.health);
    }

    /// <summary>
    /// A ray straight ahead would miss these targets. At 9 degrees and 2.6 units the box spans 0.11
    /// to 0.71 units off the centre line, so the strike has to find it sideways.
    /// </summary>
    [Theory]
    [InlineData(9f)]
    [InlineData(-21f)]
    public void AFoeCloseByAndOffTheNoseIsStillStruck(float degrees)
    {
        var (rig, _, _) = Setup();
        var enemy = DummyEnemy(new Vector3(0, 0.22f, 0.3f) + Vector3.Transform(MathX.Forward, MathX.Euler(0, degrees, 0)) * 2.6f);
        Arena.Step();
        rig.Control.Attack();
        Arena.Step();
        Assert.Equal(80f, enemy.health);
    }

    /// <summary>
    /// Select_member flips IsWith_Player on every call, whereas Player_follow_btn sets it to true
    /// and leaves it there. With nobody chosen both must return without throwing.
    /// </summary>
    [Fact]
    public void SelectMemberTogglesTheChosenClanMemberFollowBringsItAndBothDoNothingWithoutOne()
    {
        var (rig, _, _) = Setup();
        rig.Control.Select_member(); // nobody chosen
        rig.Control.Player_follow_btn();
        var member = CreatureTemplates.ClanMember(new Vector3(3, 0, 0), rig.Root, following: false);
        rig.Control.which_is_slected = member;
        rig.Control.Select_member();
        Assert.True(member.Get<Team>()!.IsWith_Player);
        rig.Control.Select_member();
        Assert.False(member.Get<Team>()!.IsWith_Player);
        // Follow brings a mate that stays along, and keeps one that follows.
        rig.Control.Player_follow_btn();
        Assert.True(member.Get<Team>()!.IsWith_Player);
        rig.Control.Player_follow_btn();
        Assert.True(member.Get<Team>()!.IsWith_Player);
    }

    /// <summary>
    /// A pressed button acts at once, while a fed key is read in the next frame, so each key change
    /// is followed by a step. Holding J keeps the attack on and releasing it ends it.
    /// </summary>
    [Fact]
    public void TheControlsCallThePlayersOperationsByButtonAndKey()
    {
        var (rig, ui, _) = Setup();
        Assert.True(Ui.Press("Follow"));
        Assert.True(rig.Control.can_folw_plr);
        Input.FeedKey(KeyCode.J, true);
        Arena.Step();
        Assert.True(rig.Control.attack);
        Input.FeedKey(KeyCode.J, false);
        Arena.Step();
        Assert.False(rig.Control.attack);
        // Eat and pick are hidden until food is in front, so their keys do nothing yet.
        Input.FeedKey(KeyCode.E, true);
        Arena.Step();
        Input.FeedKey(KeyCode.E, false);
        Arena.Step();
        Assert.False(rig.Control.eat);
        Assert.Equal("Eat", ui.Eat.SceneObject.Name);
    }

    // ---------------- movement input ----------------

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(0.3f, 0f, 0.3f, 0f, 0f)]
    public void TheJoystickGivesACameraRelativeDirectionOfLengthAtMostOne(float h, float v, float x, float y, float z)
    {
        // Input longer than 1 is scaled down and shorter input is left alone. A full diagonal of
        // length 1.414 becomes 0.7071 on each axis, while a light push of 0.3 stays 0.3.
        var (rig, _, _) = Setup();
        Input.FeedAxis("Horizontal", h);
        Input.FeedAxis("Vertical", v);
        var d = rig.Controller.JoystickDirection();
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
        Assert.Equal(z, d.Z, 4);
    }

    [Fact]
    public void AtRestTheJoystickIsExactlyZeroOnASlopeWhateverTheHeading()
    {
        Arena.Reset();
        var (rig, _, _) = Arena.Build(() =>
        {
            // The ground leans about two axes and the ant starts slightly above it, so it needs
            // the following frames to settle on the slope.
            Arena.Ground().Rotation = MathX.Euler(12, 0, 7);
            return Arena.Player(new Vector3(0, 0.3f, 0));
        });
        Arena.Step(30);
        // Rolled off the slope: the tilt into the ground turns about a right axis that is not level.
        for (int yaw = 0; yaw < 360; yaw += 15)
        {
            rig.Root.Rotation = MathX.Euler(0, yaw, -4);
            // Compares without a tolerance, since even a tiny leftover from the rotations would
            // count as movement and let a resting ant creep or turn.
            Assert.Equal(Vector3.Zero, rig.Controller.JoystickDirection());
        }
    }

    [Fact]
    public void AtRestTheBodyStaysAndItsWalkFlagsClear()
    {
        var (rig, _, _) = Setup();
        Input.FeedAxis("Vertical", 1f);
        Arena.StepSeconds(0.5f);
        Assert.True(rig.Root.Position.Z > 1f);
        Assert.True(rig.Body.Animator!.GetBool("walk"));
        Input.FeedAxis("Vertical", 0f);
        // Shift is held with no direction given, which must not set the running flag.
        Input.FeedKey(KeyCode.LeftShift, true);
        // Twenty frames let the body come to rest; over the next ten its position and rotation
        // must be exactly unchanged.
        Arena.Step(20);
        var p = rig.Root.Position;
        var r = rig.Root.Rotation;
        Arena.Step(10);
        Assert.Equal(p, rig.Root.Position);
        Assert.Equal(r, rig.Root.Rotation);
        Assert.False(rig.Body.Animator.GetBool("walk"));
        Assert.False(rig.Body.Animator.GetBool("runn"));
    }

    [Fact]
    public void ShiftRunsAndSpaceLetsGoOfTheGround()
    {
        var (rig, _, _) = Setup();
        Input.FeedAxis("Vertical", 1f);
        Input.FeedKey(KeyCode.LeftShift, true);
        Arena.StepSeconds(0.5f);
        Assert.True(rig.Body.Animator!.GetBool("runn"));
        // The ground check is off only while Space is down and is back in the first frame after
        // its release.
        Input.FeedKey(KeyCode.Space, true);
        Arena.Step();
        Assert.False(rig.Body.GroundCheck);
        Input.FeedKey(KeyCode.Space, false);
        Arena.Step();
        Assert.True(rig.Body.GroundCheck);
    }

    /// <summary>
    /// Both controllers are switched on inside the build, before any frame runs, so the first step
    /// has to settle on one. Setup would already have run that frame.
    /// </summary>
    [Fact]
    public void TabSwapsModesAndTheSetUpLeavesThePlayerControlledOneOn()
    {
        Arena.Reset();
        var (rig, _, _) = Arena.Build(() =>
        {
            Arena.Ground();
            var p = Arena.Player(Vector3.Zero);
            p.rig.ModeSwitch.spiderNPC.Enabled = true; // both controllers on by the scene's set-up
            p.rig.WanderCamera.Enabled = true;
            return p;
        });
        Arena.Step();
        var m = rig.ModeSwitch;
        Assert.True(m.spiderController.Enabled);
        Assert.False(m.spiderNPC.Enabled);
        Assert.Same(rig.Camera, CameraView.Main);

        Input.FeedKey(KeyCode.Tab, true);
        Arena.Step();
        // The frame after the release must not swap back. The key also has to be up before another
        // press can count.
        Input.FeedKey(KeyCode.Tab, false);
        Arena.Step();
        Assert.False(m.spiderController.Enabled);
        Assert.True(m.spiderNPC.Enabled);
        Assert.Same(rig.WanderCamera, CameraView.Main);

        Input.FeedKey(KeyCode.Tab, true);
        Arena.Step();
        Assert.True(m.spiderController.Enabled);
        Assert.Same(rig.Camera, CameraView.Main);
    }

    /// <summary>
    /// Health is lowered to 50 before the reload. A different player object with 200 health then
    /// proves that the scene was built again and not merely continued.
    /// </summary>
    [Fact]
    public void TheReloadKeyReloadsTheRunningSceneFromScratch()
    {
        Arena.Reset();
        const int index = 57;
        Scenes.Register(index, "Reload test", _ => { Arena.Ground(); Arena.Player(Vector3.Zero); });
        Scenes.LoadNow(index);
        Arena.Step();
        var before = SceneObject.FindWithTag("Player")!;
        before.Get<Player_control>()!.Health = 50f;
        Input.FeedKey(GeneralSettings.ReloadKey, true);
        Arena.Step();
        Input.FeedKey(GeneralSettings.ReloadKey, false);
        Arena.Step();
        var after = SceneObject.FindWithTag("Player")!;
        Assert.NotSame(before, after);
        Assert.Equal(index, Engine.Scene.BuildIndex);
        Assert.Equal(200f, after.Get<Player_control>()!.Health);
        Assert.False(Input.CursorLocked);
    }
}
