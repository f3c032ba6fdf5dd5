using System.Diagnostics;
using System.Text.Json;
using AntColony.Platform.Storage;
using AntColony.Tests.Desktop;
using Xunit;

namespace AntColony.Tests.Cli;

/// <summary>Two copies of the game on one save folder: the first saves, the second plays on a copy of
/// the progress, says so and writes nothing of the first's.</summary>
public sealed class SharedSaveFolderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-shared-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(dir, "data");
    string Main => Path.Combine(Data, "progress.json");
    const string Saved = """{"version":1,"ints":{"Lvl":1,"coins":300},"floats":{}}""";

    public SharedSaveFolderTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Main, Saved);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    (int code, string stderr, JsonElement store) Game(params string[] extra)
    {
        string report = Path.Combine(dir, "r.json");
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?>(), ["--headless", "--data-dir", Data, "--report", report, .. extra]);
        return (code, stderr, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("store").GetProperty("ints").Clone());
    }

    // A damaged progress.json is the first copy's to set aside: the second reads the backup and moves nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondCopyPlaysOnACopyOfTheProgressAndSavesNothingUntilTheFirstHasGone(bool damagedMain)
    {
        if (damagedMain)
        {
            File.WriteAllText(Main + ".bak", Saved);
            File.WriteAllText(Main, "{ damaged");
        }
        string mainBefore = File.ReadAllText(Main);
        using (var first = SaveFolderLock.Claim(Data))
        {
            Assert.NotNull(first);
            var (code, stderr, store) = Game("--level", "4", "--frames", "5");
            Assert.Equal(0, code);
            Assert.Contains($"Another copy of the game is saving to {Data}", stderr);
            Assert.Equal(300, store.GetProperty("coins").GetInt32()); // it plays on what the first had saved
            Assert.Equal(4, store.GetProperty("Lvl").GetInt32());
            Assert.Equal(mainBefore, File.ReadAllText(Main));
            Assert.Equal(damagedMain, File.Exists(Main + ".bak"));
            Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
            Assert.False(File.Exists(Path.Combine(Data, "antcolony.log")), "the first copy's log is left alone");
            Assert.True(File.Exists(Path.Combine(Data, "antcolony.copy.log")));
        }
        var (again, _, _) = Game("--level", "4", "--frames", "5");
        Assert.Equal(0, again);
        Assert.Contains("\"Lvl\": 4", File.ReadAllText(Main));
    }

    // Settings live in their own folder, which both copies read; only the copy that saves writes them.
    [WindowFact]
    public void ASecondCopyChangesItsSettingsForItsOwnRunOnly()
    {
        using var screen = new VirtualScreen();
        string config = Path.Combine(dir, "config"), settings = Path.Combine(config, "antcolony", "settings.json");
        string script = Path.Combine(dir, "invert.txt");
        // Once the start-up screen is gone: the settings screen, and the camera turned upside down.
        File.WriteAllText(script, "13 press SettingsButton\n13.5 press InvertCameraButton\n");
        int Play() => GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["XDG_CONFIG_HOME"] = config, ["LP_NUM_THREADS"] = "2" },
            "--script", script, "--seconds", "14", "--data-dir", Data).code;
        using (var first = SaveFolderLock.Claim(Data))
        {
            Assert.NotNull(first);
            Assert.Equal(0, Play());
            Assert.False(File.Exists(settings), "the second copy wrote settings.json");
        }
        Assert.Equal(0, Play());
        Assert.Contains("\"invert\": true", File.ReadAllText(settings));
    }

    // The claim is the system's lock: it holds while a copy runs and goes with the process, however it
    // ends, so a copy that was killed leaves no lock behind.
    [Fact]
    public void AKilledCopyLeavesTheFolderFree()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "AntColony.Desktop.dll"), "--headless", "--scene", "1", "--seconds", "100000", "--data-dir", Data })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        _ = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            // The log is begun once the folder is claimed.
            while (!File.Exists(Path.Combine(Data, "antcolony.log")))
            {
                Assert.True(DateTime.UtcNow < until, "the game did not start");
                Assert.False(game.HasExited, "the game ended");
                Thread.Sleep(100);
            }
            Assert.Null(SaveFolderLock.Claim(Data));
        }
        finally
        {
            game.Kill(true);
            game.WaitForExit();
        }
        using var after = SaveFolderLock.Claim(Data);
        Assert.NotNull(after);
    }
}
