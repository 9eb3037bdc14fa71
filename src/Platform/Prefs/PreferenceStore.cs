using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Persistent 32-bit ints and strings by key, kept in memory and written atomically to a small JSON
/// file on <see cref="Flush"/>; never throws for I/O trouble, it logs one line and carries on. Nothing
/// readable is thrown away: an entry that cannot be read, or a value of the other kind where one kind is
/// asked for, is kept in the file's "setAside" section with one log line; sections this build does not know
/// are written back as they were read.
/// </summary>
/// <remarks>
/// Not thread-safe: use it from the game thread. Keys and values that are not valid UTF-16 (lone
/// surrogates) are stored on disk with U+FFFD in their place, so they do not survive a reload. Opened
/// <c>exclusive</c>, the store holds an operating-system lock on "prefs.json.lock" beside the file (released
/// when it is disposed or the process ends, however it ends); a second exclusive store on the same file reads
/// it but never saves.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Name of the section that keeps entries which could not be used, as "section/key".</summary>
    public const string SetAsideSection = "setAside";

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
    private readonly Dictionary<string, JsonElement> _setAside = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, JsonElement>> _unknownSections = new();
    private FileStream? _lock;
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
    /// <param name="exclusive">Take the file's lock; when another process holds it, say so in one line and never save.</param>
    public PreferenceStore(string? filePath, Action<string>? log = null, bool exclusive = false)
        : this(filePath, log, TimeProvider.System, exclusive)
    {
    }

    internal PreferenceStore(string? filePath, Action<string>? log, TimeProvider clock, bool exclusive = false)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        _log = log;
        _clock = clock;
        if (FilePath is not null)
        {
            if (exclusive)
            {
                TakeLock(FilePath);
            }

            Load(FilePath);
        }
    }

    /// <summary>True when another copy of the game holds this file: values change in memory only and are never saved.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Releases the file's lock (the values stay readable; later flushes still write while the store is not read-only).</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>The full path of the backing file, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>True when a change has been made that is not yet written to the file.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Returns the int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none (or it holds a string).</summary>
    /// <remarks>A string found under the key is moved to the set-aside section with one log line.</remarks>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int value))
        {
            return value;
        }

        if (_strings.ContainsKey(key))
        {
            SetAsideWrongKind(key, wanted: "a number");
        }

        return defaultValue;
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

        if (_strings.ContainsKey(key))
        {
            SetAsideWrongKind(key, wanted: "a number");
        }

        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>Returns the string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none (or it holds an int).</summary>
    /// <remarks>A number found under the key is moved to the set-aside section with one log line.</remarks>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_strings.TryGetValue(key, out string? value))
        {
            return value;
        }

        if (_ints.ContainsKey(key))
        {
            SetAsideWrongKind(key, wanted: "a text");
        }

        return defaultValue;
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

        if (_ints.ContainsKey(key))
        {
            SetAsideWrongKind(key, wanted: "a text");
        }

        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>True if <paramref name="key"/> holds a value of either type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>Removes every key, the set-aside ones too; the empty store is written on the next <see cref="Flush"/>. Sections this build does not know stay.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _setAside.Clear();
        _dirty = true;
    }

    /// <summary>Entries kept aside, named "section/key" (for example "ints/Coin"), with their JSON text.</summary>
    public IEnumerable<KeyValuePair<string, string>> SetAsideEntries()
    {
        foreach (var (name, value) in _setAside)
        {
            yield return new(name, JsonSerializer.Serialize(value, PrefsJson.Default.JsonElement));
        }
    }

    // A value of the other kind is never overwritten or read as a default without a trace: it moves aside.
    private void SetAsideWrongKind(string key, string wanted)
    {
        string section;
        JsonElement value;
        if (_strings.Remove(key, out string? text))
        {
            section = "strings";
            value = JsonSerializer.SerializeToElement(text, PrefsJson.Default.String);
        }
        else if (_ints.Remove(key, out int number))
        {
            section = "ints";
            value = JsonSerializer.SerializeToElement(number, PrefsJson.Default.Int32);
        }
        else
        {
            return;
        }

        string name = section + "/" + key;
        _setAside[name] = value;
        _dirty = true;
        Report($"Preference {Quote(key)} holds {TextExcerpt.Of(value.GetRawText())} where {wanted} is expected; it is kept as {Quote(name)} in the \"{SetAsideSection}\" section of {FilePath ?? "the store"} and the default is used.");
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

        if (IsReadOnly)
        {
            // Another copy of the game owns the file; its saves must not be undone by ours.
            _dirty = false;
            return;
        }

        ReadOnlySpan<byte> json = Serialize();
        if (!SafeFile.TryWriteAtomically(FilePath, json, out string? problem))
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Report($"Preferences could not be saved to {FilePath} ({problem}); changes are kept in memory and saving will be retried.");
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

        if (_setAside.Count > 0)
        {
            w.WriteStartObject(SetAsideSection);
            string[] asideKeys = [.. _setAside.Keys];
            Array.Sort(asideKeys, StringComparer.Ordinal);
            foreach (string key in asideKeys)
            {
                w.WritePropertyName(key);
                _setAside[key].WriteTo(w);
            }

            w.WriteEndObject();
        }

        foreach (var (name, value) in _unknownSections)
        {
            w.WritePropertyName(name);
            value.WriteTo(w);
        }

        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    private void TakeLock(string path)
    {
        string lockPath = SafeFile.FinalTarget(path) + ".lock";
        try
        {
            string? directory = Path.GetDirectoryName(lockPath);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // FileShare.None takes an advisory lock on the open handle: the system drops it when the process ends.
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            IsReadOnly = true;
            Report($"Preferences file {path} is in use by another copy of the game; this copy plays without saving.");
            return;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            // Without a lock file (a read-only folder, say) saving fails anyway and says so then.
            return;
        }

        SafeFile.RemoveLeftoverTemps(SafeFile.FinalTarget(path));
    }

    private void Load(string path)
    {
        if (!SafeFile.TryReadAll(path, SafeFile.DefaultMaxBytes, out byte[] bytes, out string? problem, out bool missing))
        {
            if (missing)
            {
                return;
            }

            var kind = SafeFile.KindOf(path, out _);
            if (kind is not (SafeFile.Kind.Regular or SafeFile.Kind.Missing))
            {
                // Not a file to move aside or ever write over: play on defaults without saving.
                IsReadOnly = true;
                Report($"Preferences file {path} {problem}; defaults are used and nothing will be saved there.");
                return;
            }

            SetAside(path, problem ?? "cannot be read");
            return;
        }

        var unreadable = new List<string>();
        try
        {
            Parse(bytes, unreadable);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or PrefsFormatException)
        {
            // The file as a whole cannot be trusted: whatever made it in before the fault is as suspect as the rest.
            _ints.Clear();
            _strings.Clear();
            _setAside.Clear();
            _unknownSections.Clear();
            string reason = ex is PrefsFormatException ? ex.Message : "bad JSON: " + TextExcerpt.OneLine(ex.Message);
            SetAside(path, reason);
            return;
        }

        if (unreadable.Count > 0)
        {
            string more = unreadable.Count > 1 ? $" (and {unreadable.Count - 1} more)" : "";
            Report($"Preferences file {path}: {unreadable[0]}{more}; kept in its \"{SetAsideSection}\" section, the other entries are used.");
        }
    }

    private void Parse(byte[] bytes, List<string> unreadable)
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

        // The version is checked first, wherever it stands: a newer format is not read piecemeal.
        if (root.TryGetProperty("version", out JsonElement versionElement)
            && (!versionElement.TryGetInt32(out int version) || version != FormatVersion))
        {
            throw new PrefsFormatException($"unsupported version {TextExcerpt.Of(versionElement.GetRawText())}");
        }

        foreach (JsonProperty section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    break;

                case "ints":
                case "strings":
                    if (section.Value.ValueKind != JsonValueKind.Object)
                    {
                        KeepAside(section.Name, section.Value, unreadable, $"\"{section.Name}\" is {Describe(section.Value.ValueKind)}, not an object");
                        break;
                    }

                    foreach (JsonProperty entry in section.Value.EnumerateObject())
                    {
                        ReadEntry(section.Name == "ints", entry, unreadable);
                    }

                    break;

                case SetAsideSection when section.Value.ValueKind == JsonValueKind.Object:
                    foreach (JsonProperty entry in section.Value.EnumerateObject())
                    {
                        _setAside[entry.Name] = entry.Value.Clone();
                    }

                    break;

                default:
                    // Kept and written back, so a newer build's sections survive this one.
                    _unknownSections.RemoveAll(s => s.Key == section.Name);
                    _unknownSections.Add(new(section.Name, section.Value.Clone()));
                    break;
            }
        }
    }

    private void ReadEntry(bool isInt, JsonProperty entry, List<string> unreadable)
    {
        string section = isInt ? "ints" : "strings";
        if (isInt)
        {
            if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value))
            {
                _strings.Remove(entry.Name);
                _ints[entry.Name] = value;
                return;
            }

            KeepAside(section + "/" + entry.Name, entry.Value, unreadable,
                $"\"ints\" entry {Quote(entry.Name)} is {DescribeValue(entry.Value)}, not a 32-bit integer");
            return;
        }

        if (entry.Value.ValueKind == JsonValueKind.String)
        {
            _ints.Remove(entry.Name);
            _strings[entry.Name] = entry.Value.GetString()!;
            return;
        }

        KeepAside(section + "/" + entry.Name, entry.Value, unreadable,
            $"\"strings\" entry {Quote(entry.Name)} is {DescribeValue(entry.Value)}, not a string");
    }

    private void KeepAside(string name, JsonElement value, List<string> unreadable, string why)
    {
        _setAside[name] = value.Clone();
        unreadable.Add(why);
    }

    private static string Quote(string key) => "\"" + TextExcerpt.Of(key) + "\"";

    private static string DescribeValue(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? "the number " + TextExcerpt.Of(value.GetRawText()) : Describe(value.ValueKind);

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
            Report($"Preferences file {path} could not be read ({reason}) nor moved aside ({TextExcerpt.OneLine(ex.Message)}); defaults are used and it will be overwritten on the next save.");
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
