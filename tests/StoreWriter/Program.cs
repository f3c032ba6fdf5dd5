using AntColony.Platform.Storage;

// Usage: AntColony.StoreWriter FOLDER. Counts "n" up from what the store holds, saving after every
// step and printing each saved value, until it is killed.
var store = ProgressStore.Open(args[0]);
int n = store.GetInt("n");
Console.Out.WriteLine($"start {n}");
while (true)
{
    n++;
    store.SetInt("n", n);
    store.SetFloat("half", n * 0.5f);
    // A changing set of keys makes the file grow and shrink, so a torn write would show.
    store.SetInt("k" + (n % 37), n);
    if (!store.SaveIfChanged()) return 1;
    Console.Out.WriteLine($"saved {n}");
    Console.Out.Flush();
}
