using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Navigation;
using Xunit;

namespace AntColony.Tests.Game.Feel;

/// <summary>The player's strike in the real level scene: the aim assist, and what a hit and a hurt show.</summary>
public sealed class StrikeFeelTests
{
    [Theory]
    [InlineData(true, 30f, true)]    // just outside the rays' fan: the strike turns to it
    [InlineData(false, 30f, false)]  // the setting off: the rays alone miss it
    [InlineData(true, 60f, false)]   // outside the assist's cone
    [InlineData(true, 0f, true)]     // straight ahead, as ever
    public void TheStrikeTurnsToAFoeJustOffTheNose(bool assist, float degreesOff, bool struck)
    {
        using var level = new RealLevel(0);
        level.StepSeconds(0.5f);
        GameSettings.Current.AimAssist = assist;
        var me = level.Player.SceneObject;
        // Turned away from the snack the level starts facing, so nothing else is in the way.
        me.Rotation = MathX.AngleAxis(180f, MathX.Up) * me.Rotation;
        var nose = Vector3.Normalize(new Vector3(me.Forward.X, 0, me.Forward.Z));
        var dir = Vector3.Transform(nose, MathX.AngleAxis(degreesOff, MathX.Up));
        SceneObject foe;
        var at = me.Position + dir * 3.5f;
        at.Y = NavGrid.Current.HeightAt(at);
        using (Engine.Scene.BeginBuild()) foe = CreatureTemplates.GroundEnemy(at);
        level.Step();
        foe.Get<Enemy_Script>()!.Enabled = false; // it stands still to be struck
        foe.Get<NavAgent>()!.Enabled = false;
        var foeAt = foe.Position;
        var pivot = level.FollowCamera.CameraTarget!;
        var pivotOffset = pivot.Position - me.Position;

        level.Player.Attack();
        level.Step(3);
        level.Player.attack_false();

        var script = foe.Get<Enemy_Script>()!;
        Assert.Equal(struck ? 80f : 100f, script.health);
        if (!struck) { Assert.Null(foe.Get<HitReaction>()); return; }
        var to = foe.Position - me.Position;
        Assert.True(MathX.Angle(new Vector3(me.Forward.X, 0, me.Forward.Z), new Vector3(to.X, 0, to.Z)) < 3f, "the ant faces its foe");
        // The view does not swing round with the blow (a 30 degree swing would move the pivot 2 units;
        // the body settling back onto the slope moves it a little).
        Assert.True(Vector3.Distance(pivotOffset, pivot.Position - me.Position) < 0.2f, $"the camera's pivot moved by {pivot.Position - me.Position - pivotOffset}");
        var reaction = foe.Get<HitReaction>()!;
        Assert.True(reaction.Flashing);
        Assert.NotNull(Engine.Scene.FindByName("Hit number"));
        level.StepSeconds(0.3f);
        Assert.False(reaction.Flashing);
        var knocked = foe.Position - foeAt;
        Assert.True(Vector3.Dot(knocked, Vector3.Normalize(dir)) > 0.25f, $"knocked back {knocked}");
    }

    /// <summary>Clan mates crowd round the foe the player fights: one standing in the strike's rays
    /// must not take the blow for the foe behind it (in level 5 a helper at the predator's head left
    /// 50 seconds of striking at 2 hits).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void MatesBetweenTheJawsAndTheFoeDoNotShieldIt(int mates)
    {
        using var level = new RealLevel(0);
        level.StepSeconds(0.5f);
        var me = level.Player.SceneObject;
        me.Rotation = MathX.AngleAxis(180f, MathX.Up) * me.Rotation;
        var nose = Vector3.Normalize(new Vector3(me.Forward.X, 0, me.Forward.Z));
        Vector3 Ahead(float d)
        {
            var at = me.Position + nose * d;
            at.Y = NavGrid.Current.HeightAt(at);
            return at;
        }
        SceneObject foe;
        var team = new List<Team>();
        using (Engine.Scene.BeginBuild())
        {
            foe = CreatureTemplates.GroundEnemy(Ahead(3.6f));
            for (int i = 0; i < mates; i++) team.Add(CreatureTemplates.ClanMember(Ahead(1.4f + 1.1f * i)).Get<Team>()!);
        }
        level.Step();
        foe.Get<Enemy_Script>()!.Enabled = false;
        foe.Get<NavAgent>()!.Enabled = false;
        foreach (var t in team) t.Enabled = false;

        level.Player.Attack();
        level.Step(3);
        level.Player.attack_false();

        Assert.Equal(80f, foe.Get<Enemy_Script>()!.health);
        Assert.All(team, t => Assert.Equal(t.Maxhealth, t.Health));
    }

    [Fact]
    public void TheScreenShowsHurtLowHealthCarriedFoodTheClanMatesOrderAndTheWandering()
    {
        using var level = new RealLevel(0);
        level.StepSeconds(0.5f);
        var player = level.Player;
        var signs = Engine.Scene.FindComponent<PlaySignsView>()!;
        Assert.Equal(0, signs.EdgeAlpha);
        Assert.False(signs.LowHealth.ActiveSelf);

        player.Power(30f);
        level.Step();
        Assert.True(signs.EdgeAlpha > 60, "a blow flashes the screen red");
        level.StepSeconds(1f);
        Assert.Equal(0, signs.EdgeAlpha);
        Assert.False(signs.LowHealth.ActiveSelf);

        player.Power(120f); // 50 of 200 left
        level.StepSeconds(1f);
        Assert.True(signs.LowHealth.ActiveInHierarchy);

        Assert.False(signs.Carrying.ActiveSelf);
        var food = new List<SceneObject>();
        Engine.Scene.FindAllWithTag("pick", food);
        player.can_pick = true;
        player.Object_picked = food[0];
        level.Step();
        Assert.True(signs.Carrying.ActiveInHierarchy);
        Assert.Equal("Carrying food (F drops)", signs.CarryingText.Text);
        GameSettings.Current.Keys.Bind(GameAction.PickDrop, KeyCode.G); // the sign names the key bound now
        GameSettings.Changed();
        level.Step();
        Assert.Equal("Carrying food (G drops)", signs.CarryingText.Text);

        Assert.Equal(PlaySignsView.Follows, signs.OrderText.Text);
        player.Select_member();
        level.Step();
        Assert.Equal(PlaySignsView.Stays, signs.OrderText.Text);

        // Tab hands the ant to its own wandering: a sign says so, and how to take over.
        Assert.False(signs.Wander.ActiveSelf);
        foreach (bool wandering in new[] { true, false })
        {
            Input.FeedKey(KeyCode.Tab, true);
            level.Step();
            Input.FeedKey(KeyCode.Tab, false);
            level.Step();
            Assert.Equal(wandering, signs.Wander.ActiveInHierarchy);
        }
        Assert.Equal("Walking by itself: Tab takes over", signs.WanderText.Text);
    }
}
