using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>A health display floating over a creature: it always faces the camera that draws the frame
/// (the one found at creation until a camera draws) and shows only while the player is within 8 units.
/// Struck down to nothing, the creature falls: everything it does stops, it keels over and is gone a
/// few seconds later.</summary>
public sealed class floatinghealth : Behaviour
{
    const float ShowWithin = 8f, GoneAfter = 4f;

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

    public bool Felled { get; private set; }

    protected override void OnFrame()
    {
        if (Felled) return;
        if (health <= 0f && maxHealth > 0f) { Fell(); return; }
        Player = SceneObject.FindWithTag("Player");
        if (LifeEnemy == null) return;
        // Tab's second camera, an opening shot: whichever draws now is the one to face.
        if (CameraView.Main is { } drawing) cameraa = drawing.SceneObject;
        if (cameraa.IsLive()) LifeEnemy.LookAt(cameraa!.Position);
        bool near = Player != null && System.Numerics.Vector3.Distance(Position, Player.Position) < ShowWithin;
        LifeEnemy.SetActive(near);
    }

    void Fell()
    {
        Felled = true;
        var acting = new List<Behaviour>();
        SceneObject.GetAllInChildren(acting);
        foreach (var b in acting) if (b != this) b.Enabled = false;
        LifeEnemy?.SetActive(false);
        var e = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, 75f);
        Log.Write("felled");
        SceneObject.Destroy(GoneAfter);
    }

    public void Hit(float damage)
    {
        health -= damage;
        if (healthBar != null) healthBar.FillAmount = health / maxHealth;
    }
}
