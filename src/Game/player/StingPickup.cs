using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>An ember (fire) or a spark (lightning) lying on the forest floor. Walking over it arms the
/// player's strike against flying enemies for a while and hardens that strike for good: the stored
/// strength goes one step up the table the flying enemies read. It grows back after a while.</summary>
public sealed class StingPickup : Behaviour
{
    public string Attack = ArmedSting.Fire;
    public float ArmedSeconds = 20f;
    public float RegrowSeconds = 25f;
    /// <summary>The visible part, hidden while it grows back.</summary>
    public SceneObject Shown = null!;

    public string StrengthKey => Attack == ArmedSting.Electric ? "Electric_Strength" : "Fire_Strength";

    float regrowAt = -1f;

    protected override void OnTriggerEnter(Component otherCollider)
    {
        if (regrowAt >= 0f) return;
        var sting = Player_control.Of(otherCollider.SceneObject)?.Get<ArmedSting>();
        if (sting == null) return;
        sting.Arm(Attack, ArmedSeconds);
        Progress.SetFloat(StrengthKey, floating_enemy.NextStrength(Progress.GetFloat(StrengthKey)));
        Log.Write(Attack == ArmedSting.Electric ? "spark taken" : "ember taken");
        regrowAt = Clock.Time + RegrowSeconds;
        Shown.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (regrowAt < 0f || Clock.Time < regrowAt) return;
        regrowAt = -1f;
        Shown.SetActive(true);
    }
}
