/*
 * Checks the objective marker by moving objects of the real level, stepping RealLevel and reading
 * back the marker's target, rectangle and distance text. The first test stages one situation per
 * row. The others use level 1, where the objective is the queen, so putting her on a camera ray
 * puts the target at a chosen screen point. A frame has to be stepped after each move before the
 * marker is read. Hud and AssertOffTheHud decide which panels count and compare rectangles in
 * screen pixels, with y growing downward.
 */
using System.Globalization;
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Feel;

/// <summary>The objective marker of the real level scene, stage by stage of every level: on what the
/// objective needs next, and never over the heads-up display.</summary>
public sealed class MarkerFeelTests
{
    /// <summary>
    /// Situations the switch in PointsAtWhatTheObjectiveNeedsNext can stage. A value without a case
    /// of its own falls to the default branch and is staged as QueenAlone.
    /// </summary>
    public enum Stage
    {
        FoodToEat, Queen, EscortFar, EscortBeside, FoodToCarry, CarriedToQueen, NearestEnemy, LastEnemy,
        CaptiveFar, CaptivesGuards, FreedToQueen, AttackerNearQueen, QueenAlone,
    }

    /// <summary>
    /// Each row names a level and a situation; the switch arranges the scene and says what should
    /// be marked. FoodToEat, Queen, EscortFar, FoodToCarry, NearestEnemy, CaptiveFar and
    /// AttackerNearQueen leave the scene as the level starts it.
    /// </summary>
    [Theory]
    [InlineData(0, Stage.FoodToEat)]
    [InlineData(1, Stage.Queen)]
    [InlineData(2, Stage.EscortFar)]
    [InlineData(2, Stage.EscortBeside)]
    [InlineData(3, Stage.FoodToCarry)]
    [InlineData(3, Stage.CarriedToQueen)]
    [InlineData(4, Stage.NearestEnemy)]
    [InlineData(4, Stage.LastEnemy)]
    [InlineData(5, Stage.CaptiveFar)]
    [InlineData(5, Stage.CaptivesGuards)]
    [InlineData(5, Stage.FreedToQueen)]
    [InlineData(6, Stage.CaptiveFar)]
    [InlineData(6, Stage.CaptivesGuards)]
    [InlineData(6, Stage.FreedToQueen)]
    [InlineData(7, Stage.AttackerNearQueen)]
    [InlineData(7, Stage.QueenAlone)]
    [InlineData(8, Stage.AttackerNearQueen)]
    public void PointsAtWhatTheObjectiveNeedsNext(int lvl, Stage stage)
    {
        using var level = new RealLevel(lvl);
        level.Step(2);
        var l = level.Levels;
        var player = level.Player.SceneObject;
        var enemies = new List<SceneObject>();
        Engine.Scene.FindAllWithTag("enemy", enemies);
        // Levels 5 and 6 hold their captive in different fields; the other levels also get a value
        // here, but only the captive stages read it.
        var captive = lvl == 5 ? l.Clan_member : l.Clan_1;
        // Kept as a function because creatures may move in the frames stepped after the switch:
        // the nearest one is worked out from the final positions, not the staged ones.
        Func<SceneObject> expected;
        switch (stage)
        {
            case Stage.FoodToEat or Stage.FoodToCarry:
                expected = () => Nearest("pick", player.Position);
                break;
            case Stage.Queen or Stage.EscortFar:
                expected = () => l.Queen;
                break;
            case Stage.EscortBeside:
                // Standing 2 units from the queen turns the escort's target from her to Clr_Pos;
                // EscortFar is the same level without this move.
                player.Position = l.Queen.Position + new Vector3(2, 0, 0);
                expected = () => l.Clr_Pos;
                break;
            case Stage.CarriedToQueen:
                // The carrying state is set directly, without playing the pick-up, so both the
                // flag and the object have to be given.
                level.Player.can_pick = true;
                level.Player.Object_picked = Nearest("pick", player.Position);
                expected = () => l.Queen;
                break;
            case Stage.NearestEnemy:
                expected = () => Nearest("enemy", player.Position);
                break;
            case Stage.LastEnemy:
                // The last raider has wandered far from the camp.
                for (int i = 1; i < enemies.Count; i++) enemies[i].SetActive(false);
                // The offset (40, 0, -30) is exactly 50 units from the player.
                enemies[0].Position = player.Position + new Vector3(40, 0, -30);
                expected = () => enemies[0];
                break;
            case Stage.CaptiveFar:
                expected = () => captive;
                break;
            case Stage.CaptivesGuards:
                // With the player 3 units from the captive, the target becomes a guard, and the
                // nearest is measured from the captive, not from the player.
                player.Position = captive.Position + new Vector3(3, 0, 0);
                expected = () => Nearest("enemy", captive.Position);
                break;
            case Stage.FreedToQueen:
                foreach (var e in enemies) e.SetActive(false);
                expected = () => l.Queen;
                break;
            case Stage.AttackerNearQueen:
                // Measured from the queen: an enemy closer to the player must not win.
                expected = () => Nearest("enemy", l.Queen.Position);
                break;
            default: // QueenAlone
                foreach (var e in enemies) e.SetActive(false);
                // The tag is searched again after the first sweep, so any enemy this second search
                // returns is switched off too before the marker chooses.
                Engine.Scene.FindAllWithTag("enemy", enemies);
                foreach (var e in enemies) e.SetActive(false);
                expected = () => l.Queen;
                break;
        }
        level.Step(2);
        var marked = expected();
        Assert.Same(marked, l.MarkerTarget(lvl));
        Assert.True(l.Obj.SceneObject.ActiveInHierarchy, "the marker is hidden");
        // The text is the whole distance from the player. MathF.Round takes halves to the even
        // number, so 12.5 reads 12 and 13.5 reads 14.
        Assert.Equal(MathF.Round(Vector3.Distance(player.Position, marked.Position)).ToString("0", CultureInfo.InvariantCulture), l.Meter.Text);
        AssertOffTheHud(l);
    }

