using AntColony.Game;
using AntColony.Platform.Core;

namespace AntColony.Bench.Scenarios;

/// <summary>Fingerprints of where the enemies walk: a hash of every enemy's x and z every 30 frames over
/// the fighting crowds of 100 and 1000, the standing crowd of 1000, and levels 7 and 8 played by the
/// autopilot. A change meant to make the simulation only cheaper must leave every hash as it was.</summary>
public sealed class CrowdHashScenario : IScenario
{
    const int CrowdFrames = 900, LevelFrames = 3600, Every = 30;

    public string Name => "crowdhash";

    public IReadOnlyDictionary<string, object> Run()
    {
        var figures = new Dictionary<string, object>();
        using var setup = new GameSetup();
        foreach (int n in new[] { 100, 1000 })
        {
            CrowdScenario.Build(setup, n);
            figures["crowd" + n] = Hash(CrowdFrames);
        }
        CrowdScenario.Build(setup, 1000, fighting: false);
        figures["standing1000"] = Hash(CrowdFrames);
        GameRun.Autopilot = true;
        try
        {
            foreach (int level in new[] { 7, 8 })
            {
                setup.Load(level, seed: 3);
                figures["level" + level] = Hash(LevelFrames);
            }
        }
        finally { GameRun.Autopilot = false; }
        return figures;
    }

    static readonly List<SceneObject> Enemies = new();

    static string Hash(int frames)
    {
        ulong h = 14695981039346656037UL;
        for (int f = 1; f <= frames; f++)
        {
            GameSetup.Frame();
            if (f % Every != 0) continue;
            SceneObject.FindAllWithTag("enemy", Enemies);
            h = Mix(h, (uint)Enemies.Count);
            foreach (var e in Enemies)
            {
                var p = e.Position;
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
            }
            Enemies.Clear();
        }
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++, v >>= 8) h = (h ^ (v & 0xff)) * 1099511628211UL;
        return h;
    }
}
