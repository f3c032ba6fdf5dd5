using AntColony.Platform.Core;

namespace AntColony.Bench.Scenarios;

/// <summary>Searches by tag in a scene with 100 and in one with 10,000 objects of other tags: the tag
/// index keeps the cost flat. A scan of every object is shown beside it for scale.</summary>
public sealed class TagsScenario : IScenario
{
    const int Wanted = 10, Rounds = 9, Calls = 20_000;

    public string Name => "tags";

    public IReadOnlyDictionary<string, object> Run()
    {
        Engine.ResetForTests();
        var few = Build(100);
        var many = Build(10_000);
        var results = new List<SceneObject>(Wanted);

        var find = new Pair(s => { for (int i = 0; i < Calls; i++) s.FindWithTag("enemy"); });
        var all = new Pair(s => { for (int i = 0; i < Calls; i++) s.FindAllWithTag("enemy", results); });
        var count = new Pair(s => { for (int i = 0; i < Calls; i++) s.CountWithTag("enemy"); });
        for (int r = 0; r < Rounds + 1; r++)
        {
            // Round 0 warms up; the order alternates so neither scene always runs second.
            bool fewFirst = r % 2 == 0;
            find.Sample(r, few, many, fewFirst);
            all.Sample(r, few, many, fewFirst);
            count.Sample(r, few, many, fewFirst);
        }
        double scan = Measure.MedianMicros(() =>
        {
            results.Clear();
            var objects = many.Objects;
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].Tag == "enemy" && objects[i].ActiveInHierarchy) results.Add(objects[i]);
        }, 7, 200) * 1000;
        double bytes = Measure.BytesPerCall(() => many.FindAllWithTag("enemy", results), 10_000);

        return new Dictionary<string, object>
        {
            ["tagged"] = Wanted,
            ["findNs100"] = Measure.Round(find.Few, 1),
            ["findNs10000"] = Measure.Round(find.Many, 1),
            ["findAllNs100"] = Measure.Round(all.Few, 1),
            ["findAllNs10000"] = Measure.Round(all.Many, 1),
            ["countNs100"] = Measure.Round(count.Few, 1),
            ["countNs10000"] = Measure.Round(count.Many, 1),
            ["findAllRatio"] = Measure.Round(all.Many / all.Few),
            ["scanNs10000"] = Measure.Round(scan, 1),
            ["bytesPerFindAll"] = Measure.Round(bytes),
        };
    }

    static Scene Build(int others)
    {
        var scene = new Scene(-1, $"{others} others");
        // The wanted objects come last, so a scan in creation order has to pass all the others.
        for (int i = 0; i < others; i++) _ = new SceneObject("rock", scene: scene) { Tag = i % 2 == 0 ? "wall" : "pick" };
        for (int i = 0; i < Wanted; i++) _ = new SceneObject("enemy", scene: scene) { Tag = "enemy" };
        return scene;
    }

    /// <summary>Nanoseconds per call in the two scenes, as medians over rounds.</summary>
    sealed class Pair(Action<Scene> calls)
    {
        readonly double[] few = new double[Rounds], many = new double[Rounds];

        public double Few => Measure.Median(few);
        public double Many => Measure.Median(many);

        public void Sample(int round, Scene a, Scene b, bool aFirst)
        {
            double ta, tb;
            if (aFirst) { ta = Time(a); tb = Time(b); } else { tb = Time(b); ta = Time(a); }
            if (round == 0) return;
            few[round - 1] = ta;
            many[round - 1] = tb;
        }

        double Time(Scene s) => Measure.MedianMicros(() => calls(s), 1, 1) * 1000 / Calls;
    }
}
