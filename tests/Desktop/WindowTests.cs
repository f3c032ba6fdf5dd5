/*
 * Runs the whole program through GameProcess.Run, which returns only when it has ended, and judges
 * it from outside by exit code, stderr, screenshot, JSON report and settings.json. The tests with
 * a window take their display from VirtualScreen; the others remove DISPLAY, empty it or point it
 * at a number nobody serves. Where saved settings matter, a test passes its own XDG_CONFIG_HOME,
 * which replaces the folder GameProcess.Run sets by default. Files go into a folder made anew for
 * each test instance.
 */
using System.Text.Json;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>The program in a real window (under a virtual screen) and without a display.</summary>
public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void TheLevelSceneDrawsSkyAndGroundAndReportsFps()
    {
        using var screen = new VirtualScreen();
        // The shots folder is not created here, so the program has to make it.
        string shot = Path.Combine(dir, "shots", "level.png"), report = Path.Combine(dir, "r.json");
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = screen.Display },
            "--scene", "1", "--frames", "40", "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, $"exit {code}: {stderr}");

        var (w, h, px) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        int sky = 0, ground = 0, skySamples = 0, groundSamples = 0;
        var distinct = new HashSet<int>();
        // Every fourth pixel both ways is enough: 320 x 180 samples of a 1280 x 720 picture.
        for (int y = 0; y < h; y += 4)
            for (int x = 0; x < w; x += 4)
            {
                // Pixels lie row by row with four bytes each, so the one at x = 4, y = 0 starts at
                // byte 16.
                int i = (y * w + x) * 4;
                int r = px[i], g = px[i + 1], b = px[i + 2];
                // Keeps the top five bits of each channel, so close shades count as one colour:
                // 200 and 207 both give 25, 208 gives 26.
                distinct.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                // The top eighth is y below 90, which gives 23 rows of 320 samples. More than 736
                // of those 7360 must be bluish, which leaves room for scenery in front of the sky.
                if (y < h / 8) { skySamples++; if (b > r && b > 140) sky++; }
                // The lower part is y above 432, which gives 71 rows or 22720 samples, of which
                // more than a third must have soil or grass colours. Blue may not exceed red or
                // green here, so sky cannot pass as ground.
                if (y > h * 3 / 5) { groundSamples++; if (g >= b && r >= b && g > 50 && b < 150) ground++; }
            }
        Assert.True(distinct.Count > 300, $"only {distinct.Count} colours: a blank or flat picture");
        Assert.True(sky > skySamples / 10, $"sky colours in the top rows: {sky} of {skySamples}");
        Assert.True(ground > groundSamples / 3, $"soil and grass colours in the lower part: {ground} of {groundSamples}");

        var r0 = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // The report must count exactly the frames asked for with --frames.
        Assert.Equal(40, r0.GetProperty("frames").GetInt32());
        Assert.True(r0.GetProperty("fps").GetDouble() > 0);
        // Without a sound device (as under a virtual screen) there is one warning line, not a crash.
        if (r0.GetProperty("logCounts").TryGetProperty("no sound device: the game runs silent", out var warned))
            Assert.Equal(1, warned.GetInt32());
    }

    [WindowFact]
    public void ASavedReplayThatNoLongerPlaysIsRefusedOnTheListAndTheRunGoesOn()
    {
        using var screen = new VirtualScreen();
        string data = Path.Combine(dir, "data"), report = Path.Combine(dir, "r.json"), script = Path.Combine(dir, "s.txt");
        // Lies inside the folder passed as --data-dir, so the game's list finds the replay written
        // here.
        Directory.CreateDirectory(Path.Combine(data, "replays"));
        // As a replay saved by an earlier version of the game reads to this one.
        File.WriteAllText(Path.Combine(data, "replays", "level3-20261224-120000.replay"), "antcolony-replay 1\nbuild 0.0.1-earlier\n");
        // Once the start-up screen is gone: the list, the old replay, then back out and quit. The script
        // only goes on if the run it belongs to does (a refused replay used to start a fresh run).
        File.WriteAllText(script, "14 press ReplaysButton\n15 press Replay0Button\n16 press ReplaysBackButton\n17 press ExitButton\n18 press QuitButton\n");
        // The time limit ends a run whose script stalls, so that case reaches the quit check below
        // instead of the timeout in GameProcess.Run.
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = screen.Display },
            "--script", script, "--seconds", "40", "--report", report, "--data-dir", data);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("The replay cannot be played", stderr);
        var log = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("logCounts");
        // A missing entry fails as well: it means the run ended by the time limit and not by the
        // script's QuitButton.
        Assert.True(log.TryGetProperty("quit requested", out var quits) && quits.GetInt32() == 1, "the script's run did not go on to quit");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void WithoutADisplayTheProgramSaysSoAndExitsWithCode3(string? display)
    {
        // GameProcess.Run removes a variable whose value is null and sets an empty one as it is,
        // so the two cases are an absent and an empty DISPLAY. WAYLAND_DISPLAY is removed too, or
        // the window could open there.
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--scene", "1", "--frames", "5", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(3, code);
        Assert.Contains("cannot open a window", stderr);
        Assert.DoesNotContain("Segmentation", stderr);
    }

    /// <summary>A bad file on the command line is the command line's fault (exit 2), display or none.</summary>
    [Theory]
    [InlineData("--script")]
    [InlineData("--replay")]
    [InlineData("--report")]
    public void WithoutADisplayABadFileOnTheCommandLineIsStillExit2(string option)
    {
        // An existing folder cannot be written as a report file; the two options that read get a
        // path that does not exist.
        string bad = option == "--report" ? dir : Path.Combine(dir, "missing.txt");
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            option, bad, "--frames", "5", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 2, $"exit {code}: {stderr}");
        Assert.StartsWith("error: ", stderr);
        // Together with exit code 2 this shows that the file is checked before a window is tried,
        // since there is no display here either.
        Assert.DoesNotContain("cannot open a window", stderr);
    }

    [WindowFact]
    public void ASizeGivenOnTheCommandLineIsForThatRunOnly()
    {
        using var screen = new VirtualScreen();
        string config = Path.Combine(dir, "config"), shot = Path.Combine(dir, "small.png");
        // The settings folder is this test's own and starts empty, so the size expected further
        // down is the default and not one left by another run.
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["XDG_CONFIG_HOME"] = config },
            "--width", "800", "--height", "600", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var (w, h, _) = PngReader.Read(shot);
        Assert.Equal((800, 600), (w, h));
        // The next start without the options opens at the player's own size again.
        string settings = Path.Combine(config, "antcolony", "settings.json");
        // With no file nothing was saved, which also keeps the default. If there is one, it must
        // hold 1280 x 720 and not the 800 x 600 of this run.
        if (File.Exists(settings))
        {
            var window = JsonDocument.Parse(File.ReadAllText(settings)).RootElement.GetProperty("window");
            Assert.Equal((1280, 720), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
        }
    }

    /// <summary>A size larger than the screen put the window's right and bottom edge, with the pause
    /// button, the joystick and the strike button, off the screen.</summary>
    [WindowFact]
    public void AWindowLargerThanTheScreenIsMadeToFitAndTheSettingsKeepTheirSize()
    {
        using var screen = new VirtualScreen();
        // Asked of the X server, because a display taken from DISPLAY can have any size.
        var (screenW, screenH) = ScreenSize(screen.Display);
        string config = Path.Combine(dir, "config"), settings = Path.Combine(config, "antcolony", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // Larger than the screen in both directions: 1920 x 1080 on a screen of 1280 x 720. The
        // doubled braces are literal ones in the JSON.
        string big = FormattableString.Invariant($"{{\"version\": 1, \"window\": {{\"width\": {screenW + 640}, \"height\": {screenH + 360}}}}}");
        File.WriteAllText(settings, big);
        // The first round takes the oversized window from the settings, the second from the
        // command line, where only the width is too large. Both use the same settings file.
        foreach (var size in new[] { Array.Empty<string>(), new[] { "--width", (screenW * 2).ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", "600" } })
        {
            // The number of arguments tells the pictures apart: big0.png and big4.png.
            string shot = Path.Combine(dir, $"big{size.Length}.png");
            var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["XDG_CONFIG_HOME"] = config },
                [.. size, "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var (w, h, _) = PngReader.Read(shot);
            Assert.True(w <= screenW && h <= screenH, $"a {w} x {h} window on a {screenW} x {screenH} screen");
        }
        var window = JsonDocument.Parse(File.ReadAllText(settings)).RootElement.GetProperty("window");
        // Read after both rounds: neither the fitted size nor the one from the command line may
        // have replaced the saved one.
        Assert.Equal((screenW + 640, screenH + 360), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
    }

    /// <summary>
    /// Opens its own connection to the server, reads the size of screen 0 in pixels and closes the
    /// connection even if reading throws.
    /// </summary>
    static (int, int) ScreenSize(string display)
    {
        var d = XOpenDisplay(display);
        // XOpenDisplay gives a null pointer when it cannot connect, and the calls below would
        // crash the test process on it.
        Assert.NotEqual(IntPtr.Zero, d);
        try { return (XDisplayWidth(d, 0), XDisplayHeight(d, 0)); }
        finally { _ = XCloseDisplay(d); }
    }

    /// <summary>
    /// The name is passed as a byte string; a character that cannot be mapped throws instead of
    /// being replaced by a similar one.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libX11.so.6", CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern IntPtr XOpenDisplay(string name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr display, int screen);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);

    [Fact]
    public void ADisplayThatDoesNotAnswerIsReportedToo()
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64) return;
        // A number no server holds: a fixed one may belong to the private screen of another test run.
        string silent = ":" + VirtualScreen.FreeDisplayNumber(200);
        // DISPLAY is set but nothing listens there. The search for a free number starts at 200,
        // above the 60 to 89 from which VirtualScreen starts looking for its own.
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = silent, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", Path.Combine(dir, "data"));
        // The same exit code as without a display; only the message tells the two cases apart.
        Assert.Equal(3, code);
        Assert.Contains("does not answer", stderr);
    }
}
