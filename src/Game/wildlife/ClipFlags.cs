using AntColony.Platform.Animation;
using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Mirrors which of a clip player's clips play into flags of an animator on the same object,
/// so a clip-animated creature moves its legs and jaws like the flag-driven ones.</summary>
public sealed class ClipFlags : Behaviour
{
    public string WalkClip = "", RunClip = "", AttackClip = "";

    ClipPlayer? clips;
    Animator? flags;

    protected override void OnStart()
    {
        clips = Get<ClipPlayer>();
        flags = Get<Animator>();
    }

    protected override void OnLateFrame()
    {
        if (clips == null || flags == null) return;
        flags.SetBool("Walk", clips.IsPlaying(WalkClip));
        flags.SetBool("runn", clips.IsPlaying(RunClip));
        flags.SetBool("Attack", clips.IsPlaying(AttackClip));
    }
}
