namespace AntColony.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("not ready yet");
        return 2;
    }
}
