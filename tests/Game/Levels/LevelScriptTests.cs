using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using AntColony.Desktop;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Game.Levels;

/// <summary>Levels played headless through the on-screen controls only (joystick axes, buttons pressed
/// by name, their keys), as the scripts in scripts/ record them.</summary>
public sealed class LevelScriptTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-levels-" + Guid.NewGuid().ToString("N"));

    public LevelScriptTests()
    {
        Engine.ResetForTests();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static string ScriptPath(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "scripts", name);

    JsonElement Play(int level, string script, double seconds)
    {
        string report = Path.Combine(dir, "report.json");
        int code = Program.Main(["--headless", "--scene", "1", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", "1",
            "--script", ScriptPath(script), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, "data"), "--report", report]);
        Assert.Equal(0, code);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    static int Int(JsonElement r, string key) =>
        r.GetProperty("store").GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    static List<int> Screens(JsonElement r) => r.GetProperty("activeScreens").EnumerateArray().Select(e => e.GetInt32()).ToList();

    [Theory]
    [InlineData(0, 16)]   // walk to the snack, eat it
    [InlineData(1, 18)]   // run to the queen
    [InlineData(2, 40)]   // walk with the queen, fight the ambush on the way
    [InlineData(3, 24)]   // fetch a berry, carry it to the queen
    [InlineData(4, 45)]   // fight the raiders with the helpers
    [InlineData(5, 60)]   // beat the camp's guards, bring the captive to the queen
    [InlineData(6, 65)]   // the same with the clan mate along
    [InlineData(7, 90)]   // meet each attacker at the hollow it comes out of
    public void APlayerClearsTheLevelWithTheControls(int level, double seconds)
    {
        var r = Play(level, $"level{level}.script", seconds);
        Assert.Equal(3, r.GetProperty("screenCounter").GetInt32());
        Assert.Contains(3, Screens(r));
        Assert.DoesNotContain(2, Screens(r));
        Assert.Equal(level + 1, Int(r, "Lock"));
        Assert.Equal(100, Int(r, "coins"));
        Assert.True(r.GetProperty("playerHealth").GetDouble() > 5);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void APlayerWhoNeverStrikesFallsInTheRaidersCamp()
    {
        var r = Play(4, "level4-careless.script", 90);
        Assert.Contains(2, Screens(r));
        Assert.True(r.GetProperty("playerHealth").GetDouble() <= 5);
    }

    [Fact]
    public void AQueenLeftToHerGuardsFallsToTheFiveAttackers()
    {
        var r = Play(7, "level7-careless.script", 90);
        Assert.Contains(2, Screens(r));
        Assert.DoesNotContain(3, Screens(r));
        Assert.Equal("Your Queen Is dead", r.GetProperty("objective").GetString());
    }

    [Fact]
    public void APlayerWhoNeverStrikesLosesTheLastStand()
    {
        var r = Play(8, "level8-careless.script", 240);
        Assert.Contains(2, Screens(r));
        Assert.Equal("Your Queen Is dead", r.GetProperty("objective").GetString());
    }
}
