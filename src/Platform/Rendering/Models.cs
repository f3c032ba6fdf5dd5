using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

/// <summary>The named procedural models. <see cref="Attach"/> gives a scene object a model: one child
/// scene object per part (named "head", "thorax", "abdomen", "leg_l1"...), each with a look, so game code
/// can find and pose parts by name (a dead body copies a living one's part poses).</summary>
public static partial class Models
{
    public const string WorkerAnt = "worker_ant", QueenAnt = "queen_ant", GuardAnt = "guard_ant", EnemyAnt = "enemy_ant";
    public const string Predator = "predator", FlyingInsect = "flying_insect", TurretMound = "turret_mound";
    public const string Seed = "seed", Berry = "berry", Leaf = "leaf", Crumb = "crumb";
    public const string Rock = "rock", GrassTuft = "grass_tuft", Twig = "twig", Anthill = "anthill";

    static readonly Dictionary<string, ModelDef> catalogue = new();

    public static IEnumerable<string> Names => catalogue.Keys;

    public static ModelDef? Get(string name) => catalogue.TryGetValue(name, out var m) ? m : null;

    /// <summary>Gives <paramref name="root"/> the model: a root look (the blob shadow) and one child per
    /// part at its rest pose. Body colour defaults to the model's; tint multiplies everything.</summary>
    public static Look Attach(SceneObject root, string model, Rgba? body = null, Rgba? tint = null, float scale = 1f, bool castShadow = true)
    {
        var def = Get(model) ?? throw new ArgumentException($"unknown model '{model}'", nameof(model));
        var rootLook = root.Add(new Look
        {
            Shape = Shape.None,
            Model = model,
            Color = body ?? def.Body,
            Tint = tint ?? Rgba.White,
            CastShadow = castShadow && def.Shadow > 0,
            ShadowSize = def.Shadow * scale,
        });
        foreach (var part in def.Parts)
        {
            var child = new SceneObject(part.Name, root)
            {
                LocalPosition = part.Position * scale,
                LocalEulerAngles = part.Euler,
                LocalScale = new Vector3(scale),
            };
            child.Add(new Look
            {
                Shape = Shape.Model,
                Model = model,
                Part = part.Name,
                Color = body ?? def.Body,
                Tint = tint ?? Rgba.White,
                Gloss = def.Gloss,
            });
        }
        return rootLook;
    }

    /// <summary>Sets the phase of the walk cycle of every part look under the root.</summary>
    public static void SetStridePhase(SceneObject root, float phase)
    {
        var looks = new List<Look>();
        root.GetAllInChildren(looks);
        foreach (var l in looks) l.StridePhase = phase;
    }

    static void Add(ModelDef m) => catalogue[m.Name] = m;

    static Models() => BuildAll();
}