    [Fact]
    public void NeverCoversTheHeadsUpDisplay()
    {
        using var level = new RealLevel(1);
        level.Step(2);
        var l = level.Levels;
        var cam = level.Camera;
        // Put the queen where she shows right behind each part of the display in turn.
        foreach (var hud in Hud(l))
        {
            if (!hud.ActiveInHierarchy) continue;
            // The ray goes through the middle of the panel and the queen is set 12 units along it,
            // so a marker drawn straight over her would cover the panel.
            var r = hud.Get<UiRect>()!.ScreenRect;
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            l.Queen.Position = origin + dir * 12f;
            level.Step();
            // Makes sure she is in front of the camera, as otherwise this would test the edge
            // behaviour instead.
            Assert.True(cam.WorldToScreen(l.Queen.Position).Z > 0);
            AssertOffTheHud(l);
        }
    }

    // Where the queen is seen from the camera, as a screen point (off the screen: in that direction);
    // behind: the same, behind the camera. The ant walks by itself, so its sign shows too.
    [Theory]
    [InlineData(-900f, -700f, false)]
    [InlineData(640f, -700f, false)]
    [InlineData(2200f, -700f, false)]
    [InlineData(-900f, 360f, false)]
    [InlineData(2200f, 360f, false)]
    [InlineData(-900f, 1400f, false)]
    [InlineData(2200f, 1400f, false)]
    [InlineData(300f, 360f, true)]
    [InlineData(980f, 360f, true)]
    [InlineData(300f, -700f, true)]
    [InlineData(980f, 1400f, true)]
    [InlineData(980f, -700f, true)]
    [InlineData(300f, 1400f, true)]
    public void AtTheScreensEdgeItPointsOutTowardTheTargetAndStaysOffTheHud(float sx, float sy, bool behind)
    {
        using var level = new RealLevel(1);
        level.Step(2);
        Input.FeedKey(KeyCode.Tab, true); // skips the opening shot, then the ant walks by itself
        level.Step();
        Input.FeedKey(KeyCode.Tab, false);
        level.Step();
        var l = level.Levels;
        Assert.True(Engine.Scene.FindByName("Wander sign")!.ActiveInHierarchy);
        var cam = level.Camera;
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(sx, sy));
        // A negative distance puts her on the same line but behind the camera.
        l.Queen.Position = origin + dir * (behind ? -30f : 30f);
        level.Step();

