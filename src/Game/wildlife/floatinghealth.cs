using AntColony.Platform.Core;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>A health display floating over a creature: it always faces the main camera and shows
/// only while the player is within 8 units.</summary>
public sealed class floatinghealth : Behaviour
{
    const float ShowWithin = 8f;

    public float health;
    public float maxHealth;
    public UiImage? healthBar;
    public SceneObject? Player;
    public SceneObject? player_clan_member;
    public SceneObject? LifeEnemy;
    public SceneObject? cameraa;

    protected override void OnCreate()
    {
        cameraa = SceneObject.FindWithTag(Tags.MainCamera);
        LifeEnemy = SceneObject.FindChild("Canvas");
        maxHealth = health;
    }

    protected override void OnFrame()
    {
        Player = SceneObject.FindWithTag("Player");
        if (LifeEnemy == null) return;
        if (cameraa.IsLive()) LifeEnemy.LookAt(cameraa!.Position);
        bool near = Player != null && System.Numerics.Vector3.Distance(Position, Player.Position) < ShowWithin;
        LifeEnemy.SetActive(near);
    }

    public void Hit(float damage)
    {
        health -= damage;
        if (healthBar != null) healthBar.FillAmount = health / maxHealth;
    }
}
