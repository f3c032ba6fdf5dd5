using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Navigation;

namespace AntColony.Game;

/// <summary>A move order for a colony ant with a navigation agent: while the order is active
/// (attack_controll 1) the ant walks to the ordered point until the selected ant is within 5 units of it.</summary>
public sealed class player_member : Behaviour
{
    const float ArrivedWithin = 5f;

    public SceneObject? this_selected_player;
    public SceneObject? pointt;
    public int attack_controll;
    public NavAgent? agent;
    public Vector3 go_point;
    public float dist;
    public bool check;
    /// <summary>Designer value; nothing reads it.</summary>
    public LeggedBody? spider;

    protected override void OnCreate() => agent = Get<NavAgent>();

    public void enemy_point(SceneObject target) => pointt = target;

    public void this_player(SceneObject target) => this_selected_player = target;

    protected override void OnFrame()
    {
        if (attack_controll != 1 || pointt == null || this_selected_player == null) return;
        dist = Vector3.Distance(pointt.Position, this_selected_player.Position);
        if (dist > ArrivedWithin)
        {
            Log.Write("going");
            agent?.SetDestination(pointt.Position);
        }
        else
        {
            attack_controll = 0;
            this_selected_player = null;
        }
    }
}
