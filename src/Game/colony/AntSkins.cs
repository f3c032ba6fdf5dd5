using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>The two colourings every playable ant comes in (by "selectplayer" index). The first is the
/// ant's own body colour; the one a player picked in the shop is kept in the progress store under
/// "skin0".."skin2" and worn in the levels.</summary>
public static class AntSkins
{
    public const int PerAnt = 2;

    static readonly (string name, Rgba body)[] second =
    {
        ("Moss", new Rgba(64, 88, 44)),
        ("Ash", new Rgba(128, 122, 114)),
        ("Pearl", new Rgba(232, 224, 204)),
    };

    static readonly string[] keys = { "skin0", "skin1", "skin2" };

    /// <summary>The store key of the skin an ant wears.</summary>
    public static string KeyOf(int ant) => keys[ant];

    /// <summary>The body colours of an ant's skins, in key order (1, 2).</summary>
    public static Rgba[] Bodies(int ant) => new[] { CreatureTemplates.PlayableAnts[ant].body, second[ant].body };

    public static string Name(int ant, int skin) => skin == 0 ? "Classic" : second[ant].name;

    /// <summary>The skin an ant wears now: what the store holds, kept to the skins there are.</summary>
    public static int Worn(int ant) => Math.Clamp(Progress.GetInt(KeyOf(ant)), 0, PerAnt - 1);

    /// <summary>Gives every part of a model the body colour.</summary>
    public static void Wear(SceneObject model, Rgba body)
    {
        var looks = new List<Look>();
        model.GetAllInChildren(looks);
        foreach (var look in looks)
        {
            look.Color = body;
            look.MarkChanged();
        }
    }
}

/// <summary>Puts the skin stored for a playable ant on its model when the model first shows.</summary>
public sealed class WornSkin : Behaviour
{
    public int character;

    protected override void OnCreate() => AntSkins.Wear(SceneObject, AntSkins.Bodies(character)[AntSkins.Worn(character)]);
}
