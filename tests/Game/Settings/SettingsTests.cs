/*
 * Covers the settings below the screen: saving and loading through SettingsFile, and KeyBindings
 * with its names, conflicts and axes. The file tests write into a StoreFolder and tell two cases
 * apart: a file that cannot be used as a whole is moved aside, while one bad value in a usable
 * file is replaced alone. The key tests show that game code keeps asking for an action's default
 * key while Input translates from the bound one. Comparing Serialize output is the way whole
 * settings are compared.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Tests.Storage;
using Xunit;

namespace AntColony.Tests.Game.Settings;

public class SettingsTests
{
    [Fact]
    public void SettingsSurviveASaveAndALoadExactly()
    {
        using var dir = new StoreFolder();
        var file = new SettingsFile(dir.Dir);
        var s = new GameSettings
        {
            WindowWidth = 1600,
            WindowHeight = 900,
            Fullscreen = true,
            VSync = false,
            FrameCap = 0,
            AntiAliasing = false,
            Shadows = ShadowQuality.Low,
            MouseSensitivity = 1.75f,
            InvertCamera = true,
            AimAssist = false,
            CameraShake = false,
        };
        s.Keys.Bind(GameAction.Strike, KeyCode.K);
        s.Keys.Bind(GameAction.MoveForward, KeyCode.I);
        Assert.True(file.Save(s));

        var back = file.Load();
        // Equal text covers what Serialize writes, but a setting it left out would be missing on
        // both sides. The direct checks below catch that for three values.
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(back));
        Assert.Equal(KeyCode.K, back.Keys.KeyFor(GameAction.Strike));
        Assert.Equal(1.75f, back.MouseSensitivity);
        Assert.Equal(ShadowQuality.Low, back.Shadows);
        // No temporary file may be left beside the settings after a save.
        Assert.Empty(Directory.GetFiles(dir.Dir, "*.tmp"));
        Assert.Equal(0, dir.Warnings("Settings"));
        Assert.Null(file.PlayerNotice);
    }

    /// <summary>
    /// Besides text that is not JSON, this holds JSON of the wrong kind: an array at the root, an
    /// object without a version and one with version 9.
    /// </summary>
    public static TheoryData<string> Damaged => new() { "", "{\"version\":1", "[1,2]", "{\"window\":{}}", "{\"version\":9}", "\0\0\0" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsSetAsideOnceAndTheDefaultsAreUsed(string contents)
    {
        using var dir = new StoreFolder();
        var file = new SettingsFile(dir.Dir);
        File.WriteAllText(file.Path, contents);

        // Loading does the moving: afterwards the file is gone from its path, and its exact
        // contents lie in a single file set aside, with one warning.
        var s = file.Load();
        Assert.Equal(SettingsFile.Serialize(new GameSettings()), SettingsFile.Serialize(s));
        Assert.False(File.Exists(file.Path));
        var aside = Assert.Single(dir.DamagedFiles());
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Equal(1, dir.Warnings("Settings file"));

        // Saving must work again after the damage. A new SettingsFile does the reading, so nothing
        // remembered by the first can help.
        Assert.True(file.Save(s));
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(new SettingsFile(dir.Dir).Load()));
    }

    [Fact]
    public void ABadValueFallsBackAloneAndValuesAreBroughtIntoRange()
    {
        using var dir = new StoreFolder();
        var file = new SettingsFile(dir.Dir);
        // Each value fails in its own way: a text for a number, a height too small, a cap that is
        // not offered, a sensitivity too high, a key that may not be bound and a key that does not
        // exist. "vsync" and "strike" are good and must survive.
        File.WriteAllText(file.Path, """
            {"version":1,"window":{"width":"wide","height":50,"frameCap":77,"vsync":false},
             "camera":{"mouseSensitivity":99},"keys":{"strike":"K","eat":"Escape","run":"NoSuchKey"}}
            """);
        var s = file.Load();
        // A number out of range goes to the nearest limit, so height 50 becomes 360. A cap of 77
        // is not rounded to a neighbour but becomes 120, and the unreadable width takes the
        // default.
        Assert.Equal((GameSettings.DefaultWidth, 360, 120, false), (s.WindowWidth, s.WindowHeight, s.FrameCap, s.VSync));
        Assert.Equal(GameSettings.MaxSensitivity, s.MouseSensitivity);
        Assert.Equal((KeyCode.K, KeyCode.E, KeyCode.LeftShift),
            (s.Keys.KeyFor(GameAction.Strike), s.Keys.KeyFor(GameAction.Eat), s.Keys.KeyFor(GameAction.Run)));
        // One bad value is no reason to move the whole file aside.
        Assert.Empty(dir.DamagedFiles());
    }

    /// <summary>Files written before a setting existed, or edited by hand, keep the rest and take the
    /// default for the one missing or unknown.</summary>
    [Theory]
    [InlineData("""{"version":1,"window":{"vsync":false}}""", ShadowQuality.High)]
    [InlineData("""{"version":1,"window":{"vsync":false,"shadows":"sometimes"}}""", ShadowQuality.High)]
    [InlineData("""{"version":1,"window":{"vsync":false,"shadows":7}}""", ShadowQuality.High)]
    [InlineData("""{"version":1,"window":{"vsync":false,"shadows":"Low"}}""", ShadowQuality.Low)]
    public void AFileWithoutAKnownShadowsValueLoadsWithTheDefault(string contents, ShadowQuality expected)
    {
        using var dir = new StoreFolder();
        var file = new SettingsFile(dir.Dir);
        File.WriteAllText(file.Path, contents);
        var s = file.Load();
        // VSync is checked along with the shadows to show that the rest of the file was still
        // read.
        Assert.Equal((expected, false), (s.Shadows, s.VSync));
        Assert.Empty(dir.DamagedFiles());
    }

    [Fact]
    public void TheConfigFolderFollowsXdgConfigHomeWhenItIsAbsolute()
    {
        // The variable belongs to the whole process, so its old value is kept and restored in the
        // finally block even when an assertion fails. If it was not set before, the null removes
        // it again.
        string? before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/cfg-test");
            Assert.Equal("/tmp/cfg-test/antcolony", SettingsFile.DefaultFolder());
            // A relative path is ignored, and the folder falls back to .config under the home
            // folder.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/cfg");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".config", "antcolony"), SettingsFile.DefaultFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before); }
    }

    [Fact]
    public void ARejectedKeyAndConflictsAreReportedAndResetRestoresTheDefaults()
    {
        var keys = new KeyBindings();
        // Neither Escape nor an arrow key can be bound to an action. A refused Bind returns false
        // and leaves the old key J in place.
        Assert.False(keys.Bind(GameAction.Strike, KeyCode.Escape));
        Assert.False(keys.Bind(GameAction.Strike, KeyCode.UpArrow));
        Assert.Equal(KeyCode.J, keys.KeyFor(GameAction.Strike));

        // A key already in use is accepted, so true does not mean free of conflicts. Each of the
        // two actions then names the other.
        Assert.True(keys.Bind(GameAction.Strike, KeyCode.E));
        Assert.Equal(new[] { GameAction.Eat }, keys.ConflictsOf(GameAction.Strike));
        Assert.Equal(new[] { GameAction.Strike }, keys.ConflictsOf(GameAction.Eat));
        Assert.True(keys.HasConflicts);

        keys.Reset();
        Assert.False(keys.HasConflicts);
        Assert.True(keys.SameAs(new KeyBindings()));
    }

    [Theory]
    [InlineData(KeyCode.K, "K")]
    [InlineData(KeyCode.Alpha5, "5")]
    [InlineData(KeyCode.Keypad7, "Num 7")]
    [InlineData(KeyCode.LeftShift, "Left Shift")]
    [InlineData(KeyCode.F11, "F11")]
    [InlineData(KeyCode.Space, "Space")]
    public void AKeyIsNamedAsAPlayerReadsIt(KeyCode key, string name) => Assert.Equal(name, KeyBindings.KeyName(key));

    [Fact]
    public void NamingAKeyAgainAllocatesNothing()
    {
        // The button caps on screen name their keys every frame.
        var keys = Enum.GetValues<KeyCode>();
        // The first round may build and store the names; only the second is measured.
        foreach (var k in keys) KeyBindings.KeyName(k);
        // The count is per thread, so tests running beside this one do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var k in keys) KeyBindings.KeyName(k);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// GetKey and GetKeyDown are asked with an action's default key: J for strike, E for eat.
    /// PressedKey gives the real key held, whatever it is bound to.
    /// </summary>
    [Fact]
    public void ABoundKeyStandsForItsActionAndTheOldKeyNoLonger()
    {
        Engine.ResetForTests();
        var s = new GameSettings();
        s.Keys.Bind(GameAction.Strike, KeyCode.K);
        s.Keys.Bind(GameAction.Eat, KeyCode.J); // the strike's old key now eats
        GameSettings.Use(s);

        void Frame() => Engine.Frame(1f / 60f);
        Input.FeedKey(KeyCode.K, true);
        Frame();
        // K is held, and a question about J is answered with yes, because J stands for strike.
        Assert.True(Input.GetKeyDown(KeyCode.J));
        Assert.Equal(KeyCode.K, Input.PressedKey);
        Input.FeedKey(KeyCode.K, false);
        // K goes up and J goes down before the same frame. J now means eat, so it answers for E
        // and no longer for strike.
        Input.FeedKey(KeyCode.J, true);
        Frame();
        Assert.False(Input.GetKey(KeyCode.J));
        Assert.True(Input.GetKeyDown(KeyCode.E));
        Input.FeedKey(KeyCode.J, false);
        // E itself is bound to nothing now: held down, it does not count as eating, though
        // PressedKey still reports it.
        Input.FeedKey(KeyCode.E, true);
        Frame();
        Assert.False(Input.GetKey(KeyCode.E));
        Assert.Equal(KeyCode.E, Input.PressedKey);
        Input.FeedKey(KeyCode.E, false);
        Frame();
        Assert.Equal(KeyCode.None, Input.PressedKey);
    }

    [Fact]
    public void MoveAxesFollowTheBoundKeysAndTheArrows()
    {
        var keys = new KeyBindings();
        keys.Bind(GameAction.MoveForward, KeyCode.I);
        keys.Bind(GameAction.MoveLeft, KeyCode.J);
        Assert.Equal((0f, 1f), keys.MoveAxes(k => k == KeyCode.I));
        // W was the forward key before the change and no longer moves the ant.
        Assert.Equal((0f, 0f), keys.MoveAxes(k => k == KeyCode.W));
        // The arrows keep working beside the bound keys: J gives -1 sideways and the up arrow
        // gives 1 forward.
        Assert.Equal((-1f, 1f), keys.MoveAxes(k => k is KeyCode.J or KeyCode.UpArrow));

        keys.Bind(GameAction.CameraLeft, KeyCode.U);
        Assert.Equal((-1f, 0f, 0f), keys.CameraAxes(k => k == KeyCode.U));
        // Z turned the camera left before U took over, so it gives nothing now.
        Assert.Equal((0f, 0f, 0f), keys.CameraAxes(k => k == KeyCode.Z));
        // Three keys held together fill one axis each, which shows that they do not disturb one
        // another.
        Assert.Equal((1f, 1f, -1f), keys.CameraAxes(k => k is KeyCode.C or KeyCode.PageUp or KeyCode.KeypadMinus));
    }
}
