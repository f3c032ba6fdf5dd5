/*
 * Supplies the web addresses and package ids from which store links are built. The first read of
 * Current runs Load and keeps the instance in a static field, so a later edit of the file has no
 * effect on it. Load takes the values from the JSON through Address, Package and Promoted, which
 * test what they read and hand back a built-in value when the test fails. StorePageOf then joins
 * an address and an id without testing them again.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Addresses and package ids of this build, read once from settings/build-settings.json next to
/// the program. A missing or unreadable file, or a bad entry, falls back to the built-in value below, so
/// the menu always has something safe to open.</summary>
public sealed partial class BuildSettings
{
    public const string FileName = "build-settings.json";

    public string StoreDetailsPage { get; private init; } = "https://store.example.com/store/apps/details";
    public string PackageId { get; private init; } = "com.antworks.antcolony";
    public string PrivacyPage { get; private init; } = "https://antworks.example.com/privacy";
    public IReadOnlyList<string> PromotedPackageIds { get; private init; } = DefaultPromoted;

    static readonly string[] DefaultPromoted =
    {
        "com.antworks.beetlerace", "com.antworks.bumblebee", "com.antworks.spidernest",
        "com.antworks.ladybugrescue", "com.antworks.termitetower", "com.antworks.fireflynight",
    };

    static BuildSettings? current;

    /// <summary>The settings of this run (read on first use).</summary>
    public static BuildSettings Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, "settings", FileName));
        set => current = value;
    }

    /// <summary>The store page of an app: the details page with the package id under "id".</summary>
    public string StorePageOf(string packageId) => StoreDetailsPage + "?id=" + Uri.EscapeDataString(packageId);

    public string OwnStorePage => StorePageOf(PackageId);

    /// <summary>Store page of promoted app n (1 to 6); null past the list.</summary>
    public string? PromotedStorePage(int n) =>
        n >= 1 && n <= PromotedPackageIds.Count ? StorePageOf(PromotedPackageIds[n - 1]) : null;

    public static BuildSettings Load(string path)
    {
        // Besides being the result when the file can't be used, this instance supplies the
        // fallback for single entries below.
        var defaults = new BuildSettings();
        if (!File.Exists(path))
        {
            Log.Write($"Build settings: {path} not found, using the built-in values");
            return defaults;
        }
        try
        {
            // A syntax error loses the whole file, while a bad entry in valid JSON loses only
            // itself. Valid JSON whose root is not an object, such as [], makes TryGetProperty
            // throw InvalidOperationException, hence that type in the filter below.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            return new BuildSettings
            {
                StoreDetailsPage = Address(root, "storeDetailsPage", defaults.StoreDetailsPage),
                PackageId = Package(root, "packageId", defaults.PackageId),
                PrivacyPage = Address(root, "privacyPage", defaults.PrivacyPage),
                PromotedPackageIds = Promoted(root),
            };
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warn($"Build settings: {path} unreadable ({ex.Message}), using the built-in values");
            return defaults;
        }
    }

    /// <summary>Only absolute https addresses without a query of their own are taken.</summary>
    public static bool IsSafeAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
        && string.IsNullOrEmpty(uri.UserInfo) && !address!.Any(char.IsWhiteSpace);

    /// <summary>
    /// The pattern wants at least two parts joined by dots, each starting with a letter: "com.game"
    /// passes, "game" and "com.1game" don't.
    /// </summary>
    public static bool IsPackageId(string? id) => id != null && id.Length <= 150 && PackagePattern().IsMatch(id);

    static string Address(JsonElement root, string key, string fallback)
    {
        // A missing key falls back without a warning; only a value that is present but refused is
        // logged.
        if (!root.TryGetProperty(key, out var v)) return fallback;
        string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        // StorePageOf appends "?id=" to the details page, so a base that already had a query or a
        // fragment would give a broken link.
        if (IsSafeAddress(s) && !s!.Contains('?') && !s.Contains('#')) return s;
        Log.Warn($"Build settings: {key} is not a plain https address, using the built-in one");
        return fallback;
    }

    static string Package(JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (IsPackageId(s)) return s!;
        Log.Warn($"Build settings: {key} is not a package id, using the built-in one");
        return fallback;
    }

    static string[] Promoted(JsonElement root)
    {
        // Entries are overwritten in place below, so this works on a copy; DefaultPromoted is also
        // what default instances hand out.
        var ids = (string[])DefaultPromoted.Clone();
        if (!root.TryGetProperty("promotedPackageIds", out var list) || list.ValueKind != JsonValueKind.Array) return ids;
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Entries past the built-in length are ignored, and a shorter list keeps the built-in
            // ids in its remaining places.
            if (i == ids.Length) break;
            string? s = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (IsPackageId(s)) ids[i] = s!;
            else Log.Warn($"Build settings: promoted app {i + 1} is not a package id, using the built-in one");
            // A refused entry still uses up its place: ["a.b", 5, "c.d"] replaces the first and
            // third ids and leaves the second built in.
            i++;
        }
        return ids;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackagePattern();
}
