using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace AntColony.Bench;

/// <summary>A benchmark scenario: a class in Scenarios/ with a parameterless constructor. Run returns its
/// figures (numbers, strings, flags), printed as one JSON line.</summary>
public interface IScenario
{
    string Name { get; }
    IReadOnlyDictionary<string, object> Run();
}

public static class Program
{
    /// <summary>Usage: bench [scenario...]; with no names every scenario runs, in name order.</summary>
    public static int Main(string[] args)
    {
        var all = Discover();
        var chosen = new List<IScenario>();
        foreach (var name in args)
        {
            var s = all.Find(x => x.Name == name);
            if (s == null)
            {
                Console.Error.WriteLine($"error: no scenario '{name}' (there are: {string.Join(", ", all.Select(x => x.Name))})");
                return 2;
            }
            chosen.Add(s);
        }
        if (chosen.Count == 0) chosen = all;
        foreach (var s in chosen)
        {
            var figures = new Dictionary<string, object> { ["scenario"] = s.Name };
            foreach (var (k, v) in s.Run()) figures[k] = v;
            Console.Out.WriteLine(JsonSerializer.Serialize(figures));
        }
        return 0;
    }

    static List<IScenario> Discover()
    {
        var list = new List<IScenario>();
        foreach (var t in Assembly.GetExecutingAssembly().GetTypes())
            if (typeof(IScenario).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
                list.Add((IScenario)Activator.CreateInstance(t)!);
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }
}

/// <summary>Small measuring helpers shared by the scenarios.</summary>
public static class Measure
{
    /// <summary>Median over rounds of the microseconds one call of the step takes, each round running
    /// the step count times.</summary>
    public static double MedianMicros(Action step, int rounds, int count)
    {
        var samples = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++) step();
            samples[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / count;
        }
        return Median(samples);
    }

    /// <summary>The middle value (the upper one of an even count); the samples are left in their order.</summary>
    public static double Median(IEnumerable<double> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>Bytes this thread allocates per call of the step, over count calls.</summary>
    public static double BytesPerCall(Action step, int count)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) step();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / count;
    }

    public static double Round(double v, int digits = 2) => Math.Round(v, digits);
}
