using Platform;

namespace Game;

/// <summary>
/// The preference store as a run found it, for its recording: every stored number and text (coins, owned and
/// selected characters, the best scores, settings and key bindings), so that a replay reads what the run read,
/// whichever run of a session it was. Encoded as a count, then per entry a kind (1 a number, 2 a text), the key
/// and the value. Taking one writes into a buffer made once and allocates nothing.
/// </summary>
public static class StoreSnapshot
{
    private const int NumberEntry = 1, TextEntry = 2;

    /// <summary>Longest key and text kept; the store's own values are far shorter.</summary>
    public const int MaxTextBytes = 4096;

    /// <summary>Most entries a snapshot may hold.</summary>
    public const int MaxEntries = 65536;

    public static void Write(ByteLog log, PreferenceStore prefs)
    {
        log.Clear();
        int count = 0;
        var ints = prefs.IntEntries();
        while (ints.MoveNext()) count++;
        var texts = prefs.StringEntries();
        while (texts.MoveNext()) count++;
        log.VarUInt((uint)count);
        ints = prefs.IntEntries();
        while (ints.MoveNext())
        {
            log.Byte(NumberEntry);
            log.Text(ints.Current.Key, MaxTextBytes);
            log.VarInt(ints.Current.Value);
        }
        texts = prefs.StringEntries();
        while (texts.MoveNext())
        {
            log.Byte(TextEntry);
            log.Text(texts.Current.Key, MaxTextBytes);
            log.Text(texts.Current.Value, MaxTextBytes);
        }
    }

    /// <summary>Whether <paramref name="snapshot"/> is whole: every entry of a known kind, nothing after the last.</summary>
    public static bool Check(byte[] snapshot, out string problem)
    {
        problem = "";
        if (snapshot.Length == 0) return true;
        var r = new ByteReader(snapshot, 0, snapshot.Length);
        uint count = r.VarUInt();
        if (count > MaxEntries)
        {
            problem = "its store claims " + count + " entries";
            return false;
        }
        for (uint i = 0; i < count && !r.truncated; i++)
        {
            int kind = r.Byte();
            if (kind is not (NumberEntry or TextEntry))
            {
                problem = "its store holds an entry of unknown kind " + kind;
                return false;
            }
            SkipText(r);
            if (kind == NumberEntry) r.VarInt();
            else SkipText(r);
        }
        if (r.truncated || !r.atEnd) problem = "its store is cut short or has bytes after its last entry";
        return problem.Length == 0;
    }

    private static void SkipText(ByteReader r)
    {
        uint n = r.VarUInt();
        if (n > MaxTextBytes || n > (uint)r.remaining) r.Bytes(-1);
        else r.Skip((int)n);
    }

    /// <summary>Makes <paramref name="prefs"/> hold exactly the snapshot's entries (a replay's own store). A snapshot checked by <see cref="Check"/>.</summary>
    public static void Restore(byte[] snapshot, PreferenceStore prefs)
    {
        prefs.DeleteAll();
        if (snapshot.Length == 0) return;
        var r = new ByteReader(snapshot, 0, snapshot.Length);
        uint count = r.VarUInt();
        for (uint i = 0; i < count && !r.truncated; i++)
        {
            int kind = r.Byte();
            string key = r.Text(MaxTextBytes);
            if (kind == NumberEntry) prefs.SetInt(key, r.VarInt());
            else prefs.SetString(key, r.Text(MaxTextBytes));
        }
    }
}
