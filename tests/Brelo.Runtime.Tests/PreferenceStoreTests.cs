/*
 * Exercises a file-backed store of texts and integers against real files: round trips, file modes,
 * damaged or leftover files, the default folder and a process killed in the middle of a save. A
 * restart is played by opening a second store on the same folder, so whatever that one reads must
 * have come through the file. Tests that change the umask, the environment or the static access
 * point put them back in a finally block. Tests that expect warnings, or none, open a log capture
 * before the store they watch.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Brelo.PreferenceSaveLoop;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Preferences;

namespace Brelo.Runtime.Tests;

[Collection(ProcessWideStateCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    private const UnixFileMode Owner0700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode Owner0600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Only a name, unique to each test instance; nothing is created here. The store's folder lies
    /// two levels below, so opening a store has to create the parents as well.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "brelo-prefs-" + Guid.NewGuid().ToString("N"));

    private string Folder => Path.Combine(root, "config", "brelo");

    /// <summary>
    /// xUnit calls this after each test. The root may be missing, since some tests, such as the one
    /// for the default folder, never touch the disk.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Values_round_trip_and_survive_a_restart()
    {
        var store = new FilePreferenceStore(Folder);
        // An empty text is a value, not an absence: HasKey must be true and the default must not
        // be returned.
        store.SetString("empty", "");
        store.SetString("text", "Foyer « Été » \u2603 \"quoted\"\n\\");
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("zero", 0);
        store.SetString("gone", "x");
        // The key changes type from integer to text; the later value must replace the earlier one
        // rather than stand beside it.
        store.SetInt("replaced", 1);
        store.SetString("replaced", "now a text");
        store.DeleteKey("gone");
        // Deleting a key that was never set must be harmless.
        store.DeleteKey("never there");
        Assert.True(store.Save());

        var reopened = new FilePreferenceStore(Folder);
        // The same checks run on the live store and on the reopened one, so memory and file cannot
        // disagree unnoticed.
        foreach (var s in new[] { store, reopened })
        {
            Assert.True(s.HasKey("empty"));
            Assert.Equal("", s.GetString("empty", "default"));
            Assert.Equal("Foyer « Été » \u2603 \"quoted\"\n\\", s.GetString("text"));
            Assert.Equal(int.MinValue, s.GetInt("min", 5));
            Assert.Equal(int.MaxValue, s.GetInt("max", 5));
            Assert.Equal(0, s.GetInt("zero", 5));
            Assert.Equal("now a text", s.GetString("replaced"));
            Assert.False(s.HasKey("gone"));
            Assert.Null(s.GetString("gone"));
            Assert.Equal(-3, s.GetInt("gone", -3));
        }
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file()
    {
        var store = new FilePreferenceStore(Folder);
        store.SetInt("kept", 1);
        store.Save();
        // Changes made after Save stay in memory: the reopened store must still read 1 and must
        // not know the second key.
        store.SetInt("kept", 2);
        store.SetInt("unsaved", 3);
        var reopened = new FilePreferenceStore(Folder);
        Assert.Equal(1, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey("unsaved"));
    }

    /// <summary>
    /// Values are not converted: the text "42" read as an integer gives the default, and so does
    /// the number 42 read as a text, though both keys exist. The file must therefore keep the type
    /// along with the value.
    /// </summary>
    [Fact]
    public void A_value_of_the_other_type_reads_as_the_default_also_after_a_restart()
    {
        var store = new FilePreferenceStore(Folder);
        store.SetString("text", "42");
        store.SetInt("number", 42);
        store.Save();
        foreach (var s in new[] { store, new FilePreferenceStore(Folder) })
        {
            Assert.Equal(-1, s.GetInt("text", -1));
            Assert.Equal("default", s.GetString("number", "default"));
            Assert.Null(s.GetString("number"));
            Assert.True(s.HasKey("text") && s.HasKey("number"));
        }
    }

    /// <summary>
    /// The masks are 022 and 000 in octal. A store relying on default modes would get a 0755 folder
    /// and a 0644 file under the first, and 0777 and 0666 under the second, so either case shows
    /// whether the modes are set explicitly.
    /// </summary>
    [Theory]
    [InlineData(0b000_010_010)]
    [InlineData(0b000_000_000)]
    [UnsupportedOSPlatform("windows")]
    public void Folder_is_0700_and_file_0600_whatever_the_umask(int mask)
    {
        // The call returns the mask it replaces, which the finally block puts back, because the
        // mask belongs to the whole process.
        var previous = umask((uint)mask);
        try
        {
            var store = new FilePreferenceStore(Folder);
            Assert.Equal(Owner0700, File.GetUnixFileMode(Folder));
            store.SetString("brelo.user.token", "secret");
            Assert.True(store.Save());
            Assert.Equal(Owner0600, File.GetUnixFileMode(store.FilePath));
            // The second save replaces an existing file, and the replacement must end up with the
            // narrow mode too.
            store.SetString("brelo.user.token", "other");
            Assert.True(store.Save());
            Assert.Equal(Owner0600, File.GetUnixFileMode(store.FilePath));
        }
        finally
        {
            umask(previous);
        }
    }

    /// <summary>
    /// Half pairs in the middle, alone, at the end, and around a valid pair, then mixed with
    /// characters that JSON must escape. UTF-8 cannot encode such a unit, and .NET's default
    /// encoder would put U+FFFD in its place, so the text would come back changed.
    /// </summary>
    public static TheoryData<string> UnpairedSurrogates => new()
    {
        "tok-\ud800-end",
        "\udc00",
        "fin\ud83d",
        "\udc00\ud83d\ude00\ud800",
        "mêlé \ud83d\ude00 « \"x\" » \\ \n\t\u0001 \ud800",
    };

    [Theory]
    [MemberData(nameof(UnpairedSurrogates))]
    public void A_text_with_an_unpaired_surrogate_comes_back_unchanged_after_a_restart(string text)
    {
        var store = new FilePreferenceStore(Folder);
        store.SetString("brelo.user.token", text);
        store.SetString("plain", "Été");
        Assert.True(store.Save());

        var reopened = new FilePreferenceStore(Folder);
        Assert.Equal(text, reopened.GetString("brelo.user.token"));
        Assert.Equal("Été", reopened.GetString("plain"));
        // Still one JSON object that any reader parses, the unit kept as its escape.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        // Only the kind is checked, since System.Text.Json refuses to turn an unpaired surrogate
        // escape into a string.
        Assert.Equal(System.Text.Json.JsonValueKind.String, document.RootElement.GetProperty("brelo.user.token").ValueKind);
        Assert.DoesNotContain("\ufffd", File.ReadAllText(store.FilePath), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_file_written_before_keeps_its_values()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, FilePreferenceStore.FileName),
            "{\n  \"brelo.user.id\": 7,\n  \"brelo.user.nom\": \"L\\u00e9a \\\"L\\\"\",\n  \"brelo.user.token\": \"tok\\/7\"\n}");

        var store = new FilePreferenceStore(Folder);

        Assert.Equal(7, store.GetInt("brelo.user.id"));
        Assert.Equal("Léa \"L\"", store.GetString("brelo.user.nom"));
        Assert.Equal("tok/7", store.GetString("brelo.user.token"));
    }

    /// <summary>
    /// Each content must be refused as a whole, even where the token could be read: an object left
    /// open, an array at the root, a fraction, 4294967296, which is above int.MaxValue
    /// (2147483647), a null, and a file with no bytes among them.
    /// </summary>
    public static TheoryData<byte[]> CorruptContents => new()
    {
        Encoding.UTF8.GetBytes("{\"brelo.user.token\": \"tok-SECRET-123\""),
        Encoding.UTF8.GetBytes("[\"tok-SECRET-123\"]"),
        Encoding.UTF8.GetBytes("{\"brelo.user.token\": \"tok-SECRET-123\", \"n\": 1.5}"),
        Encoding.UTF8.GetBytes("{\"brelo.user.token\": \"tok-SECRET-123\", \"n\": 4294967296}"),
        Encoding.UTF8.GetBytes("{\"brelo.user.token\": null}"),
        // An escape that is no JSON escape at all.
        Encoding.UTF8.GetBytes("{\"brelo.user.token\": \"tok-SECRET-123\\x41\"}"),
        Encoding.UTF8.GetBytes("tok-SECRET-123"),
        Array.Empty<byte>(),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_corrupt_file_is_kept_aside_without_logging_its_content_and_the_store_starts_empty(byte[] content)
    {
        Directory.CreateDirectory(Folder);
        var file = Path.Combine(Folder, FilePreferenceStore.FileName);
        File.WriteAllBytes(file, content);
        // An earlier damaged file already holds the first name. It must keep its three bytes,
        // which pushes the new copy to the suffix .corrupt.1.
        File.WriteAllBytes(file + ".corrupt", [1, 2, 3]);

        // Opened before the store, so that anything logged while the store opens is captured.
        using var capture = new LogCapture();
        var store = new FilePreferenceStore(Folder);

        Assert.False(store.HasKey("brelo.user.token"));
        Assert.False(File.Exists(file));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(file + ".corrupt"));
        Assert.Equal(content, File.ReadAllBytes(file + ".corrupt.1"));
        var warning = Assert.Single(capture.Lines(LogLevel.Warning), l => l.Contains(file, StringComparison.Ordinal));
        // The file may hold a user's token, so the warning names the file and its copy but quotes
        // nothing from inside.
        Assert.DoesNotContain("SECRET", warning, StringComparison.Ordinal);
        Assert.Contains("corrupt.1", warning, StringComparison.Ordinal);
        Assert.StartsWith("[Preferences] Lecture impossible de ", warning, StringComparison.Ordinal);

        // The store must stay usable after the failure, and saving again must leave the copy as it
        // was.
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new FilePreferenceStore(Folder).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllBytes(file + ".corrupt.1"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_store_in_memory_that_warns_instead_of_throwing()
    {
        // A file where the folder should be: no permission trick, so it holds for root too.
        Directory.CreateDirectory(root);
        var inTheWay = Path.Combine(root, "config");
        File.WriteAllText(inTheWay, "");
        using var capture = new LogCapture();

        var store = new FilePreferenceStore(Folder);
        Assert.False(store.HasKey("brelo.user.token"));
        store.SetString("brelo.user.token", "tok-SECRET-123");
        // Save reports failure through its result instead of throwing, and the value stays
        // readable in memory.
        Assert.False(store.Save());

        Assert.Equal("tok-SECRET-123", store.GetString("brelo.user.token"));
        var warnings = capture.Lines(LogLevel.Warning).ToArray();
        // Exactly two: one from opening the store, one from the failed Save. Setting and reading
        // values in between logs no warning.
        Assert.Equal(2, warnings.Length);
        Assert.All(warnings, w => Assert.DoesNotContain("SECRET", w, StringComparison.Ordinal));
        Assert.StartsWith("[Preferences] Impossible de créer le dossier ", warnings[0], StringComparison.Ordinal);
        Assert.StartsWith("[Preferences] Impossible d'enregistrer ", warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Stale_temporary_files_are_removed_at_the_next_start()
    {
        var store = new FilePreferenceStore(Folder);
        store.SetInt("a", 1);
        store.Save();
        // The leftover carries the store's file name as a prefix, and that is what marks it for
        // removal. The other .tmp file lacks it and must survive.
        var stale = Path.Combine(Folder, FilePreferenceStore.FileName + ".0123abcd.tmp");
        var unrelated = Path.Combine(Folder, "notes.tmp");
        // Cut short and holding a different value: reading 1 afterwards shows that the leftover
        // was not taken for the real file.
        File.WriteAllText(stale, "{\"a\": 2");
        File.WriteAllText(unrelated, "keep");

        var reopened = new FilePreferenceStore(Folder);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(unrelated));
        Assert.Equal(1, reopened.GetInt("a"));
    }

    /// <summary>
    /// The store's own variable wins and is used as it stands; next comes XDG_CONFIG_HOME with
    /// /brelo added; last comes .config/brelo under HOME. An empty override counts as unset, a
    /// relative XDG path is ignored, and the home folder need not exist.
    /// </summary>
    [Theory]
    [InlineData("/over", "/xdg", "/home/u", "/over")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/brelo")]
    [InlineData("", "relative/xdg", "/home/u", "/home/u/.config/brelo")]
    [InlineData(null, null, "/home/not-made-yet", "/home/not-made-yet/.config/brelo")]
    public void The_default_folder_follows_the_environment(string? overridden, string? xdg, string home, string expected)
    {
        // A variable that was not set is kept as null, and setting null later removes it again, so
        // the restore brings back absence as well as values.
        var saved = new[] { FilePreferenceStore.DirectoryVariable, "XDG_CONFIG_HOME", "HOME" }
            .ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(FilePreferenceStore.DirectoryVariable, overridden);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, FilePreferenceStore.DefaultDirectory());
        }
        finally
        {
            foreach (var (name, value) in saved)
            {
                Environment.SetEnvironmentVariable(name, value);
            }
        }
    }

    [Fact]
    public void The_access_point_uses_the_store_it_is_given()
    {
        var store = new FilePreferenceStore(Folder);
        try
        {
            PreferenceStore.Current = store;
            // Read back through the other reference without a Save, which shows that both are the
            // same store and not two on one file.
            PreferenceStore.Current.SetInt("k", 9);
            Assert.Equal(9, store.GetInt("k"));
        }
        finally
        {
            // The access point is static and outlives the test, while Dispose deletes the folder,
            // so this store must not be left in it.
            PreferenceStore.Current = null;
        }
    }

    /// <summary>
    /// Runs a child that saves in a loop, kills it 25 times, and after each kill opens the folder
    /// as a fresh start would. The three values read must belong to one round, and that round must
    /// not be older than the last one the child reported.
    /// </summary>
    [Fact]
    public async Task A_process_killed_while_saving_leaves_the_old_or_the_new_values()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Brelo.PreferenceSaveLoop.dll");
        // The fixed seed repeats the same draws in each test run, though the exact instant of a
        // kill still depends on the machine.
        var random = new Random(20261226);
        var lastAcknowledged = 0;
        // One limit of 60 seconds for the 25 runs together, so a child that hangs fails the test
        // instead of blocking it.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        using var capture = new LogCapture();

        for (var run = 0; run < 25; run++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [child, Folder])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            try
            {
                // Let it complete a few saves, then kill it (SIGKILL) at a random point of the next one: a save
                // takes about as long as the gap between two acknowledgements.
                var saves = random.Next(2, 6);
                var gap = TimeSpan.Zero;
                for (var i = 0; i < saves; i++)
                {
                    var before = Stopwatch.GetTimestamp();
                    var line = await process.StandardOutput.ReadLineAsync(bound.Token);
                    gap = Stopwatch.GetElapsedTime(before);
                    Assert.NotNull(line);
                    lastAcknowledged = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                }
                // A random fraction of the last gap, converted to Stopwatch ticks: with a gap of 4
                // ms and a draw of 0.25, the kill comes 1 ms from now.
                var killAt = Stopwatch.GetTimestamp() + (long)(gap.TotalSeconds * random.NextDouble() * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < killAt)
                {
                    // Spins rather than sleeps, because a sleep can overshoot by more than a whole
                    // save lasts.
                    Thread.SpinWait(20);
                }
            }
            finally
            {
                // This is the kill under test, and in a finally block it also ends the child when
                // a read times out or an assertion fails. Waiting for the exit ensures that
                // nothing still writes to the folder when the store opens.
                process.Kill();
                await process.WaitForExitAsync(bound.Token);
            }

            var store = new FilePreferenceStore(Folder);
            var a = store.GetInt("a", -1);
            // A later round is fine, since the kill can fall between a finished save and its
            // report: after a reported 7, reading 8 passes and 6 fails.
            Assert.True(a >= lastAcknowledged, $"run {run}: read round {a}, but round {lastAcknowledged} had been saved");
            // All three values come from the same round; a mismatch would mean that a half-written
            // state had been read.
            Assert.Equal(a, store.GetInt("b", -1));
            Assert.Equal(SaveLoopText.For(a), store.GetString("c"));
            // Checked after the store has opened, which is when leftovers of an interrupted save
            // are removed.
            Assert.Empty(Directory.EnumerateFiles(Folder, "*.tmp"));
            Assert.Empty(Directory.EnumerateFiles(Folder, "*.corrupt*"));
        }
        Assert.Empty(capture.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Sets the process's file mode mask and returns the previous one. It exists only where there
    /// is a libc, hence the platform mark on the test that calls it.
    /// </summary>
    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint umask(uint mask);
}
