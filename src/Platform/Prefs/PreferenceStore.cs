using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Persistent 32-bit ints and strings by key, kept in memory and written atomically to a small JSON
/// file on <see cref="Flush"/>; never throws for I/O trouble, it logs one line and carries on. Nothing
/// readable is thrown away: an entry that cannot be read, or a value of the other kind where one kind is
/// asked for, is kept in the file's "setAside" section with one log line; sections this build does not know
/// are written back as they were read. A file it cannot open, or one written by a newer version, is left as it
/// is: the store plays on defaults and never saves (<see cref="IsReadOnly"/>).
/// </summary>
/// <remarks>
/// Not thread-safe: use it from the game thread. Keys and values that are not valid UTF-16 (lone
/// surrogates) are stored on disk with U+FFFD in their place, so they do not survive a reload. An entry read
/// from the file that could not be written back as it is (text that is not valid Unicode, nesting deeper than
/// 64 levels) is set aside as a string holding its JSON text, bytes that are not UTF-8 becoming U+FFFD. Opened
/// <c>exclusive</c>, the store holds an operating-system lock on "prefs.json.lock" beside the file (released
/// when it is disposed or the process ends, however it ends); a second exclusive store on the same file reads
/// it but never saves, and neither does a store that cannot take the lock at all. A save that fails is tried
/// again after a second, then after waits doubling up to a minute (<see cref="RetryBackoff"/>).
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Name of the section that keeps entries which could not be used, as "section/key".</summary>
    public const string SetAsideSection = "setAside";

    private const int FormatVersion = 1;
    private const string FileName = "prefs.json";

    /// <summary>Deepest nesting of a value kept as JSON; a deeper one is set aside as its text.</summary>
    private const int MaxKeptDepth = 64;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is meant to be hand-editable, so forgive the usual hand-editing slips.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        // Depth alone never makes the whole file unreadable: a value nested too deep is set aside by itself.
        MaxDepth = int.MaxValue,
    };

    private static readonly JsonReaderOptions KeptValueOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxKeptDepth,
    };

    // Room for every key the game keeps, so a key first set mid-run (a mission level, a new total) grows nothing.
    private readonly Dictionary<string, int> _ints = new(128, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(32, StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _setAside = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, JsonElement>> _unknownSections = new();
    private FileStream? _lock;
    private readonly Action<string>? _log;
    private readonly TimeProvider _clock;

    // Reused between writes, with the keys in their written order (sorted again only when a key comes or goes) and
    // the file's bytes, so a flush allocates nothing: the game saves at every run's end.
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    // Made with the store: the writer and its encoder's tables are some 35 KB the first time, which would otherwise
    // land in whatever frame first saves (in a long first run, the first mission level, minutes in).
    private readonly Utf8JsonWriter _writer;
    private readonly AtomicFile? _file;
    // Each kept with room to spare, so a key added mid-run is sorted in without a new array.
    private string[] _intOrder = new string[128], _stringOrder = new string[32], _asideOrder = new string[8];
    private int _intCount, _stringCount, _asideCount;
    private bool _keysChanged = true;

    private bool _dirty;
    private bool _writeFailureReported;
    private RetryBackoff _retry;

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
        _file = FilePath is null ? null : new AtomicFile(FilePath, followLink: true);
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions
        {
            Indented = true,
            // The file is never embedded in HTML, so keep names in other scripts readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        _log = log;
        _clock = clock;
        if (FilePath is not null)
        {
            // A device, a FIFO or a folder is never saved to, so it needs no lock: taking one would make a lock file
            // beside it (in /dev for /dev/zero) and tell a second copy the file is in use instead of what it is.
            if (exclusive && SafeFile.KindOf(FilePath, out _) is SafeFile.Kind.Missing or SafeFile.Kind.Regular)
            {
                TakeLock(FilePath);
            }

            Load(FilePath);
            // Written once into the kept buffer, unsaved: the key lists and the encoder's tables are made here
            // rather than in the frame of the first save (a run's end).
            Serialize();
        }
    }

    /// <summary>
    /// True when this store must not save: another copy of the game holds the file, its lock cannot be taken, or the
    /// file cannot be opened or was written by a newer version. Values change in memory only.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Why this store does not save, in a few words for the player (null while it saves).</summary>
    public string? notSavingReason { get; private set; }

    /// <summary>True while the last save failed (a full disk) and saving waits to be tried again.</summary>
    public bool saveFailing => _writeFailureReported;

    /// <summary>Keeps the values in memory only from now on, for <paramref name="reason"/> (a few words for the player).</summary>
    public void NotSaving(string reason)
    {
        IsReadOnly = true;
        notSavingReason ??= reason;
    }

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

        _keysChanged |= !_ints.ContainsKey(key);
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

        _keysChanged |= !_strings.ContainsKey(key);
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>True if <paramref name="key"/> holds a value of either type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>The whole numbers stored, by key (the enumerator is a struct: walking it allocates nothing).</summary>
    public Dictionary<string, int>.Enumerator IntEntries() => _ints.GetEnumerator();

    /// <summary>The texts stored, by key.</summary>
    public Dictionary<string, string>.Enumerator StringEntries() => _strings.GetEnumerator();

    /// <summary>Removes every key, the set-aside ones too; the empty store is written on the next <see cref="Flush"/>. Sections this build does not know stay.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _setAside.Clear();
        _keysChanged = true;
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
        _keysChanged = true;
        _dirty = true;
        Report($"Preference {Quote(key)} holds {TextExcerpt.Of(value.GetRawText())} where {wanted} is expected; it is kept as {Quote(name)} in the \"{SetAsideSection}\" section of {FilePath ?? "the store"} and the default is used.");
    }

    /// <summary>
    /// Writes pending changes to the file atomically (the file holds either the old or the new content, never a mix).
    /// Does nothing, and allocates nothing, when there is no change or no file. Never throws for I/O failures:
    /// the values stay in memory and the store stays dirty, and a later call retries once the wait after the
    /// failure is over (so calling it every frame on a full disk costs nothing in between).
    /// </summary>
    public void Flush()
    {
        if (!_dirty || FilePath is null)
        {
            return;
        }

        if (_retry.waiting && !_retry.IsDue(RetryBackoff.Seconds(_clock)))
        {
            return;
        }

        Write();
    }

    /// <summary>As <see cref="Flush"/>, without waiting out a failed save's delay: for the last chance, at exit.</summary>
    public void FlushNow()
    {
        if (_dirty && FilePath is not null)
        {
            Write();
        }
    }

    private void Write()
    {
        if (IsReadOnly)
        {
            // Another copy of the game owns the file; its saves must not be undone by ours.
            _dirty = false;
            return;
        }

        ReadOnlySpan<byte> json = Serialize();
        if (!_file!.TryWrite(json, out string? problem))
        {
            _retry.Failed(RetryBackoff.Seconds(_clock));
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Report($"Preferences could not be saved to {FilePath} ({problem}); changes are kept in memory and saving will be retried.");
            }

            return;
        }

        _dirty = false;
        _retry.Succeeded();
        if (_writeFailureReported)
        {
            _writeFailureReported = false;
            Report($"Preferences were saved to {FilePath} after all.");
        }
    }

    /// <summary>
    /// The path of "prefs.json" in the user's data folder for <paramref name="gameFolderName"/> (see
    /// <see cref="UserDataFolder"/>), or null where the platform gives no such folder.
    /// </summary>
    public static string? DefaultPath(string gameFolderName)
    {
        string? folder = UserDataFolder.Locate(gameFolderName, out _);
        return folder is null ? null : Path.Combine(folder, FileName);
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);

        Utf8JsonWriter w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);

        // Sorted so that the file diffs cleanly when someone inspects it between runs.
        if (_keysChanged)
        {
            _intCount = SortInto(ref _intOrder, _ints.Count, _ints.Keys.GetEnumerator());
            _stringCount = SortInto(ref _stringOrder, _strings.Count, _strings.Keys.GetEnumerator());
            _asideCount = SortInto(ref _asideOrder, _setAside.Count, _setAside.Keys.GetEnumerator());
            _keysChanged = false;
        }

        w.WriteStartObject("ints");
        foreach (string key in _intOrder.AsSpan(0, _intCount))
        {
            w.WriteNumber(key, _ints[key]);
        }

        w.WriteEndObject();

        w.WriteStartObject("strings");
        foreach (string key in _stringOrder.AsSpan(0, _stringCount))
        {
            w.WriteString(key, _strings[key]);
        }

        w.WriteEndObject();

        if (_setAside.Count > 0)
        {
            w.WriteStartObject(SetAsideSection);
            foreach (string key in _asideOrder.AsSpan(0, _asideCount))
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

    // An insertion sort of our own into a kept array: the library's sort with a comparer builds its helper by
    // reflection the first time it sorts two or more strings, some kilobytes in whatever frame that first is.
    private static int SortInto<TEnumerator>(ref string[] sorted, int count, TEnumerator keys) where TEnumerator : IEnumerator<string>
    {
        if (sorted.Length < count) sorted = new string[Math.Max(count, sorted.Length * 2)];
        int n = 0;
        while (keys.MoveNext())
        {
            string key = keys.Current;
            int i = n++;
            for (; i > 0 && string.CompareOrdinal(sorted[i - 1], key) > 0; i--) sorted[i] = sorted[i - 1];
            sorted[i] = key;
        }
        // Keys gone since the last sort are not held on to.
        Array.Clear(sorted, n, sorted.Length - n);
        return n;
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
        catch (Exception ex) when (ex is IOException && ex is not (FileNotFoundException or DirectoryNotFoundException) && File.Exists(lockPath))
        {
            NotSaving("another copy of the game has this progress open");
            Report($"Preferences file {path} is in use by another copy of the game; this copy plays without saving.");
            return;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            // Without the lock a second copy could save as well, and whichever saved last would undo the other's progress.
            NotSaving("the saved progress cannot be locked");
            string why = SafeFile.RefusalToWrite(lockPath) is { } refusal ? lockPath + " " + refusal : TextExcerpt.OneLine(ex.Message);
            Report($"Preferences file {path} cannot be locked ({why}); this copy plays without saving.");
            return;
        }

        SafeFile.RemoveLeftoverTemps(SafeFile.FinalTarget(path));
    }

    private void Load(string path)
    {
        if (!SafeFile.TryRead(path, SafeFile.DefaultMaxBytes, out byte[] bytes, out string? problem, out SafeFile.ReadFailure failure))
        {
            switch (failure)
            {
                case SafeFile.ReadFailure.Missing:
                    return;

                case SafeFile.ReadFailure.TooLarge:
                    SetAside(path, problem ?? "is too large");
                    return;

                case SafeFile.ReadFailure.Unreadable:
                    // Nothing is known of its content, so nothing says it is damaged: the player's progress may be in it.
                    NotSaving("the saved progress cannot be opened");
                    Report($"Preferences file {path} {problem}; it is left as it is, defaults are used and this copy plays without saving.");
                    return;

                default:
                    // Not a file to move aside or ever write over: play on defaults without saving.
                    NotSaving("the saved progress is not a file that can be read");
                    Report($"Preferences file {path} {problem}; defaults are used and nothing will be saved there.");
                    return;
            }
        }

        var unreadable = new List<string>();
        try
        {
            if (Parse(bytes, unreadable) is { } newerVersion)
            {
                NotSaving("the saved progress is from a newer version of the game");
                Report($"Preferences file {path} was written by a newer version of the game (format {newerVersion}; this one reads {FormatVersion}); it is left as it is, defaults are used and this copy plays without saving.");
                return;
            }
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

    // Returns the version of a file written by a newer build (then nothing is read), else null.
    private string? Parse(byte[] bytes, List<string> unreadable)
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

        // The version is checked first, wherever it stands: a newer format is not read piecemeal. (Looked up by hand:
        // the runtime's lookup gives up on the whole object when another name in it is not valid Unicode.)
        if (FindVersion(root) is { } versionElement)
        {
            string shown = TextExcerpt.Of(RawText(versionElement));
            if (versionElement.ValueKind == JsonValueKind.Number && versionElement.TryGetDouble(out double later) && later > FormatVersion)
            {
                return shown;
            }

            if (!versionElement.TryGetInt32(out int version) || version != FormatVersion)
            {
                throw new PrefsFormatException($"unsupported version {shown}");
            }
        }

        foreach (JsonProperty section in root.EnumerateObject())
        {
            if (!TryGetName(section, out string sectionName))
            {
                KeepAside(UniqueAsideName(sectionName), section.Value, unreadable, $"a section's name ({Quote(sectionName)}) is not valid Unicode");
                continue;
            }

            switch (sectionName)
            {
                case "version":
                    break;

                case "ints":
                case "strings":
                    if (section.Value.ValueKind != JsonValueKind.Object)
                    {
                        KeepAside(sectionName, section.Value, unreadable, $"\"{sectionName}\" is {Describe(section.Value.ValueKind)}, not an object");
                        break;
                    }

                    foreach (JsonProperty entry in section.Value.EnumerateObject())
                    {
                        ReadEntry(sectionName == "ints", entry, unreadable);
                    }

                    break;

                case SetAsideSection when section.Value.ValueKind == JsonValueKind.Object:
                    // Already set aside and reported when it was: only made safe to write back, without a word.
                    foreach (JsonProperty entry in section.Value.EnumerateObject())
                    {
                        string name = TryGetName(entry, out string asideName) ? asideName : UniqueAsideName(asideName);
                        _setAside[name] = KeepableForm(entry.Value);
                    }

                    break;

                default:
                    if (Unkeepable(section.Value) is { } why)
                    {
                        KeepAside(sectionName, section.Value, unreadable, $"section {Quote(sectionName)} {why}");
                        break;
                    }

                    // Kept and written back, so a newer build's sections survive this one.
                    _unknownSections.RemoveAll(s => s.Key == sectionName);
                    _unknownSections.Add(new(sectionName, section.Value.Clone()));
                    break;
            }
        }

        return null;
    }

    private static JsonElement? FindVersion(JsonElement root)
    {
        JsonElement? found = null;
        foreach (JsonProperty section in root.EnumerateObject())
        {
            if (TryGetName(section, out string name) && name == "version")
            {
                found = section.Value;
            }
        }

        return found;
    }

    private void ReadEntry(bool isInt, JsonProperty entry, List<string> unreadable)
    {
        string section = isInt ? "ints" : "strings";
        if (!TryGetName(entry, out string key))
        {
            KeepAside(UniqueAsideName(section + "/" + key), entry.Value, unreadable,
                $"\"{section}\" entry {Quote(key)} has a name that is not valid Unicode");
            return;
        }

        if (isInt)
        {
            if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value))
            {
                _strings.Remove(key);
                _ints[key] = value;
                return;
            }

            KeepAside(section + "/" + key, entry.Value, unreadable,
                $"\"ints\" entry {Quote(key)} is {DescribeValue(entry.Value)}, not a 32-bit integer");
            return;
        }

        if (entry.Value.ValueKind == JsonValueKind.String)
        {
            string? text = null;
            try
            {
                text = entry.Value.GetString();
            }
            catch (InvalidOperationException)
            {
                // Bytes that are not UTF-8, or half of a surrogate pair: no string can hold it as written.
            }

            if (text is not null)
            {
                _ints.Remove(key);
                _strings[key] = text;
                return;
            }

            KeepAside(section + "/" + key, entry.Value, unreadable,
                $"\"strings\" entry {Quote(key)} holds text that is not valid Unicode");
            return;
        }

        KeepAside(section + "/" + key, entry.Value, unreadable,
            $"\"strings\" entry {Quote(key)} is {DescribeValue(entry.Value)}, not a string");
    }

    private void KeepAside(string name, JsonElement value, List<string> unreadable, string why)
    {
        _setAside[name] = KeepableForm(value);
        unreadable.Add(why);
    }

    // A name that had to be read leniently may come out the same as another; neither is lost.
    private string UniqueAsideName(string name)
    {
        string unique = name;
        for (int n = 2; _setAside.ContainsKey(unique); n++)
        {
            unique = name + "#" + n.ToString(CultureInfo.InvariantCulture);
        }

        return unique;
    }

    /// <summary>The value itself when it can be written back and read again as it is, else a string of its JSON text.</summary>
    private static JsonElement KeepableForm(JsonElement value) =>
        Unkeepable(value) is null ? value.Clone() : JsonSerializer.SerializeToElement(RawText(value), PrefsJson.Default.String);

    /// <summary>Why <paramref name="value"/> cannot be kept as JSON (too deep, or text no string can hold), or null when it can.</summary>
    private static string? Unkeepable(JsonElement value)
    {
        var reader = new Utf8JsonReader(JsonMarshal.GetRawUtf8Value(value), KeptValueOptions);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String)
                {
                    _ = reader.GetString();
                }
            }

            return null;
        }
        catch (JsonException)
        {
            // The document as a whole was read with no depth limit, so depth is all this reader can object to.
            return $"is nested deeper than {MaxKeptDepth} levels";
        }
        catch (InvalidOperationException)
        {
            return "holds text that is not valid Unicode";
        }
    }

    /// <summary>The property's name; false with the name as written (escapes kept, bad bytes as U+FFFD) when it is not valid Unicode.</summary>
    private static bool TryGetName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(property));
            return false;
        }
    }

    /// <summary>The value's JSON text as written, bytes that are not UTF-8 shown as U+FFFD; never throws.</summary>
    private static string RawText(JsonElement value) => Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(value));

    private static string Quote(string key) => "\"" + TextExcerpt.Of(key) + "\"";

    private static string DescribeValue(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? "the number " + TextExcerpt.Of(RawText(value)) : Describe(value.ValueKind);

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
