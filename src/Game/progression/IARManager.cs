/*
 * Shows at most one offline notice at a time, using IsConnected as the gate: 1 lets a notice
 * start, whatever the network state. CallReview_or_Update tests the network itself; offline it
 * closes the gate and starts CallIsConnected, which later hides the notice and reopens it.
 * OpenStoreLink skips that test.
 */
using System.Collections;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Services;

namespace AntColony.Game;

/// <summary>The rate and update buttons: online they open the game's store page, offline they show a
/// short no-connection notice.</summary>
public sealed class IARManager : Behaviour
{
    public SceneObject popUpUpdateScreen = null!;
    public SceneObject uptodateScreen = null!;
    public ClipPlayer checkConnection = null!;
    public float updateVersion;
    public string update = "UpdateString";
    public int IsConnected;

    /// <summary>Name of the notice's clip.</summary>
    public const string NoticeClip = "IsConnected";
    const float NoticeSeconds = 3f;

    /// <summary>
    /// Left at its default of 0, the gate would block the notice on every offline press.
    /// </summary>
    protected override void OnCreate() => IsConnected = 1;

    public void CallReview_or_Update(int isReview)
    {
        if (Network.Reachability != Reachability.None)
        {
            // Hides a notice left from an earlier offline press; IsConnected stays 0 until that
            // routine ends.
            checkConnection.SceneObject.SetActive(false);
            // Online, any value but 1 opens nothing.
            if (isReview == 1) OpenStoreLinkOnly();
        }
        else if (IsConnected == 1)
        {
            // A second offline press during the 3 seconds now neither replays the clip nor starts
            // another routine.
            IsConnected = 0;
            checkConnection.SceneObject.SetActive(true);
            checkConnection.Play(NoticeClip);
            StartRoutine(CallIsConnected());
        }
    }

    public void RemindMeLater()
    {
        popUpUpdateScreen.SetActive(false);
        uptodateScreen.SetActive(false);
    }

    public void OpenStoreLink()
    {
        OpenStoreLinkOnly();
        RemindMeLater();
    }

    static void OpenStoreLinkOnly() => manuscript.OpenSetting(BuildSettings.Current.OwnStorePage);

    public IEnumerator CallIsConnected()
    {
        yield return Wait.Seconds(NoticeSeconds);
        checkConnection.SceneObject.SetActive(false);
        IsConnected = 1;
    }
}
