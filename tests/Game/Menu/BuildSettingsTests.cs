/*
 * Checks how BuildSettings.Load turns a JSON file into store and privacy addresses, and what it
 * falls back on when a value or the whole file is unusable. Loading a path that does not exist
 * yields the built-in values, which the tests use as their reference.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Game.Menu;

public class BuildSettingsTests
{
    /// <summary>
    /// Loads settings from a temporary file of its own. The unique name keeps runs at the same time
    /// apart, and the file is deleted even when loading throws.
    /// </summary>
    static BuildSettings LoadText(string json)
    {
        Engine.ResetForTests();
        string path = Path.Combine(Path.GetTempPath(), $"menu-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try { return BuildSettings.Load(path); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void TheShippedFileMatchesTheBuiltInValues()
    {
        var shipped = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings", BuildSettings.FileName));
        var builtIn = BuildSettings.Load("/nonexistent/build-settings.json");
        Assert.Equal(builtIn.OwnStorePage, shipped.OwnStorePage);
        Assert.Equal(builtIn.PrivacyPage, shipped.PrivacyPage);
        Assert.Equal(builtIn.PromotedPackageIds, shipped.PromotedPackageIds);
        Assert.Equal(6, shipped.PromotedPackageIds.Count);
    }

    [Fact]
    public void ValuesFromTheFileAreUsed()
    {
        // The promoted ids are merged by position, counted from 1: the file's single id takes
        // place 1, places up to 6 keep the built-in ones, and place 7 has none, so it gives null.
        var s = LoadText("""{ "storeDetailsPage": "https://apps.test/store/apps/details", "packageId": "org.test.ants", "promotedPackageIds": ["org.test.one"] }""");
        Assert.Equal("https://apps.test/store/apps/details?id=org.test.ants", s.OwnStorePage);
        Assert.Equal("https://apps.test/store/apps/details?id=org.test.one", s.PromotedStorePage(1));
        Assert.NotNull(s.PromotedStorePage(6)); // the rest keep the built-in ids
        Assert.Null(s.PromotedStorePage(7));
    }

    /// <summary>
    /// The cases cover plain http, two other schemes, a second address inside the query, a value of
    /// the wrong JSON type and a file that does not parse. None of them may throw out of Load.
    /// </summary>
    [Theory]
    [InlineData("""{ "privacyPage": "http://plain.test/privacy" }""")]
    [InlineData("""{ "privacyPage": "javascript:alert(1)" }""")]
    [InlineData("""{ "privacyPage": "file:///etc/passwd" }""")]
    [InlineData("""{ "privacyPage": "https://x.test/p?next=http://evil.test" }""")]
    [InlineData("""{ "privacyPage": 5 }""")]
    [InlineData("""not json at all""")]
    public void AnythingButAPlainHttpsAddressFallsBackToTheBuiltInOne(string json)
    {
        var s = LoadText(json);
        Assert.Equal(BuildSettings.Load("/nonexistent/x.json").PrivacyPage, s.PrivacyPage);
    }

    /// <summary>
    /// An id ends up in the query of a store address, where an ampersand would add a parameter. It
    /// also needs a dot, with no empty part between dots.
    /// </summary>
    [Theory]
    [InlineData("com.ok.id", true)]
    [InlineData("com.ok.id&x=1", false)]
    [InlineData("nodots", false)]
    [InlineData("com..double", false)]
    [InlineData("com.ok id", false)]
    public void PackageIdsAreChecked(string id, bool ok) => Assert.Equal(ok, BuildSettings.IsPackageId(id));
}
