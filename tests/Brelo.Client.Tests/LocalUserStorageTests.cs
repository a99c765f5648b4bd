/*
 * Checks that the signed-in user's id, name and token are stored, read back and cleared correctly.
 * LocalUserStorage works through the static PreferenceStore.Current, which the constructor points
 * at a file store in a temporary folder and Dispose sets back to null. Restart puts a new store
 * over the same folder, so what is read afterwards must have been written to disk. One test wraps
 * the store in a recorder to check the order of the writes.
 */
using System.Diagnostics.CodeAnalysis;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Preferences;

namespace Brelo.Client.Tests;

public sealed class LocalUserStorageTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so no values carry over from another test
    /// or run.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brelo-creds-" + Guid.NewGuid().ToString("N"));

    public LocalUserStorageTests() => PreferenceStore.Current = new FilePreferenceStore(folder);

    private string FilePath => Path.Combine(folder, FilePreferenceStore.FileName);

    public void Dispose()
    {
        PreferenceStore.Current = null;
        // Directory.Delete throws when the folder is missing, so the check covers a test that left
        // none behind.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A new store over the same folder, as after a restart of the app.
    private void Restart() => PreferenceStore.Current = new FilePreferenceStore(folder);

    [Fact]
    public void With_nothing_stored_everything_reads_as_absent()
    {
        Assert.False(LocalUserStorage.HasToken());
        Assert.Null(LocalUserStorage.LoadToken());
        // An absent id reads as 0, so the id alone cannot tell whether anyone is stored; HasToken
        // answers that.
        Assert.Equal(0, LocalUserStorage.LoadUserId());
        Assert.Null(LocalUserStorage.LoadNom());
    }

    [Fact]
    public void Save_keeps_the_values_unchanged_across_a_restart_and_an_empty_token_counts()
    {
        // A negative id and empty strings show that presence depends on the entry and not on its
        // value: an empty token reads back as "" and counts, while an absent one reads as null.
        LocalUserStorage.Save(-12, "", "");
        Restart();

        Assert.True(LocalUserStorage.HasToken());
        Assert.Equal("", LocalUserStorage.LoadToken());
        Assert.Equal(-12, LocalUserStorage.LoadUserId());
        Assert.Equal("", LocalUserStorage.LoadNom());
    }

    [Fact]
    public void The_second_of_two_saves_stands()
    {
        LocalUserStorage.Save(1, "Ana", "token-1");
        // All three values differ from the first save, so any one left over would fail an
        // assertion.
        LocalUserStorage.Save(2, "Léo", "token-2");
        Restart();

        Assert.Equal("token-2", LocalUserStorage.LoadToken());
        Assert.Equal(2, LocalUserStorage.LoadUserId());
        Assert.Equal("Léo", LocalUserStorage.LoadNom());
    }

    [Fact]
    public void Save_then_clear_leaves_nothing_also_after_a_restart()
    {
        LocalUserStorage.Save(5, "Ana", "token-5");
        LocalUserStorage.Clear();
        // The first pass reads the store that was just cleared, the second a new one loaded from
        // the folder. A clear that was never written out would pass the first and fail the second.
        foreach (var restarted in new[] { false, true })
        {
            if (restarted)
            {
                Restart();
            }
            Assert.False(LocalUserStorage.HasToken());
            Assert.Null(LocalUserStorage.LoadToken());
            Assert.Equal(0, LocalUserStorage.LoadUserId());
            Assert.Null(LocalUserStorage.LoadNom());
        }
    }

    [Fact]
    public void Clear_with_nothing_stored_still_writes_the_store_out()
    {
        // The file must be absent first, or its existence after Clear would not prove that Clear
        // wrote it.
        Assert.False(File.Exists(FilePath));
        LocalUserStorage.Clear();
        Assert.True(File.Exists(FilePath));
        Restart();
        Assert.False(LocalUserStorage.HasToken());
    }

    [Fact]
    public void Save_and_clear_change_the_three_entries_in_order_then_write_out_once_and_log_nothing()
    {
        // The recorder passes everything to the file store, so the calls behave as usual while
        // their order is noted.
        var recording = new RecordingStore(PreferenceStore.Current);
        PreferenceStore.Current = recording;
        using var capture = new LogCapture();

        LocalUserStorage.Save(8, "Ana", "s3cret-token");
        LocalUserStorage.Clear();

        // The token is written last and deleted first, so starting from an empty store there is no
        // step at which a token exists without its id and name. Each call ends with a single Save,
        // after its three changes.
        Assert.Equal(
        [
            "SetInt brelo.user.id=8",
            "SetString brelo.user.nom=Ana",
            "SetString brelo.user.token=s3cret-token",
            "Save",
            "DeleteKey brelo.user.token",
            "DeleteKey brelo.user.id",
            "DeleteKey brelo.user.nom",
            "Save",
        ], recording.Operations);
        // Nothing may be logged here, which also keeps the token out of the log.
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// Notes each change before passing it to the inner store. Reads are passed on without a note,
    /// so the expected list holds only changes and saves.
    /// </summary>
    private sealed class RecordingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public List<string> Operations { get; } = [];

        public bool HasKey(string key) => inner.HasKey(key);

        [return: NotNullIfNotNull(nameof(defaultValue))]
        public string? GetString(string key, string? defaultValue = null) => inner.GetString(key, defaultValue);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetString(string key, string value)
        {
            Operations.Add($"SetString {key}={value}");
            inner.SetString(key, value);
        }

        public void SetInt(string key, int value)
        {
            Operations.Add($"SetInt {key}={value}");
            inner.SetInt(key, value);
        }

        public void DeleteKey(string key)
        {
            Operations.Add($"DeleteKey {key}");
            inner.DeleteKey(key);
        }

        public bool Save()
        {
            Operations.Add("Save");
            // The inner store's result is returned as it is, so the caller still learns whether
            // the write succeeded.
            return inner.Save();
        }
    }
}
