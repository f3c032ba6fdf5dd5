namespace AntColony.Platform.Core;

/// <summary>Flags for a copy of scene objects' places kept elsewhere (the crowd's grid): an object's
/// flag is set when its world pose may have changed since it was last read, the objects so flagged are
/// listed in that order, and every such change is counted.</summary>
internal sealed class PlaceWatch
{
    public bool[] Moved = new bool[64];
    public int[] Listed = new int[64];
    public int ListedCount;
    public long Changes;

    public void Tell(int index)
    {
        Changes++;
        if (Moved[index]) return;
        Moved[index] = true;
        Listed[ListedCount++] = index;
    }
}
