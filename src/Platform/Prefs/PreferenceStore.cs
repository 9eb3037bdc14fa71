using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Persistent 32-bit ints and strings by key, kept in memory and written atomically to a small JSON
/// file on <see cref="Flush"/>; never throws for I/O trouble, it logs one line and carries on.
/// </summary>
/// <remarks>
/// Not thread-safe: use it from the game thread. Keys and values that are not valid UTF-16 (lone
/// surrogates) are stored on disk with U+FFFD in their place, so they do not survive a reload.
/// </remarks>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;
    private const string FileName = "prefs.json";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is meant to be hand-editable, so forgive the usual hand-editing slips.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Action<string>? _log;
    private readonly TimeProvider _clock;

    // Reused between writes so a flush only allocates what the sort and the file handle need.
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;

    private bool _dirty;
    private bool _writeFailureReported;

    /// <summary>Opens the store, loading <paramref name="filePath"/> if it exists.</summary>
    /// <param name="filePath">The file to load and save, or null for a memory-only store that never touches disk.</param>
    /// <param name="log">Receives one-line reports of files that could not be read or written; null discards them.</param>
    public PreferenceStore(string? filePath, Action<string>? log = null)
        : this(filePath, log, TimeProvider.System)
    {
    }

    internal PreferenceStore(string? filePath, Action<string>? log, TimeProvider clock)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        _log = log;
        _clock = clock;
        if (FilePath is not null)
        {
            Load(FilePath);
        }
    }

    /// <summary>The full path of the backing file, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>True when a change has been made that is not yet written to the file.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Returns the int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none (or it holds a string).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any int or string there.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Game code tends to set the same value every frame; that must not cost a disk write.
        if (_ints.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>Returns the string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none (or it holds an int).</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any int or string there.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>True if <paramref name="key"/> holds a value of either type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>Removes every key; the empty store is written on the next <see cref="Flush"/>.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes pending changes to the file atomically (the file holds either the old or the new content, never a mix).
    /// Does nothing, and allocates nothing, when there is no change or no file. Never throws for I/O failures:
    /// the values stay in memory and the store stays dirty so a later call retries.
    /// </summary>
    public void Flush()
    {
        if (!_dirty || FilePath is null)
        {
            return;
        }

        ReadOnlySpan<byte> json = Serialize();
        string tempPath = FilePath + ".tmp";
        try
        {
            string? directory = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);
                // Without this the rename can reach the disk before the data does, and a power cut
                // would leave an empty file where the old good one used to be.
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, FilePath, overwrite: true);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            TryDelete(tempPath);
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Report($"Preferences could not be saved to {FilePath} ({OneLine(ex.Message)}); changes are kept in memory and saving will be retried.");
            }

            return;
        }

        _dirty = false;
        _writeFailureReported = false;
    }

    /// <summary>
    /// The path of "prefs.json" in the user's local data folder under <paramref name="gameFolderName"/>,
    /// falling back to ~/.local/share and then the temp folder where the platform has no such folder.
    /// </summary>
    public static string DefaultPath(string gameFolderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(gameFolderName);
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
        }

        return Path.Combine(root, gameFolderName, FileName);
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions
            {
                Indented = true,
                // The file is never embedded in HTML, so keep names in other scripts readable.
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            });
        }
        else
        {
            _writer.Reset(_buffer);
        }

        Utf8JsonWriter w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);

        // Sorted so that the file diffs cleanly when someone inspects it between runs.
        w.WriteStartObject("ints");
        string[] intKeys = [.. _ints.Keys];
        Array.Sort(intKeys, StringComparer.Ordinal);
        foreach (string key in intKeys)
        {
            w.WriteNumber(key, _ints[key]);
        }

        w.WriteEndObject();

        w.WriteStartObject("strings");
        string[] stringKeys = [.. _strings.Keys];
        Array.Sort(stringKeys, StringComparer.Ordinal);
        foreach (string key in stringKeys)
        {
            w.WriteString(key, _strings[key]);
        }

        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            SetAside(path, OneLine(ex.Message));
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or PrefsFormatException)
        {
            // Whatever made it in before the fault is as suspect as the rest.
            _ints.Clear();
            _strings.Clear();
            string reason = ex is PrefsFormatException ? ex.Message : "bad JSON: " + OneLine(ex.Message);
            SetAside(path, reason);
        }
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems add a byte order mark, which the JSON reader rejects.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        using JsonDocument document = JsonDocument.Parse(json, ReadOptions);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new PrefsFormatException($"expected a JSON object but found {Describe(root.ValueKind)}");
        }

        foreach (JsonProperty section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (!section.Value.TryGetInt32(out int version) || version != FormatVersion)
                    {
                        throw new PrefsFormatException($"unsupported version {section.Value.GetRawText()}");
                    }

                    break;

                case "ints":
                    foreach (JsonProperty entry in SectionEntries(section))
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                        {
                            throw new PrefsFormatException($"\"ints\" entry {JsonSerializer.Serialize(entry.Name)} is {Describe(entry.Value.ValueKind)}, not a 32-bit integer");
                        }

                        _strings.Remove(entry.Name);
                        _ints[entry.Name] = value;
                    }

                    break;

                case "strings":
                    foreach (JsonProperty entry in SectionEntries(section))
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String)
                        {
                            throw new PrefsFormatException($"\"strings\" entry {JsonSerializer.Serialize(entry.Name)} is {Describe(entry.Value.ValueKind)}, not a string");
                        }

                        _ints.Remove(entry.Name);
                        _strings[entry.Name] = entry.Value.GetString()!;
                    }

                    break;

                default:
                    // Tolerated so a newer build can add sections without an older one discarding the file.
                    break;
            }
        }
    }

    private static JsonElement.ObjectEnumerator SectionEntries(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            throw new PrefsFormatException($"\"{section.Name}\" is {Describe(section.Value.ValueKind)}, not an object");
        }

        return section.Value.EnumerateObject();
    }

    private void SetAside(string path, string reason)
    {
        string stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseAside = $"{path}.corrupt-{stamp}";
        string aside = baseAside;
        try
        {
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            {
                aside = $"{baseAside}-{n}";
            }

            File.Move(path, aside);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            // Left in place, the bad file is replaced by the next save; say so, since the copy is then lost.
            Report($"Preferences file {path} could not be read ({reason}) nor moved aside ({OneLine(ex.Message)}); defaults are used and it will be overwritten on the next save.");
            return;
        }

        Report($"Preferences file {path} could not be read ({reason}); it was kept as {aside} and defaults are used.");
    }

    private void Report(string line) => _log?.Invoke(line);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            // A stale temp file is harmless: the next save truncates it and loading never looks at it.
        }
    }

    private static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static string OneLine(string message) =>
        message.ReplaceLineEndings(" ").Trim();

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Raised while loading when the file is valid JSON but not shaped like a preferences file.</summary>
    private sealed class PrefsFormatException(string message) : Exception(message);
}
