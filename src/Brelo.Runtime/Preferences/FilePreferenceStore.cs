using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Brelo.Runtime.Logging;

namespace Brelo.Runtime.Preferences;

/// <summary>
/// The preference store kept as a small JSON object in one folder. The folder is created owner-only (0700) and
/// the file owner-only (0600) from its first byte, since it holds a sign-in token; a save writes a temporary
/// file beside the old one and renames it over, so a crash leaves the old or the new file, never a torn one.
/// A file that cannot be read is kept aside under a ".corrupt" name and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The environment variable that, when set, names the folder of the store directly.</summary>
    public const string DirectoryVariable = "BRELO_CONFIG_DIR";

    /// <summary>The name of the store's file inside its folder.</summary>
    public const string FileName = "preferences.json";

    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt";

    // Far beyond what a few keys need; anything bigger is not ours.
    private const long MaxFileBytes = 1 << 20;

    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Lock gate = new();
    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens the store over <paramref name="directory"/>, creating the folder if needed and loading its file. A folder
    /// that cannot be made gives an empty store kept in memory, with a warning.
    /// </summary>
    public FilePreferenceStore(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, FileName);
        try
        {
            CreateFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store still works in memory; each save says it could not write.
            Log.Warning($"[Preferences] Impossible de créer le dossier {DirectoryPath} ({e.GetType().Name}) : aucune préférence au démarrage, rien ne sera enregistré.");
            return;
        }
        RemoveStaleTempFiles();
        Load();
    }

    /// <summary>The folder that holds the store's file.</summary>
    public string DirectoryPath { get; }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The folder the application uses: <c>$BRELO_CONFIG_DIR</c> when set, else <c>$XDG_CONFIG_HOME/brelo</c>,
    /// else <c>~/.config/brelo</c>.
    /// </summary>
    /// <exception cref="InvalidOperationException">No home folder is known and neither variable is set.</exception>
    public static string DefaultDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (!string.IsNullOrEmpty(overridden))
        {
            return overridden;
        }
        // A relative XDG_CONFIG_HOME is invalid and ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, "brelo");
        }
        // Without DoNotVerify a home that does not exist yet comes back as an empty string.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException($"Aucun dossier pour les préférences : définis HOME, XDG_CONFIG_HOME ou {DirectoryVariable}.");
        }
        return Path.Combine(home, ".config", "brelo");
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        lock (gate)
        {
            return entries.ContainsKey(key);
        }
    }

    /// <inheritdoc/>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = null)
    {
        lock (gate)
        {
            return entries.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
        }
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return entries.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
        }
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            entries[key] = value;
        }
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries[key] = value;
        }
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            entries.Remove(key);
        }
    }

    /// <inheritdoc/>
    public bool Save()
    {
        byte[] content;
        lock (gate)
        {
            content = Serialize();
        }
        var temp = Path.Combine(DirectoryPath, $"{FileName}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            CreateFolder();
            var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = FileMode;
            }
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] Impossible d'enregistrer {FilePath} ({e.GetType().Name}) : les changements ne sont gardés qu'en mémoire.");
            TryDelete(temp);
            return false;
        }
    }

    private void CreateFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(DirectoryPath);
        }
        else
        {
            // The mode applies to folders made here; an existing folder keeps its own.
            Directory.CreateDirectory(DirectoryPath, FolderMode);
        }
    }

    // A save cut short by a crash leaves its temporary file behind.
    private void RemoveStaleTempFiles()
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(DirectoryPath, $"{FileName}.*{TempSuffix}"))
            {
                TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] Impossible de chercher les fichiers temporaires laissés dans {DirectoryPath} ({e.GetType().Name}).");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            using var stream = new FileStream(FilePath, System.IO.FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                SetAside("trop grand");
                return;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"illisible, {e.GetType().Name}");
            return;
        }

        if (!TryParse(bytes, entries))
        {
            entries.Clear();
            SetAside("ce n'est pas un fichier de préférences valide");
        }
    }

    // Only an object whose values are texts or 32-bit integers is ours. Nothing of the content goes into a
    // message: it holds a token.
    private static bool TryParse(byte[] bytes, Dictionary<string, object> into)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        into[property.Name] = ReadText(property.Value);
                        break;
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var number):
                        into[property.Name] = number;
                        break;
                    default:
                        return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    // The framework refuses to give back a text with an escaped unpaired surrogate, which this store writes for
    // such a text: its literal is then read here.
    private static string ReadText(JsonElement value)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return JsonTextEscapes.TryUnquote(value.GetRawText(), out var text) ? text : throw new FormatException();
        }
    }

    private void SetAside(string why)
    {
        var keptAs = NextCorruptPath();
        try
        {
            File.Move(FilePath, keptAs, overwrite: false);
            Log.Warning($"[Preferences] Lecture impossible de {FilePath} ({why}) : mis de côté sous {keptAs}, aucune préférence au démarrage.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] Lecture impossible de {FilePath} ({why}), et mise de côté impossible ({e.GetType().Name}) : aucune préférence au démarrage.");
        }
    }

    // An earlier corrupt copy is never replaced: the first free name wins.
    private string NextCorruptPath()
    {
        var candidate = FilePath + CorruptSuffix;
        for (var n = 1; File.Exists(candidate); n++)
        {
            candidate = $"{FilePath}{CorruptSuffix}.{n}";
        }
        return candidate;
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                if (value is int number)
                {
                    writer.WriteNumber(key, number);
                }
                else if (JsonTextEscapes.HasUnpairedSurrogate((string)value))
                {
                    // The writer would put U+FFFD in place of the unpaired unit; the escape keeps it.
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(JsonTextEscapes.Quote((string)value), skipInputValidation: true);
                }
                else
                {
                    writer.WriteString(key, (string)value);
                }
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Removed at the next start instead.
        }
    }
}
