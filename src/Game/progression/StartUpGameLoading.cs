using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>The start-up loading screen over the menu on its first visit of a run: its bar fills by
/// 0.08 per second of game time, then the menu shows and its background sound starts.</summary>
public sealed class StartUpGameLoading : Behaviour
{
    public UiImage startupLoading = null!;
    public AudioSource bgSound = null!;
    /// <summary>1 once the start-up screen has been shown to the end or a level has started.</summary>
    public static int loadCounter;

    const float FillPerSecond = 0.08f;

    static StartUpGameLoading() => ClassWide.OnReset(() => loadCounter = 0);

    protected override void OnCreate()
    {
        if (loadCounter == 1) DelayingWork();
    }

    protected override void OnPhysicsStep()
    {
        if (loadCounter != 0) return;
        startupLoading.FillAmount += Clock.PhysicsStep * FillPerSecond;
        if (startupLoading.FillAmount >= 1f)
        {
            loadCounter = 1;
            DelayingWork();
        }
    }

    public void DelayingWork()
    {
        Log.Write("menu ready");
        bgSound.Enabled = true;
        SceneObject.SetActive(false);
    }
}
