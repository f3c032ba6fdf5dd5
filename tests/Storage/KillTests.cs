using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using AntColony.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace AntColony.Tests.Storage;

/// <summary>A child process that saves the store is killed (SIGKILL) while it saves and while it
/// recovers a damaged file; the next start must find every save it reported and a readable store.
/// AC_KILL_ROUNDS raises the number of kills for a longer measurement.</summary>
public class KillTests(ITestOutputHelper output)
{
    static int Rounds(int quick) =>
        int.TryParse(Environment.GetEnvironmentVariable("AC_KILL_ROUNDS"), out int n) && n > 0 ? n : quick;

    [Fact]
    public void KillingAWriterAtRandomMomentsNeverLeavesAnUnreadableStore()
    {
        using var folder = new StoreFolder();
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        int previous = 0;
        for (int round = 0, rounds = Rounds(12); round < rounds; round++)
        {
            int saved = -1;
            using var first = new ManualResetEventSlim();
            using var child = folder.StartWriter(line =>
            {
                if (!line.StartsWith("saved ", StringComparison.Ordinal)) return;
                Volatile.Write(ref saved, int.Parse(line[6..], CultureInfo.InvariantCulture));
                first.Set();
            });
            Assert.True(first.Wait(TimeSpan.FromSeconds(20)), "the writer never saved");
            Thread.Sleep(rng.Next(0, 40));
            child.Kill();
            child.WaitForExit();

            var store = ProgressStore.Open(folder.Dir);
            int n = store.GetInt("n");
            string where = $"round {round}, seed {seed}";
            Assert.True(folder.DamagedFiles().Length == 0, $"a damaged store after a kill ({where})");
            Assert.True(n >= Volatile.Read(ref saved), $"a save reported done was lost ({where})");
            Assert.True(n > previous, $"the count went back ({where})");
            Assert.Equal(n * 0.5f, store.GetFloat("half"));
            previous = n;
            // From the second round on there is always a whole backup as well.
            if (round > 0) Assert.True(BackupCount(folder) > 0, $"no good backup after a kill ({where})");
        }
    }

    static readonly string[] RecoverySteps = ["found-damaged", "moved-aside", "backup-read", "temp-written", "written"];
    static readonly byte[] Damaged = "{\"version\":1,\"ints\":{\"n\":12"u8.ToArray();
    const string Backup = """{"version":1,"ints":{"n":1000},"floats":{"half":500}}""";

    /// <summary>Kills land at each step of a recovery (the child waits there), then at random moments
    /// from the one the damage is found.</summary>
    [Fact]
    public void KillingARecoveryAtAnyStepLosesNothing()
    {
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        var landed = new Dictionary<string, int>();
        for (int kill = 0, kills = Rounds(10); kill < kills; kill++)
        {
            // Even kills wait at a step of their own; odd ones come at a random moment.
            string? stopAt = kill % 2 == 0 ? RecoverySteps[kill / 2 % RecoverySteps.Length] : null;
            using var folder = new StoreFolder();
            File.WriteAllBytes(folder.Main, Damaged);
            File.WriteAllText(folder.Backup, Backup);
            int saved = -1;
            string last = "";
            using var reached = new ManualResetEventSlim();
            using var child = folder.StartWriter(line =>
            {
                if (line.StartsWith("at ", StringComparison.Ordinal)) Volatile.Write(ref last, line[3..]);
                else if (line.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref saved, int.Parse(line[6..], CultureInfo.InvariantCulture));
                if (line == "at " + (stopAt ?? "found-damaged")) reached.Set();
            }, stopAt);
            Assert.True(reached.Wait(TimeSpan.FromSeconds(20)), "the writer never found the damage");
            if (stopAt == null) SpinFor(TimeSpan.FromMilliseconds(rng.NextDouble() * 8));
            child.Kill();
            child.WaitForExit();
            string at = stopAt ?? Volatile.Read(ref last);
            landed[at] = landed.GetValueOrDefault(at) + 1;

            string where = $"kill {kill} at {at}, seed {seed}";
            var store = ProgressStore.Open(folder.Dir);
            int n = store.GetInt("n");
            Assert.True(n >= Math.Max(1000, Volatile.Read(ref saved)), $"progress was lost: n = {n} ({where})");
            Assert.Equal(n * 0.5f, store.GetFloat("half"));
            var aside = Assert.Single(folder.DamagedFiles());
            Assert.Equal(Damaged, File.ReadAllBytes(aside));
            Assert.True(folder.Warnings("Progress") <= 1, $"more than one warning ({where})");
            Assert.True(BackupCount(folder) >= 1000, $"the backup lost progress ({where})");
        }
        output.WriteLine("recovery kills landed at: " + string.Join(", ", landed.Select(kv => $"{kv.Key} {kv.Value}")));
    }

    /// <summary>"n" of the backup; the parse fails the test if the backup is not whole.</summary>
    static int BackupCount(StoreFolder folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.Backup));
        return doc.RootElement.GetProperty("ints").GetProperty("n").GetInt32();
    }

    static void SpinFor(TimeSpan t)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < t) Thread.SpinWait(20);
    }
}
