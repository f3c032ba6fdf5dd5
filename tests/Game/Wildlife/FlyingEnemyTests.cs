/*
 * Checks a flying enemy built by hand, without the templates, so that each distance and speed is
 * known. The player's distance chooses between patrolling, doing nothing, chasing and attacking,
 * and the tests tell these apart by log lines, movement and the canvas. Damage comes either from
 * direct calls to power or from a tagged trigger volume, with its size set by stored strengths.
 * Every test resets the engine, calls Make, then steps frames of a sixtieth of a second.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

public class FlyingEnemyTests
{
    const float Dt = 1f / 60f;
    static readonly Vector3 Start = new(0, 5, 0);

    sealed class Flyer
    {
        public SceneObject Player = null!, Body = null!, Canvas = null!, Way = null!;
        public floating_enemy Enemy = null!;
        public UiImage Bar = null!;
    }

    /// <summary>A flying enemy at (0, 5, 0) facing +Z, the player straight ahead at the given distance,
    /// one way point far behind it.</summary>
    static Flyer Make(float playerDistance, float health = 100f)
    {
        var f = new Flyer();
        f.Player = new SceneObject("player") { Tag = "Player", Position = Start + new Vector3(0, 0, playerDistance) };
        f.Player.Add(new SphereCollider { Radius = 0.5f });
        f.Way = new SceneObject("way") { Position = Start + new Vector3(0, 0, -60) };
        f.Body = new SceneObject("fly") { Position = Start };
        // Being kinematic and without gravity, the body stays at its height and moves only when
        // the enemy's code moves it, so any displacement is the enemy's doing.
        f.Body.Add(new RigidBody { UseGravity = false, IsKinematic = true });
        f.Body.Add(new SphereCollider { Radius = 0.4f });
        f.Canvas = new SceneObject("Canvas", f.Body);
        f.Bar = new SceneObject("bar", f.Canvas).Add(new UiImage { Fill = FillMethod.Horizontal });
        // The point sits 0.6 ahead, just outside the body's own collider of radius 0.4.
        var point = new SceneObject("point", f.Body) { LocalPosition = new Vector3(0, 0, 0.6f) };
        f.Enemy = f.Body.Add(new floating_enemy
        {
            Way_Points = new[] { f.Way },
            speed = 4f,
            orignalspeed = 4f,
            stoping_speed = 1f,
            rotation = 2f,
            healthbar = f.Bar,
            canvas = f.Canvas,
            point = point,
            health = health,
            attack_Enemy_dist = 10f,
        });
        return f;
    }

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }

    [Theory]
    [InlineData(false, 0f, 99f, 30f)]     // absent reads 0: damage 30
    [InlineData(true, 0.5f, 99f, 99f)]    // no exact match: unchanged
    [InlineData(true, 0.62f, 99f, 180f)]  // the steps are uneven
    [InlineData(true, 1f, 99f, 300f)]
    public void StoredStrengthSelectsTheDamageOnlyOnExactMatches(bool stored, float value, float before, float expected)
    {
        Engine.ResetForTests();
        // The absent case depends on the reset having left no stored strength. The value must be
        // stored before the first frame, which is when the damage is chosen.
        if (stored) Progress.SetFloat("Fire_Strength", value);
        // At 25 the enemy leaves the player alone, so nothing but the stored strength is at work.
        var f = Make(25f);
        // The starting 99 matches none of the selected damages, which lets the 0.5 case show that
        // the field was left untouched.
        f.Enemy.Fire_Float = before;
        Frames(1);
        Assert.Equal(expected, f.Enemy.Fire_Float);
        // No electric strength is stored in any case, so it reads 0 and gives 30 whatever the fire
        // strength is.
        Assert.Equal(30f, f.Enemy.Electric_Float);
    }

    [Theory]
    [InlineData(35f, "", true, false)]          // patrols, bar hidden
    [InlineData(30f, "", false, true)]          // 20..30: left alone
    [InlineData(20f, "", false, true)]
    [InlineData(15f, "chase", true, true)]
    [InlineData(10f, "attack", true, true)]     // exactly 10 attacks
    public void WhatItDoesDependsOnThePlayersDistance(float distance, string line, bool moves, bool canvasShown)
    {
        Engine.ResetForTests();
        var f = Make(distance);
        Frames(3);
        // The line is logged once for each frame spent acting, hence three for three frames.
        if (line.Length > 0) Assert.Equal(3, Log.Count(line));
        // A chasing enemy must not log an attack; in the other cases it is the chase line that
        // must be missing.
        Assert.Equal(0, Log.Count(line == "chase" ? "attack" : "chase"));
        Assert.Equal(moves, Vector3.Distance(f.Body.Position, Start) > 0.01f);
        Assert.Equal(canvasShown, f.Canvas.ActiveSelf);
    }

    [Fact]
    public void ABarAtOneFifthZeroesHealthWhileActingAndTheNextHitStopsIt()
    {
        Engine.ResetForTests();
        var f = Make(15f);
        Frames(1);
        // 80 off 100 leaves a fill of 0.2. The next frame sets health to 0 but leaves the bar
        // alone, and the enemy still chases in that frame, making two chase lines.
        f.Enemy.power(80f);
        Assert.Equal(0.2f, f.Bar.FillAmount, 5);
        Frames(1);
        Assert.Equal(0f, f.Enemy.health);
        Assert.Equal(0.2f, f.Bar.FillAmount, 5);
        Assert.Equal(2, Log.Count("chase"));

        // Any further hit, however small, brings the bar to 0 as well, and from then on no more
        // chase lines appear.
        f.Enemy.power(0.01f);
        Assert.Equal(0f, f.Bar.FillAmount);
        Frames(3);
        Assert.Equal(2, Log.Count("chase"));
    }

    [Fact]
    public void AFireVolumeHurtsOncePerEntryHoweverLongItStays()
    {
        Engine.ResetForTests();
        var f = Make(25f);
        Frames(1);
        var fire = new SceneObject("flame") { Tag = "Fire_Attack", Position = Start };
        fire.Add(new BoxCollider { Size = new Vector3(3, 3, 3), IsTrigger = true });
        Frames(30);
        // With no stored strength a fire hit costs 30, so 100 becomes 70 and stays there through
        // thirty frames of contact.
        Assert.Equal(70f, f.Enemy.health);
        Assert.Equal(0.7f, f.Bar.FillAmount, 4);

        // The volume has to leave for a few frames before its return counts as a new entry, which
        // takes health from 70 to 40.
        fire.Position = Start + new Vector3(20, 0, 0);
        Frames(5);
        fire.Position = Start;
        Frames(5);
        Assert.Equal(40f, f.Enemy.health);
    }

    [Fact]
    public void PatrolSlowsNearAWayPointAndRecoversOnceDownToPointSix()
    {
        Engine.ResetForTests();
        // The player is 100 away, beyond the range at which the enemy reacts, so it keeps
        // patrolling.
        var f = Make(-100f);
        f.Way.Position = Start + new Vector3(0, 0, 8);
        Frames(10);
        Assert.True(f.Enemy.speed < 4f, "slows within 10 of the way point");
        Assert.False(f.Enemy.speed_cntrl);

        // The way point is moved far off so that its nearness no longer slows the enemy, and the
        // speed is set straight to the 0.6 at which speed_cntrl turns on. One second must then win
        // back more than 1 unit of speed.
        f.Way.Position = Start + new Vector3(0, 0, 200);
        f.Enemy.speed = 0.6f;
        Frames(1);
        Assert.True(f.Enemy.speed_cntrl);
        float low = f.Enemy.speed;
        Frames(60);
        Assert.True(f.Enemy.speed > low + 1f, "recovers toward its cruising speed");
    }
}
