/*
 * Covers the ordinary life of the progress store: reading, changing, saving and reopening values,
 * and then damage and failed saves. The first test goes through the static Progress class, which
 * Engine.ResetForTests empties. The others open a ProgressStore on a temporary StoreFolder, change
 * it, call SaveIfChanged and open the folder again, so that they check what reached the disk and
 * not what was in memory. One test lets a child process write to the same folder.
 */
using System.Globalization;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using Xunit;

namespace AntColony.Tests.Storage;

public class ProgressStoreTests
{
    [Fact]
    public void AbsentKeysReadZeroAndKindsAndCaseAreSeparate()
    {
        // Progress is static and shared by the whole process, so values left by another test would
        // show up here without this reset.
        Engine.ResetForTests();
        Assert.Equal(0, Progress.GetInt("Lvl"));
        Assert.Equal(0f, Progress.GetFloat("music"));

        Progress.SetInt("Lvl", 3);
        // Same key, other kind: the int 3 must still be there after the float is set.
        Progress.SetFloat("Lvl", 0.25f);
        Assert.Equal(3, Progress.GetInt("Lvl"));
        Assert.Equal(0.25f, Progress.GetFloat("Lvl"));
        Assert.Equal(0, Progress.GetInt("lvl"));
        Assert.Equal(0, Progress.GetInt("Lvl "));

        Progress.SetInt("Lvl", -7);
        Assert.Equal(-7, Progress.GetInt("Lvl"));
        // Reading "lvl" and "Lvl " above must not have created entries, and setting "Lvl" twice
        // must leave one.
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
        // Compares bits because -0f equals 0f as a number, so a lost sign would pass an ordinary
        // comparison.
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
        // The first save has no earlier file to keep, so a backup appears only with the second.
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
        // The child must start from this 41, which proves that it read the file saved here.
        mine.SetInt("n", 41);
        mine.SaveIfChanged();

        int started = -1, saved = -1;
        using var seen = new ManualResetEventSlim();
        using var child = folder.StartWriter(line =>
        {
            if (line.StartsWith("start ", StringComparison.Ordinal)) started = int.Parse(line[6..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("saved ", StringComparison.Ordinal) && int.Parse(line[6..], CultureInfo.InvariantCulture) >= 60) { Volatile.Write(ref saved, int.Parse(line[6..], CultureInfo.InvariantCulture)); seen.Set(); }
        });
        // Waiting for 60 or more makes sure the child has saved well past the 41 it began with.
        Assert.True(seen.Wait(TimeSpan.FromSeconds(20)), "the writer never saved");
        child.Kill();
        child.WaitForExit();

        Assert.Equal(41, started);
        // At least, not exactly: the child may finish another save between its last report and the
        // kill.
        Assert.True(ProgressStore.Open(folder.Dir).GetInt("n") >= saved);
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
        // With both files bad, each is set aside on its own, so two are expected.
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
        // Opening a path that is a file does not throw; the trouble shows only when saving.
        var store = ProgressStore.Open(blocked);

        store.SetInt("Lvl", 5);
        Assert.False(store.SaveIfChanged());
        // The second try fails as well but must not warn again, as the count below stays at one.
        Assert.False(store.SaveIfChanged());
        Assert.Equal(5, store.GetInt("Lvl"));
        Assert.Equal(1, folder.Warnings("could not be saved"));

        File.Delete(blocked);
        // The same store object still holds the 5 and creates the folder itself once the name is
        // free.
        Assert.True(store.SaveIfChanged());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, ProgressStore.Open(blocked).GetInt("Lvl"));
    }
}
