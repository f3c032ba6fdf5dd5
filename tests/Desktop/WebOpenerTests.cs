using AntColony.Desktop.Window;
using Xunit;

namespace AntColony.Tests.Desktop;

public class WebOpenerTests
{
    // Links did nothing on Windows and macOS; the address must reach the opener whole, never a shell.
    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("MacOS", "open")]
    [InlineData("Windows", "explorer.exe")]
    public void EachPlatformsOpenerGetsTheAddressAsOneArgumentWithoutAShell(string platform, string opener)
    {
        const string url = "https://example.org/store/apps/details?id=a.b&x=\"1 2\";rm -rf ~ $(id)|more";
        var psi = WebOpener.StartInfo(url, Enum.Parse<WebOpener.Platform>(platform));
        Assert.Equal(opener, psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }
}
