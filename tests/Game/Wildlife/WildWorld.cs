/*
 * Supplies the shared scenery and the fixed 60 Hz clock for wildlife tests; callers reset the
 * engine, build, then advance time through Frames or Seconds.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.UI;

namespace AntColony.Tests.Game.Wildlife;

/// <summary>Flat ground and the real player ant (with its on-screen controls), as the level builds them.</summary>
static class WildWorld
{
    public const float Dt = 1f / 60f;

    public static SceneObject Ground()
    {
        // The box is 1 thick, so its centre at -0.5 puts the walking surface at y = 0.
        var g = new SceneObject("Ground") { Position = new Vector3(0, -0.5f, 0) };
        g.Add(new BoxCollider { Size = new Vector3(160, 1, 160) });
        return g;
    }

    public static CreatureTemplates.PlayerRig Player(Vector3 at)
    {
        var rig = CreatureTemplates.Player(at);
        PlayControls.Build(Ui.Canvas("Play canvas"), rig.Control);
        return rig;
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }

    /// <summary>
    /// Rounding keeps a quotient just under a whole number from losing a frame.
    /// </summary>
    public static void Seconds(float s) => Frames((int)MathF.Round(s / Dt));
}
