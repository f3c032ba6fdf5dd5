namespace AntColony.Platform.Core;

/// <summary>Flags for a copy of scene objects' places kept elsewhere (the crowd's grid): an object's
/// flag is set when its world pose may have changed since it was last read, and every such change is
/// counted.</summary>
internal sealed class PlaceWatch
{
    public bool[] Moved = new bool[64];
    public long Changes;

    public void Tell(int index)
    {
        Moved[index] = true;
        Changes++;
    }
}
