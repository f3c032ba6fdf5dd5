using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;

namespace AntColony.Game;

/// <summary>A colony ant with a legged body of its own that keeps the player company: 3 units or more
/// away it walks the way the player faces (and toward where the player is heading), nearer it only
/// turns with the player. An ant that has got ahead of the player waits for it.</summary>
public sealed class clan : Behaviour
{
    const float FollowFrom = 3f;
    /// <summary>How far ahead of the player (along its facing) the ant may be and still walk on.</summary>
    const float AheadSlack = 1f;

    public LeggedBody? spider;
    public SceneObject? Player;
    public SmoothFollowCamera? smoothCam;
    public bool Can_follow;
    public float Dis_from_player;
    public LeggedBody? player_spider;
    public Vector3 wanderTarget = Vector3.Zero;

    /// <summary>The player's facing laid into this ant's ground plane: length 1, or zero when the
    /// player faces along this ant's up axis.</summary>
    public Vector3 Heading()
    {
        var body = spider!.SceneObject;
        Vector3 n = body.Up, r = body.Right;
        Vector3 h = MathX.NormalizedOrZero(MathX.ProjectOnPlane(Player!.Forward, n));
        float a = MathX.SignedAngle(n, spider.GroundNormal, r);
        return Vector3.Transform(h, MathX.AngleAxis(a, r));
    }

    protected override void OnPhysicsStep()
    {
        if (spider == null || Player == null) return;
        Vector3 h = Heading();
        // Walking the player's way from in front of it only leads away from a player who has stopped.
        if (Can_follow && !AheadOfPlayer())
        {
            spider.Walk(h);
            spider.Turn(Player.Forward);
        }
        spider.Turn(h);
    }

    bool AheadOfPlayer() => Vector3.Dot(Position - Player!.Position, Player.Forward) > AheadSlack;

    protected override void OnFrame()
    {
        if (spider == null || Player == null) return;
        float d = Vector3.Distance(Position, Player.Position);
        if (Can_follow) WalkTowardPredictedPoint(d);
        Dis_from_player = d;
        Can_follow = Dis_from_player >= FollowFrom;
    }

    // Aim where the player will be by the time this ant gets there, so a follower cuts corners
    // instead of trailing behind.
    void WalkTowardPredictedPoint(float d)
    {
        float speeds = spider!.WalkSpeed + (player_spider?.WalkSpeed ?? 0f);
        if (speeds <= 0f) return;
        Vector3 q = Player!.Position + Player.Forward * (d / speeds);
        spider.Walk(q - Position);
    }
}
