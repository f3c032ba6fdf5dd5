using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

/// <summary>The looks of a scene that are live right now, kept up to date as looks appear and go, so a
/// renderer reads them without walking every scene object. Version changes whenever the set changes.</summary>
public sealed class SceneLooks : SceneService
{
    readonly List<Look> looks = new();
    readonly List<TerrainLook> terrains = new();

    public IReadOnlyList<Look> Looks => looks;
    public IReadOnlyList<TerrainLook> Terrains => terrains;
    public int Version { get; private set; }

    readonly List<Look> parked = new();

    /// <summary>Every look of a copy parked out of play (Template.Reserve), in the order they were
    /// parked, whether it has come into play since or not: a renderer can make ahead what it will need
    /// to draw them.</summary>
    public IReadOnlyList<Look> Parked => parked;

    internal void AddParked(Look l) => parked.Add(l);

    public static SceneLooks Of(Scene scene) => scene.Service<SceneLooks>();

    internal void Add(Look l)
    {
        l.ListIndex = looks.Count;
        looks.Add(l);
        Version++;
    }

    internal void Remove(Look l)
    {
        int i = l.ListIndex;
        if (i < 0 || i >= looks.Count || looks[i] != l) return;
        var last = looks[^1];
        looks[i] = last;
        last.ListIndex = i;
        looks.RemoveAt(looks.Count - 1);
        l.ListIndex = -1;
        Version++;
    }

    internal void Add(TerrainLook t) { terrains.Add(t); Version++; }
    internal void Remove(TerrainLook t) { if (terrains.Remove(t)) Version++; }
}
