using System.Text;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using Xunit;

namespace AntColony.Tests.Storage;

public class ProgressStoreTests
{
    const string GoodBackup = """{"version":1,"ints":{"Lvl":4,"coins":300},"floats":{"music":0.5}}""";

    [Fact]
    public void AbsentKeysReadZeroAndKindsAndCaseAreSeparate()
    {
        Engine.ResetForTests();
        Assert.Equal(0, Progress.GetInt("Lvl"));
        Assert.Equal(0f, Progress.GetFloat("music"));

        Progress.SetInt("Lvl", 3);
        Progress.SetFloat("Lvl", 0.25f);
        Assert.Equal(3, Progress.GetInt("Lvl"));
        Assert.Equal(0.25f, Progress.GetFloat("Lvl"));
        Assert.Equal(0, Progress.GetInt("lvl"));
        Assert.Equal(0, Progress.GetInt("Lvl "));

        Progress.SetInt("Lvl", -7);
        Assert.Equal(-7, Progress.GetInt("Lvl"));
        Assert.Equal(new[] { "Lvl" }, Progress.Snapshot().Ints.Keys);

        // A reset for tests gives an empty store again.
        Engine.ResetForTests();
        Assert.Equal(0, Progress.GetInt("Lvl"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(1e-30f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void ValuesSurviveAReopenExactly(float f)
    {
        using var folder = new StoreFolder();
        var store = ProgressStore.Open(folder.Dir);
        store.SetFloat("f", f);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        Assert.True(store.SaveIfChanged());

        var again = ProgressStore.Open(folder.Dir);
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(again.GetFloat("f")));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(0, folder.Warnings("Progress"));
    }

    [Fact]
    public void FileHasTheDocumentedShapeAndTheOldFileBecomesTheBackup()
    {
        using var folder = new StoreFolder();
        var store = ProgressStore.Open(folder.Dir);
        store.SetInt("Lvl", 1);
        store.SaveIfChanged();
        Assert.False(File.Exists(folder.Backup));
        string first = File.ReadAllText(folder.Main);

        store.SetInt("Lvl", 2);
        store.SetFloat("sound", 1f);
        store.SaveIfChanged();
        Assert.Equal(first, File.ReadAllText(folder.Backup));

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(folder.Main));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(2, doc.RootElement.GetProperty("ints").GetProperty("Lvl").GetInt32());
        Assert.Equal(1f, doc.RootElement.GetProperty("floats").GetProperty("sound").GetSingle());
        Assert.Empty(Directory.GetFiles(folder.Dir, "*.tmp"));
    }

    [Fact]
    public void TwoProcessesSeeEachOthersSaves()
    {
        using var folder = new StoreFolder();
        var mine = ProgressStore.Open(folder.Dir);
        mine.SetInt("n", 41);
        mine.SaveIfChanged();

        int started = -1, saved = -1;
        using var seen = new ManualResetEventSlim();
        using var child = folder.StartWriter(line =>
        {
            if (line.StartsWith("start ")) started = int.Parse(line[6..]);
            else if (line.StartsWith("saved ") && int.Parse(line[6..]) >= 60) { Volatile.Write(ref saved, int.Parse(line[6..])); seen.Set(); }
        });
        Assert.True(seen.Wait(TimeSpan.FromSeconds(20)), "the writer never saved");
        child.Kill();
        child.WaitForExit();

        Assert.Equal(41, started);
        Assert.True(ProgressStore.Open(folder.Dir).GetInt("n") >= saved);
    }

    public static TheoryData<string> DamagedContents => new()
    {
        "",
        "{",
        "\0\0\0\0\0\0",
        "[1,2]",
        """{"ints":{"Lvl":1}}""",
        """{"version":2,"ints":{"Lvl":1}}""",
        """{"version":1,"ints":[]}""",
        """{"version":1,"ints":{"Lvl":1.5}}""",
        """{"version":1,"ints":{"Lvl":99999999999}}""",
        """{"version":1,"floats":{"music":"loud"}}""",
        """{"version":1,"ints":{"Lvl":3},"floats":{"mus""",
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void DamagedFileIsMovedAsideAndTheBackupIsUsed(string damaged)
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.Main, damaged);
        File.WriteAllText(folder.Backup, GoodBackup);

        var store = ProgressStore.Open(folder.Dir);

        Assert.Equal(4, store.GetInt("Lvl"));
        Assert.Equal(300, store.GetInt("coins"));
        Assert.Equal(0.5f, store.GetFloat("music"));
        var aside = Assert.Single(folder.DamagedFiles());
        Assert.StartsWith("progress.json.damaged-", Path.GetFileName(aside));
        Assert.Equal(Encoding.UTF8.GetBytes(damaged), File.ReadAllBytes(aside));
        Assert.Equal(1, folder.Warnings("is damaged"));

        // The recovered values are written back at the next save, without a change by the game.
        Assert.True(store.HasUnsavedChanges);
        store.SaveIfChanged();
        Assert.Equal(4, ProgressStore.Open(folder.Dir).GetInt("Lvl"));
        Assert.Equal(1, folder.Warnings("is damaged"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DamagedFileWithDamagedOrNoBackupStartsEmpty(bool damagedBackup)
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.Main, "{\"version\":1,\"ints\":{\"Lv");
        if (damagedBackup) File.WriteAllText(folder.Backup, "not json");

        var store = ProgressStore.Open(folder.Dir);

        Assert.Empty(store.Snapshot().Ints);
        Assert.Empty(store.Snapshot().Floats);
        Assert.Equal(damagedBackup ? 2 : 1, folder.DamagedFiles().Length);
        Assert.Equal(1, folder.Warnings("is damaged"));
        Assert.Equal(1, folder.Warnings(damagedBackup ? "backup is damaged too" : "no backup"));

        store.SetInt("Lvl", 2);
        Assert.True(store.SaveIfChanged());
        Assert.Equal(2, ProgressStore.Open(folder.Dir).GetInt("Lvl"));
    }

    [Fact]
    public void AFailedSaveKeepsTheValuesWarnsOnceAndIsRetried()
    {
        using var folder = new StoreFolder();
        // A file where the data folder should be: every save fails until it is gone.
        string blocked = Path.Combine(folder.Dir, "blocked");
        File.WriteAllText(blocked, "x");
        var store = ProgressStore.Open(blocked);

        store.SetInt("Lvl", 5);
        Assert.False(store.SaveIfChanged());
        Assert.False(store.SaveIfChanged());
        Assert.Equal(5, store.GetInt("Lvl"));
        Assert.Equal(1, folder.Warnings("could not be saved"));

        File.Delete(blocked);
        Assert.True(store.SaveIfChanged());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, ProgressStore.Open(blocked).GetInt("Lvl"));
    }

    [Fact]
    public void KillingAWriterAtRandomMomentsNeverLeavesAnUnreadableStore()
    {
        using var folder = new StoreFolder();
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        int previous = 0;
        for (int round = 0; round < 12; round++)
        {
            int saved = -1;
            using var first = new ManualResetEventSlim();
            using var child = folder.StartWriter(line =>
            {
                if (!line.StartsWith("saved ")) return;
                Volatile.Write(ref saved, int.Parse(line[6..]));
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
            if (round > 0) Assert.True(BackupIsGood(folder), $"no good backup after a kill ({where})");
        }
    }

    static bool BackupIsGood(StoreFolder folder)
    {
        if (!File.Exists(folder.Backup)) return false;
        string copy = Path.Combine(folder.Dir, "backup-check");
        Directory.CreateDirectory(copy);
        File.Copy(folder.Backup, Path.Combine(copy, "progress.json"), overwrite: true);
        ProgressStore.Open(copy);
        return Directory.GetFiles(copy, "*.damaged-*").Length == 0;
    }
}
