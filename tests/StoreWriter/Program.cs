using AntColony.Platform.Storage;

// Usage: AntColony.StoreWriter FOLDER [STEP]. Counts "n" up from what the store holds, saving after every
// step and printing each saved value, until it is killed. It prints "at NAME" at each step of opening
// and writing the store; given STEP, it stops there and waits to be killed.
string? stopAt = args.Length > 1 ? args[1] : null;
ProgressFile.Step = name =>
{
    Console.Out.WriteLine($"at {name}");
    Console.Out.Flush();
    if (name == stopAt) Thread.Sleep(Timeout.Infinite);
};
var store = ProgressStore.Open(args[0]);
ProgressFile.Step = null;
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
