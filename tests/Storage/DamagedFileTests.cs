/*
 * Puts damaged, odd or unreadable things where the store and the settings file keep their data,
 * and checks that reading them ends in time and that later saves work. A case picks an entry of
 * Kinds, which makes the damage at a given path. Fingerprint is taken before the open and compared
 * with whatever was set aside, so the thing must survive unchanged. Further tests cover links, a
 * missing main file, a name that cannot be freed and a file without read permission. The helpers
 * at the end start Unix tools such as mkfifo, stat and chattr.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using AntColony.Desktop;
using AntColony.Game;
using AntColony.Platform.Storage;
using Xunit;

namespace AntColony.Tests.Storage;

/// <summary>Whatever sits under the store's file names, the game starts, keeps the bad thing aside as it
/// was, says so once and never loses a readable backup.</summary>
public class DamagedFileTests
{
    /// <summary>
    /// The two good files differ in each value, so a single reading tells its source: 300 coins
    /// came from the backup, 500 from the main file.
    /// </summary>
    const string GoodBackup = """{"version":1,"ints":{"Lvl":4,"coins":300},"floats":{"music":0.5}}""";
    const string GoodMain = """{"version":1,"ints":{"Lvl":6,"coins":500},"floats":{"music":0.25}}""";

    /// <summary>
    /// Joins the parts into one file, so broken bytes can sit between pieces of valid text. With no
    /// parts it writes an empty file.
    /// </summary>
    static void Bytes(string path, params byte[][] parts) => File.WriteAllBytes(path, parts.SelectMany(p => p).ToArray());
    static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Each kind of damage, made at a path.</summary>
    static readonly Dictionary<string, Action<string>> Kinds = new()
    {
        ["empty"] = p => Bytes(p),
        ["cut off mid-key"] = p => Bytes(p, U("""{"version":1,"ints":{"Lvl":3},"floats":{"mus""")),
        ["zeros after a power cut"] = p => Bytes(p, new byte[4096]),
        ["random bytes"] = p => Bytes(p, RandomBytes(4096)),
        ["an array"] = p => Bytes(p, U("[1,2]")),
        ["no version"] = p => Bytes(p, U("""{"ints":{"Lvl":1}}""")),
        ["a later version"] = p => Bytes(p, U("""{"version":2,"ints":{"Lvl":1}}""")),
        ["ints of the wrong type"] = p => Bytes(p, U("""{"version":1,"ints":[]}""")),
        ["a fractional int"] = p => Bytes(p, U("""{"version":1,"ints":{"Lvl":1.5}}""")),
        ["an int out of range"] = p => Bytes(p, U("""{"version":1,"ints":{"coins":99999999999}}""")),
        ["a float that is text"] = p => Bytes(p, U("""{"version":1,"floats":{"music":"loud"}}""")),
        ["a float too large for a float"] = p => Bytes(p, U("""{"version":1,"floats":{"music":1e39}}""")),
        ["a float beyond any number"] = p => Bytes(p, U("""{"version":1,"floats":{"music":1e400}}""")),
        ["nesting 10000 deep"] = p => Bytes(p, U("""{"version":1,"ints":{"a":"""), U(new string('[', 10000))),
        ["invalid UTF-8 in a key"] = p => Bytes(p, U("""{"version":1,"ints":{"L"""), [0xFF, 0xFE], U("""vl":1}}""")),
        ["a lone surrogate escape in a key"] = p => Bytes(p, U("""{"version":1,"ints":{"\ud800":1}}""")),
        ["UTF-16 text"] = p => Bytes(p, [0xFF, 0xFE], Encoding.Unicode.GetBytes(GoodBackup)),
        ["a byte-order mark before broken JSON"] = p => Bytes(p, [0xEF, 0xBB, 0xBF], U("""{"version":1,""")),
        ["text after the object"] = p => Bytes(p, U(GoodBackup + " trailing")),
        ["larger than 1 MB"] = p => Bytes(p, U(GoodBackup), U(new string(' ', 1_100_000))),
        ["a 2 MB key"] = p => Bytes(p, U("{\"version\":1,\"ints\":{\""), U(new string('k', 2_000_000)), U("\":1}}")),
        ["a folder"] = p => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "inside.txt"), "x"); },
        ["a named pipe"] = p => Run("mkfifo", p),
        ["a socket"] = p => Bind(p),
        ["a link to the zero device"] = p => File.CreateSymbolicLink(p, "/dev/zero"),
        ["a link to the random device"] = p => File.CreateSymbolicLink(p, "/dev/urandom"),
        ["a link to a folder"] = p => File.CreateSymbolicLink(p, Path.GetTempPath()),
        ["a link to itself"] = p => File.CreateSymbolicLink(p, p),
    };

    /// <summary>
    /// The first two put the damage under the main name, the last two under the backup name. Where
    /// no good file stands beside it, the store has nothing to recover from.
    /// </summary>
    public enum Place { MainWithGoodBackup, MainWithoutBackup, BackupOfGoodMain, BackupWithoutMain }

    public static TheoryData<string, Place> Cases()
    {
        // Crosses 28 kinds with 4 places, which gives 112 cases. Only the dictionary key goes into
        // the data; the test looks the action up again, so each case shows a readable name.
        var data = new TheoryData<string, Place>();
        foreach (var kind in Kinds.Keys)
            foreach (var place in Enum.GetValues<Place>()) data.Add(kind, place);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameStartsKeepsTheBadFileAsideAndLosesNoBackup(string kind, Place place)
    {
        using var folder = new StoreFolder();
        bool mainIsBad = place is Place.MainWithGoodBackup or Place.MainWithoutBackup;
        string bad = mainIsBad ? folder.Main : folder.Backup;
        if (place == Place.MainWithGoodBackup) File.WriteAllText(folder.Backup, GoodBackup);
        if (place == Place.BackupOfGoodMain) File.WriteAllText(folder.Main, GoodMain);
        // The fingerprint has to be taken between making the damage and opening the store, because
        // opening renames the thing away from this path.
        Kinds[kind](bad);
        string before = Fingerprint(bad);

        var store = OpenWithin5Seconds(folder.Dir);

        // Expected values name the surviving file: (4, 300) is GoodBackup, (6, 500) is GoodMain.
        // With neither, absent keys read as zero, which gives (0, 0).
        var (lvl, coins) = place switch
        {
            Place.MainWithGoodBackup => (4, 300),
            Place.BackupOfGoodMain => (6, 500),
            _ => (0, 0),
        };
        Assert.Equal((lvl, coins), (store.GetInt("Lvl"), store.GetInt("coins")));
        // The window tells the player what became of a damaged save (a damaged backup beside a good file loses nothing).
        Assert.Equal(place switch
        {
            Place.MainWithGoodBackup => "Your saved progress was damaged: it goes on from its backup",
            Place.MainWithoutBackup or Place.BackupWithoutMain => "Your saved progress was damaged and had no good backup: the colony starts afresh",
            _ => null,
        }, store.StartNotice);
        var aside = Assert.Single(folder.DamagedFiles());
        // The prefix carries the full name of the bad file, so a damaged backup gives
        // progress.json.bak.damaged- and cannot be mistaken for a damaged main file.
        Assert.StartsWith(Path.GetFileName(bad) + ".damaged-", Path.GetFileName(aside));
        Assert.Equal(before, Fingerprint(aside));
        Assert.Equal(1, folder.Warnings("Progress"));
        if (place == Place.MainWithGoodBackup)
        {
            // Recovered values are in progress.json at once, and the backup they came from is untouched.
            Assert.Equal(GoodBackup, File.ReadAllText(folder.Backup));
            // A second open reads 300 too. The warning count stays at one to the end of the test,
            // so this open must have found a good main file and not recovered again.
            Assert.Equal(300, ProgressStore.Open(folder.Dir).GetInt("coins"));
        }

        // Saving goes on as usual and makes a good backup again.
        store.SetInt("coins", coins + 1);
        // Two saves are needed, since each one turns the previous main file into the backup.
        // Starting from 300 coins, the first writes 301 and the second writes 302 and leaves 301
        // in the backup.
        Assert.True(store.SaveIfChanged());
        store.SetInt("coins", coins + 2);
        Assert.True(store.SaveIfChanged());
        Assert.Equal(coins + 2, ProgressStore.Open(folder.Dir).GetInt("coins"));
        // The backup is parsed directly, because opening the store would answer from the main file
        // and hide a bad backup.
        Assert.Equal(coins + 1, JsonDocument.Parse(File.ReadAllText(folder.Backup)).RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        Assert.Equal(1, folder.Warnings("Progress"));
    }

    /// <summary>Damage only to the store's own shape: the settings reader takes what it knows from such
    /// files and leaves the rest.</summary>
    static readonly HashSet<string> StoreShape =
    [
        "ints of the wrong type", "a fractional int", "an int out of range", "a float that is text", "a float too large for a float",
        "a float beyond any number", "invalid UTF-8 in a key", "a lone surrogate escape in a key",
    ];

    /// <summary>
    /// Leaves out the 8 kinds in StoreShape, so 20 remain. A new kind in Kinds is tested against
    /// the settings file too, unless its name is added to that set.
    /// </summary>
    public static TheoryData<string> SettingsDamage() => new(Kinds.Keys.Where(k => !StoreShape.Contains(k)));

    [Theory]
    [MemberData(nameof(SettingsDamage))]
    public async Task TheSettingsFileIsReadTheSameWay(string kind)
    {
        using var folder = new StoreFolder();
        var file = new SettingsFile(folder.Dir);
        Kinds[kind](file.Path);
        string before = Fingerprint(file.Path);

        // A read that hangs fails with a timeout.
        var settings = await Task.Run(file.Load).WaitAsync(TimeSpan.FromSeconds(5));

        // Compares with a fresh GameSettings and not with a number, so changing the default width
        // does not break the test.
        Assert.Equal(new GameSettings().WindowWidth, settings.WindowWidth);
        Assert.Equal(before, Fingerprint(Assert.Single(Directory.GetFileSystemEntries(folder.Dir, "settings.json.damaged-*"))));
        Assert.Equal(1, folder.Warnings("Settings file"));
        // The window says so too: key bindings back at their defaults unannounced look broken.
        Assert.Contains("settings were damaged", file.PlayerNotice);
        // Saving must succeed at the very path that held the damage, which for a folder or a pipe
        // works only once the thing has been moved away.
        Assert.True(file.Save(settings));
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    [InlineData("invalid UTF-8 in a key")]
    [InlineData("a link to the zero device")]
    public void TheProgramRunsOnFromTheBackup(string kind)
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.Backup, GoodBackup);
        Kinds[kind](folder.Main);
        string report = Path.Combine(folder.Dir, "report.json");

        // Runs the real entry point inside the test process for five frames. Exit code 0 shows
        // that the damage did not stop the program, and the report shows which values it played
        // with.
        Assert.Equal(0, Program.Main(["--headless", "--frames", "5", "--data-dir", folder.Dir, "--report", report]));

        using var r = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(300, r.RootElement.GetProperty("store").GetProperty("ints").GetProperty("coins").GetInt32());
        Assert.Single(folder.DamagedFiles());
    }

    [Fact]
    public void ASaveWithAByteOrderMarkIsRead()
    {
        using var folder = new StoreFolder();
        // The mark stands before whole JSON here, so it does not count as damage. The kind with
        // the same three bytes in Kinds is bad because its JSON breaks off.
        Bytes(folder.Main, [0xEF, 0xBB, 0xBF], U(GoodMain));
        Assert.Equal(500, ProgressStore.Open(folder.Dir).GetInt("coins"));
        Assert.Empty(folder.DamagedFiles());
        Assert.Equal(0, folder.Warnings("Progress"));
    }

    [Fact]
    public void ALinkedSaveIsWrittenThroughToItsTarget()
    {
        using var folder = new StoreFolder();
        string elsewhere = Path.Combine(folder.Dir, "synced");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "real.json");
        File.WriteAllText(target, GoodMain);
        // The link text is relative, so it resolves from the folder of the link. The later check
        // compares this exact text, which also fails if a save replaces the link with a plain file
        // or an absolute link.
        File.CreateSymbolicLink(folder.Main, "synced/real.json");

        var store = ProgressStore.Open(folder.Dir);
        // GoodMain starts at 500. The first save puts 501 in the target, and the second puts 502
        // there and moves 501 to the backup.
        store.SetInt("coins", 501);
        store.SaveIfChanged();
        store.SetInt("coins", 502);
        store.SaveIfChanged();

        Assert.Equal("synced/real.json", new FileInfo(folder.Main).LinkTarget);
        // The space after the colon matters: the store writes it and the constants above lack it,
        // so a match proves that the store wrote this text.
        Assert.Contains("\"coins\": 502", File.ReadAllText(target));
        Assert.Contains("\"coins\": 501", File.ReadAllText(folder.Backup));
        // The backup is a plain file next to the link, while the main data lives in the linked
        // folder, where no temporary file may stay behind.
        Assert.Null(new FileInfo(folder.Backup).LinkTarget);
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
    }

    [Fact]
    public void ALinkToADamagedSaveStaysALinkAndItsTargetIsSetAsideAndWrittenAnew()
    {
        using var folder = new StoreFolder();
        string elsewhere = Path.Combine(folder.Dir, "synced");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "real.json");
        byte[] damaged = U("""{"version":1,"ints":{"coi""");
        File.WriteAllBytes(target, damaged);
        File.CreateSymbolicLink(folder.Main, "synced/real.json");
        File.WriteAllText(folder.Backup, GoodBackup);

        // Recovery has to write through the link at once, as the checks below look at the target
        // without any save in between.
        Assert.Equal(300, ProgressStore.Open(folder.Dir).GetInt("coins"));

        Assert.Equal("synced/real.json", new FileInfo(folder.Main).LinkTarget);
        Assert.Contains("\"coins\": 300", File.ReadAllText(target));
        // The damaged bytes are kept beside the target and under the target's name, not beside the
        // link.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(elsewhere, "real.json.damaged-*"))));
        Assert.Equal(1, folder.Warnings("moved the file it links to aside"));
    }

    [Fact]
    public void AMissingSaveIsRecoveredFromTheBackupBeforeAnythingCanReplaceIt()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.Backup, GoodBackup);

        var store = ProgressStore.Open(folder.Dir);
        Assert.Equal(300, store.GetInt("coins"));
        Assert.Equal(1, folder.Warnings("is missing; continuing from progress.json.bak"));
        // Two saves push the file written first into the backup. Had the store started empty, both
        // files would now lack the coins, and the only good copy would be gone.
        store.SetInt("Lvl", 5);
        store.SaveIfChanged();
        store.SetInt("Lvl", 6);
        store.SaveIfChanged();

        var again = ProgressStore.Open(folder.Dir);
        Assert.Equal((6, 300), (again.GetInt("Lvl"), again.GetInt("coins")));
        // GoodBackup has no space after the colon, so this match shows that the backup was
        // replaced by a file the store wrote, with the coins still in it.
        Assert.Contains("\"coins\": 300", File.ReadAllText(folder.Backup));
    }

    [Fact]
    public void WhatCannotBeMovedAwayIsLeftAndProgressIsSavedUnderANewName()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.Backup, GoodBackup);
        Kinds["a folder"](folder.Main);
        // An immutable folder cannot be renamed, not even by root.
        if (!Try("chattr", "+i", folder.Main)) return; // a file system without the attribute: nothing to test
        // The flag must come off whatever fails, since an immutable folder cannot be deleted. The
        // finally block runs before the using declaration disposes of the store folder.
        try
        {
            var store = OpenWithin5Seconds(folder.Dir);
            Assert.Equal(300, store.GetInt("coins"));
            Assert.Equal(1, folder.Warnings("could not be moved aside"));
            Assert.Equal(1, folder.Warnings("saving to progress.alt.json instead"));
            store.SetInt("coins", 301);
            Assert.True(store.SaveIfChanged());

            // The next start still finds the folder there, says so once more and goes on from the new name.
            var again = OpenWithin5Seconds(folder.Dir);
            // 301 exists only under the new name; the untouched backup would give 300.
            Assert.Equal(301, again.GetInt("coins"));
            Assert.Equal(1, folder.Warnings("continuing from progress.alt.json"));
            Assert.True(Directory.Exists(folder.Main));
            Assert.Equal(GoodBackup, File.ReadAllText(folder.Backup));
        }
        finally { Try("chattr", "-i", folder.Main); }
    }

    [Fact]
    public void ASaveTheGameMayNotReadIsSetAsideAndTheBackupUsed()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.Main, GoodMain);
        File.WriteAllText(folder.Backup, GoodBackup);
        // Mode 000 does not keep root from reading, so the store has to be opened by a child under
        // another user.
        Run("chmod", "000", folder.Main);
        // The writer runs as an unprivileged user, who must be able to rename in the folder.
        Run("chmod", "777", folder.Dir);
        Run("chmod", "666", folder.Backup);

        // The writer reports its stored "n" after "start ", which is six characters long.
        // GoodBackup has no "n", so 0 is expected; the 300 coins checked last show that the backup
        // was used.
        int started = -1;
        using var seen = new ManualResetEventSlim();
        using var child = folder.StartWriter(line =>
        {
            if (!line.StartsWith("start ", StringComparison.Ordinal)) return;
            started = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
            seen.Set();
        }, stopAt: null, asNobody: true);
        Assert.True(seen.Wait(TimeSpan.FromSeconds(20)), "the writer never started");
        child.Kill();
        child.WaitForExit();

        // It went on from the backup; the file it could not read is kept as it was.
        Assert.Equal(0, started);
        var aside = Assert.Single(folder.DamagedFiles());
        Assert.Equal(GoodMain, File.ReadAllText(aside));
        Assert.Equal(300, ProgressStore.Open(folder.Dir).GetInt("coins"));
    }

    /// <summary>
    /// Opens on a worker thread, so a read that blocks on a pipe or never ends on a device fails
    /// the test after five seconds and does not stall the run.
    /// </summary>
    static ProgressStore OpenWithin5Seconds(string dir)
    {
        var open = Task.Run(() => ProgressStore.Open(dir));
        Assert.True(open.Wait(TimeSpan.FromSeconds(5)), "opening the store hung");
        return open.Result;
    }

    /// <summary>What a thing in the file system is, and for a file its exact bytes.</summary>
    static string Fingerprint(string path)
    {
        // The order of the checks matters. Links come first because Directory.Exists follows them,
        // and only regular files are read, since reading a pipe would block.
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder of " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        string type = Output("stat", "-c", "%F", path);
        // An empty file is reported as "regular empty file", so testing the prefix covers both
        // forms.
        if (!type.StartsWith("regular", StringComparison.Ordinal)) return type;
        byte[] bytes = File.ReadAllBytes(path);
        // Length and hash stand for the content, which keeps a failure message short even for the
        // 2 MB file.
        return $"{bytes.Length} bytes {Convert.ToHexString(SHA256.HashData(bytes))}";
    }

    // Kept open: closing a bound socket removes its name.
    static readonly List<Socket> Sockets = new();

    static void Bind(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        // The static list keeps each socket referenced until the process ends. List is not safe
        // for concurrent adds, hence the lock.
        lock (Sockets) Sockets.Add(s);
    }

    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // A fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(13).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// For steps a test cannot do without: a non-zero exit code fails the test here, while Try
    /// leaves the decision to its caller.
    /// </summary>
    static void Run(string program, params string[] args) => Assert.True(Try(program, args), $"{program} failed");

    static bool Try(string program, params string[] args)
    {
        using var p = Process.Start(Start(program, args))!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    static string Output(string program, params string[] args)
    {
        using var p = Process.Start(Start(program, args))!;
        // Reads to the end before waiting, because a child that fills the pipe would never exit.
        // Trim drops the newline, so the text can be compared.
        string text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }

    static ProcessStartInfo Start(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each argument is passed on as it is, with no shell between, so paths with spaces need no
        // quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
