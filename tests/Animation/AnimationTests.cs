/*
 * Checks the flag and trigger state machine of Animator and the fades, clip ends and layers of
 * ClipPlayer. Each test resets the static engine, adds the component to a new SceneObject and
 * passes time itself through Engine.Frame in fixed steps, so the expected weights and clip times
 * follow from adding up the steps. The clip tests share the three clips that Player sets up.
 */
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Animation;

public class AnimationTests
{
    [Fact]
    public void FlagsTriggersAndStates()
    {
        Engine.ResetForTests();
        var anim = new SceneObject("a").Add(new Animator());
        Assert.False(anim.GetBool("walk"));
        // The empty source name matches whatever state is current: no transition leads from
        // walking to shooting by name, yet the trigger gets there from walking.
        anim.AddState("idle", isDefault: true)
            .AddTransition("idle", "walking", "walk")
            .AddTransition("walking", "idle", "walk", value: false)
            .AddTransition("", "shooting", "isShooting", isTrigger: true);
        Assert.Equal("idle", anim.State);
        anim.SetBool("walk", true);
        Assert.True(anim.GetBool("walk"));
        Assert.Equal("walking", anim.State);
        anim.SetTrigger("isShooting");
        Assert.Equal("shooting", anim.State);
        Assert.False(anim.IsTriggerSet("isShooting"));   // consumed by the transition
        anim.SetTrigger("isIdle");                        // no transition takes it: it stays set
        Assert.True(anim.IsTriggerSet("isIdle"));
        Assert.Equal("isIdle", anim.LatestTrigger);
        anim.ResetTrigger("isIdle");
        Assert.Null(anim.LatestTrigger);
    }

    static ClipPlayer Player()
    {
        Engine.ResetForTests();
        var p = new SceneObject("wolf").Add(new ClipPlayer());
        p.AddClip("attack", 0.8f, WrapMode.Once).Layer = 111;
        p.AddClip("Walk", 1.2f).Layer = 112;
        p.AddClip("Run", 0.6f).Layer = 113;
        return p;
    }

    [Fact]
    public void CrossFadeBlendsOverItsTimeAndStopsTheOthers()
    {
        var p = Player();
        p.Play("Walk");
        Engine.Frame(0.05f);
        // Walk stops counting as playing at once but stays enabled while it fades out: after 0.05
        // of the 0.1 seconds both clips weigh 0.5.
        p.CrossFade("Run", 0.1f);
        Assert.True(p.IsPlaying("Run"));
        Assert.False(p.IsPlaying("Walk"));
        Engine.Frame(0.05f);
        Assert.Equal(0.5f, p["Run"]!.Weight, 2);
        Assert.Equal(0.5f, p["Walk"]!.Weight, 2);
        // 0.05 + 0.06 goes past the 0.1 seconds, so rounding cannot leave the fade just short of
        // its end.
        Engine.Frame(0.06f);
        Assert.Equal(1f, p["Run"]!.Weight);
        Assert.False(p["Walk"]!.Enabled);
    }

    [Fact]
    public void OnceClipEndsAfterItsLengthLoopingClipWraps()
    {
        var p = Player();
        Assert.Equal(0.8f, p["attack"]!.Length);
        p.CrossFade("attack", 0f);
        // Seven steps reach 0.7 of the 0.8 seconds; the two after them reach 0.9, past the end
        // whatever the rounding.
        for (int i = 0; i < 7; i++) Engine.Frame(0.1f);
        Assert.True(p.IsPlaying("attack"));
        Engine.Frame(0.1f);
        Engine.Frame(0.1f);
        Assert.False(p.IsPlaying("attack"));
        // Fading to it again starts it over.
        p.CrossFade("attack", 0.1f);
        Assert.True(p.IsPlaying("attack"));
        Assert.Equal(0f, p["attack"]!.Time);

        p.Play("Walk", stopAll: true);
        // 15 steps make 1.5 seconds: one whole loop of 1.2 and 0.3 of the next.
        for (int i = 0; i < 15; i++) Engine.Frame(0.1f);
        Assert.True(p.IsPlaying("Walk"));
        Assert.Equal(0.3f, p["Walk"]!.Time, 2);
        p.Stop();
        Assert.False(p.IsPlayingAny);
    }

    [Fact]
    public void PlayOnALayerLeavesOtherLayers()
    {
        var p = Player();
        p.Play("Walk");
        // Without stopAll only the clip's own layer is affected: attack is on 111, Walk on 112.
        p.Play("attack");
        Assert.True(p.IsPlaying("Walk"));
        Assert.True(p.IsPlaying("attack"));
        Assert.False(p.CrossFade("missing"));
    }
}
