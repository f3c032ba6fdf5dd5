using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>The follow camera in a real window, turned and zoomed with real mouse events (xdotool) as a
/// player does: a right-button drag and the wheel.</summary>
public sealed class CameraWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-camwin-" + Guid.NewGuid().ToString("N"));

    public CameraWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [MouseWindowFact]
    public void ARightDragTurnsTheCameraAndTheWheelBringsItCloser()
    {
        using var screen = new VirtualScreen();
        var still = Play(screen, "still", drive: false);
        // The default cap, and a cap of 30 that a small window without anti-aliasing runs faster than,
        // so the window polls several times a frame while it waits: the drag and the wheel count in full
        // either way.
        foreach (int cap in new[] { 120, 30 })
        {
            var turned = Play(screen, "turned" + cap, drive: true, cap);

            // 200 px of drag at 0.3 degrees a pixel, and three notches of 12 percent each.
            float yaw = Delta(turned.yaw - still.yaw);
            Assert.True(MathF.Abs(yaw) is >= 40f and <= 80f, $"cap {cap}: the drag turned the camera {yaw} degrees");
            Assert.True(turned.distance / still.distance is >= 0.6f and <= 0.78f, $"cap {cap}: the wheel zoomed to {turned.distance / still.distance}");
        }
    }

    (float yaw, float distance) Play(VirtualScreen screen, string name, bool drive, int frameCap = 120)
    {
        string config = Path.Combine(dir, "config" + frameCap);
        Directory.CreateDirectory(Path.Combine(config, "antcolony"));
        bool small = frameCap < 120;
        File.WriteAllText(Path.Combine(config, "antcolony", "settings.json"),
            $"{{\"version\": 1, \"window\": {{\"frameCap\": {frameCap}, \"antiAliasing\": {(small ? "false" : "true")}}}}}");
        string report = Path.Combine(dir, name + ".json");
        var dll = Path.Combine(AppContext.BaseDirectory, "AntColony.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--scene", "1", "--level", "0", "--seconds", "9", "--report", report, "--data-dir", Path.Combine(dir, name) })
            psi.ArgumentList.Add(a);
        if (small) foreach (var a in new[] { "--width", "640", "--height", "360" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment["XDG_CONFIG_HOME"] = config;
        psi.Environment["LP_NUM_THREADS"] = "2";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (drive)
        {
            // After the opening shot, on the level itself.
            Thread.Sleep(5500);
            Xdo(screen, "mousemove", "640", "300");
            Xdo(screen, "mousedown", "3");
            for (int i = 0; i < 20; i++) { Xdo(screen, "mousemove_relative", "--", "10", "0"); Thread.Sleep(30); }
            Xdo(screen, "mouseup", "3");
            for (int i = 0; i < 3; i++) { Xdo(screen, "click", "4"); Thread.Sleep(60); }
        }
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        output.Wait();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
        var camera = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("camera");
        return (camera.GetProperty("yaw").GetSingle(), camera.GetProperty("distance").GetSingle());
    }

    static void Xdo(VirtualScreen screen, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }

    static float Delta(float degrees) => (degrees % 360f + 540f) % 360f - 180f;
}

/// <summary>A window fact that also drives the mouse: skipped where xdotool is not installed.</summary>
public sealed class MouseWindowFactAttribute : FactAttribute
{
    public MouseWindowFactAttribute()
    {
        var reason = VirtualScreen.WhyNot();
        bool xdotool = (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));
        if (reason != null) Skip = reason;
        else if (!xdotool) Skip = "skipped: no xdotool to move the mouse";
    }
}
