/*
 * Runs the real level scene headless to measure how bodies behave when crowded and after death.
 * The first test rings a goal with walkers, sends them inward for twelve simulated seconds, times
 * how long each pair overlaps, then lays out their health bars for a fixed camera. The second
 * kills one enemy and follows its body until it is gone. Both advance time only by stepping
 * RealLevel, so the durations are simulated seconds.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Feel;

/// <summary>Creatures of the real level scene that walk the grid give way to each other.</summary>
public sealed class CrowdFeelTests
{
    [Theory]
    [InlineData(20, false)]   // twenty ants sent to one point
    [InlineData(12, true)]    // a dozen raiders closing on the player, who stands in the middle
    public void NoTwoBodiesStayOnTopOfEachOther(int count, bool atThePlayer)
    {
        using var level = new RealLevel(0);
        level.Step();
        var player = level.Player.SceneObject;
        // The raiders close on the player's own position; the clan ants gather 8 units along Z
        // from the player, who still counts as a body there.
        var goal = atThePlayer ? player.Position : player.Position + new Vector3(0, 0, 8);
        var agents = new List<NavAgent>();
        using (Engine.Scene.BeginBuild())
        {
            for (int i = 0; i < count; i++)
            {
                float a = i * MathF.Tau / count;
                // The start radius cycles through 9, 10 and 11 as i % 3 does, so ring neighbours
                // set out at different distances; ant 4 starts at radius 10.
                var at = goal + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (9f + i % 3);
                var ant = atThePlayer ? CreatureTemplates.GroundEnemy(at) : CreatureTemplates.ClanMember(at);
                var agent = ant.Get<NavAgent>()!;
                agent.Enabled = true;
                agents.Add(agent);
            }
        }
        level.Step();
        // Plain walkers: the behaviours that would pick their own way (or strike) are switched off.
        foreach (var agent in agents)
        {
            // The two templates need not carry the same behaviours, so each one is looked up and
            // skipped when absent.
            var enemy = agent.SceneObject.Get<Enemy_Script>();
            if (enemy != null) enemy.Enabled = false;
            var team = agent.SceneObject.Get<Team>();
            if (team != null) team.Enabled = false;
            agent.SetDestination(goal);
        }

        var bodies = new List<ICrowdBody>(agents);
        bodies.Add(player.Get<CrowdBody>()!);
        // Seconds of unbroken overlap per pair; only cells with j > i are used. A pair that
        // separates drops back to zero, so brief repeated touches do not add up.
        var overlapFor = new float[bodies.Count, bodies.Count];
        float worst = 0f;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            level.Step();
            for (int i = 0; i < bodies.Count; i++)
                for (int j = i + 1; j < bodies.Count; j++)
                {
                    var d = bodies[i].Body.Position - bodies[j].Body.Position;
                    // Height is ignored, and 0.02 of contact is forgiven: two radii of 0.5 count
                    // as overlapping only below 0.98 apart.
                    bool overlap = new Vector2(d.X, d.Z).Length() < bodies[i].CrowdRadius + bodies[j].CrowdRadius - 0.02f;
                    overlapFor[i, j] = overlap ? overlapFor[i, j] + RealLevel.Frame : 0f;
                    worst = MathF.Max(worst, overlapFor[i, j]);
                }
        }
        // Half a second is about 30 consecutive frames, which leaves walkers time to push apart
        // after they meet.
        Assert.True(worst <= 0.5f, $"two bodies overlapped for {worst:0.00} s");
        // They gathered round the point rather than staying where they started.
        foreach (var agent in agents)
            Assert.True(Vector3.Distance(agent.SceneObject.Position, goal) < 5f, $"{agent.SceneObject.Name} ended {Vector3.Distance(agent.SceneObject.Position, goal):0.0} away");

        // Their health bars, crowded as they are, do not cover each other.
        foreach (var agent in agents) agent.SceneObject.FindChild("Canvas")!.SetActive(true); // raiders show theirs in a fight
        // No frame is stepped between posing the camera here and placing the bars, so the follow
        // camera cannot move the view away.
        var eye = goal + new Vector3(0, 4, -7);
        level.Camera.SceneObject.SetPose(eye, MathX.LookRotation(goal - eye));
        var bars = new List<WorldCanvasLayout.Placed>();
        WorldCanvasLayout.Place(level.Camera, Canvas.Live, bars);
        // Without this count the pair loop below would pass on an empty list.
        Assert.True(bars.Count >= count, $"only {bars.Count} bars in view");
        for (int i = 0; i < bars.Count; i++)
            for (int j = i + 1; j < bars.Count; j++)
            {
                // Two bars cover each other only when their centres are closer than the summed
                // half sizes on both axes; being close on one axis alone is fine.
                var gap = bars[i].HalfSize + bars[j].HalfSize;
                var d = bars[i].Centre - bars[j].Centre;
                Assert.False(MathF.Abs(d.X) < gap.X - 0.01f && MathF.Abs(d.Y) < gap.Y - 0.01f, $"bars {i} and {j} overlap");
            }
    }

    [Fact]
    public void DeadBodiesAreNotSolidAndSinkAwayBeforeTheyGo()
    {
        using var level = new RealLevel(0);
        level.Step();
        var at = level.Player.SceneObject.Position + new Vector3(3, 0, 0);
        SceneObject enemy;
        using (Engine.Scene.BeginBuild()) enemy = CreatureTemplates.GroundEnemy(at);
        level.Step();
        enemy.Get<DamageManager>()!.Dead(0);
        var body = Engine.Scene.FindByName("Dead enemy");
        Assert.NotNull(body);
        var colliders = new List<AntColony.Platform.Physics.Collider>();
        body!.GetAllInChildren(colliders);
        // No frame has run since the blow, so the body must be free of colliders at once, not
        // after a delay.
        Assert.Empty(colliders);

        level.StepSeconds(1f);
        // The resting height is taken about 1 s after death. It must still hold at 2.5 s, be more
        // than 0.4 lower by 3.9 s, and the body must be gone by 4.2 s.
        float lying = body.Position.Y;
        level.StepSeconds(1.5f);
        Assert.Equal(lying, body.Position.Y, 3);
        level.StepSeconds(1.4f);
        Assert.True(lying - body.Position.Y > 0.4f, $"sank only {lying - body.Position.Y:0.00}");
        level.StepSeconds(0.3f);
        Assert.False(body.IsLive());
    }
}