        AssertOffTheHud(l);
        var m = l.Obj.ScreenRect;
        var pointer = l.Pointer;
        Assert.True(pointer.SceneObject.ActiveInHierarchy, "no pointer at the edge");
        var q = pointer.ScreenRect;
        // The whole pointer has to fit in the 1280 by 720 screen, not just its centre.
        Assert.True(q.X >= 0 && q.Y >= 0 && q.X + q.Width <= 1280 && q.Y + q.Height <= 720, $"the pointer {q} is off the screen");
        // Behind the camera a point projects mirrored: the way to turn is to the other side.
        var toward = Vector2.Normalize(behind ? new Vector2(640 - sx, 0) : new Vector2(sx - 640, sy - 360));
        // The pointer's direction is read from its offset to the marker. A dot product above 0.7
        // allows about 45 degrees of error. Behind the camera only left or right is judged: sx =
        // 300 gives (340, 0), so the pointer must lie to the right.
        var shown = Vector2.Normalize(q.Center - m.Center);
        Assert.True(Vector2.Dot(toward, shown) > 0.7f, $"the pointer points {shown}, the target lies toward {toward}");
    }

    [Fact]
    public void OverATargetInViewItShowsNoPointer()
    {
        using var level = new RealLevel(1);
        level.SkipOpeningShot();
        var (origin, dir) = level.Camera.ScreenPointToRay(new Vector2(700, 300));
        level.Levels.Queen.Position = origin + dir * 12f;
        level.Step();
        Assert.False(level.Levels.Pointer.SceneObject.ActiveInHierarchy);
        var at = level.Levels.Obj.ScreenRect.Center;
        // In open view the marker's centre sits on the point where the target is seen, within 2
        // pixels.
        Assert.True(Vector2.Distance(at, new Vector2(700, 300)) < 2f, $"the marker at {at}");
    }

    [Fact]
    public void KeepsOffThePromptRowButNotOffTheHiddenTouchControls()
    {
        using var level = new RealLevel(1);
        level.Step(2);
        // A key makes the prompt row replace the touch controls, which stay live but are not drawn.
        Input.FeedKey(KeyCode.F12, true);
        level.Step();
        Input.FeedKey(KeyCode.F12, false);
        level.Step();
        var l = level.Levels;
        // Single fails the test if the list lacks the name or holds it twice, so renaming either
        // object breaks this lookup.
        var row = l.MarkerKeepsOff.Single(o => o.Name == "Prompt row");
        var stick = l.MarkerKeepsOff.Single(o => o.Name == "Joystick").Get<UiRect>()!;
        Assert.True(row.ActiveInHierarchy);
        Assert.True(stick.Hidden);
        // The queen shows on the row, in the column of the hidden joystick.
        var r = row.Get<UiRect>()!.ScreenRect;
        var s = stick.ScreenRect;
        // The column comes from the joystick and the height from the prompt row, so the marker
        // must leave the row while still being free to use the joystick's area.
        var (origin, dir) = level.Camera.ScreenPointToRay(new Vector2(s.X + s.Width / 2, r.Y + r.Height / 2));
        l.Queen.Position = origin + dir * 12f;
        level.Step();
        AssertOffTheHud(l);
        var m = l.Obj.ScreenRect;
        // The marker's lower edge must reach below the joystick's top; a marker pushed clear above
        // the joystick would end at or before s.Y.
        Assert.True(m.Y + m.Height > s.Y, $"the marker {m} was pushed off the hidden joystick {s}");
    }

    /// <summary>What the marker keeps off, and the drawn panels by name: the list once held the health
    /// bar without its panel, and the marker sat on the heart.</summary>
    static IEnumerable<SceneObject> Hud(AntColony.Game.Levels l) =>
        l.MarkerKeepsOff.Append(Engine.Scene.FindByName("Health panel")!);

    /// <summary>
    /// Fails if the marker covers a panel that is in use. Inactive and hidden panels are skipped,
    /// as they take no room on the screen.
    /// </summary>
    static void AssertOffTheHud(AntColony.Game.Levels l)
    {
        var m = l.Obj.ScreenRect;
        foreach (var hud in Hud(l))
        {
            if (!hud.ActiveInHierarchy || hud.Get<UiRect>()!.Hidden) continue;
            var r = hud.Get<UiRect>()!.ScreenRect;
            // Up to half a pixel of overlap is forgiven on each axis: a marker ending at x = 100.4
            // beside a panel starting at 100 passes.
            bool overlap = m.X < r.X + r.Width - 0.5f && r.X < m.X + m.Width - 0.5f && m.Y < r.Y + r.Height - 0.5f && r.Y < m.Y + m.Height - 0.5f;
            Assert.False(overlap, $"the marker {m} covers {hud.Name} {r}");
        }
    }

    /// <summary>
    /// Scans for the closest object by full 3D distance, height included; on a tie the first one
    /// found stays. With no object of that tag the test fails here, before all[0] is read.
    /// </summary>
    static SceneObject Nearest(string tag, Vector3 around)
    {
        var all = new List<SceneObject>();
        Engine.Scene.FindAllWithTag(tag, all);
        Assert.NotEmpty(all);
        SceneObject best = all[0];
        foreach (var o in all) if (Vector3.Distance(o.Position, around) < Vector3.Distance(best.Position, around)) best = o;
        return best;
    }
}
