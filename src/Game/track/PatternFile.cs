/*
 * Turns a JSON description of the street into settings for a PatternSystem. Load reads and decodes
 * the bytes and hands the text to Parse, where Reader fills a PatternConfig that starts from the
 * defaults. Reader stops at the first bad field by throwing FieldError, which Parse turns into a
 * failed result. CheckLimits then tests the rules that span several fields, so it needs the
 * finished configuration. A caller checks the result and passes its configuration to Apply, which
 * copies it into the generator before that starts.
 */
using System.Numerics;
using System.Text.Json;

namespace Game;

/// <summary>
/// The street's patterns and slot positions as a pattern file gives them. A new one holds the street
/// generator's construction defaults; <see cref="PatternFile.Load"/> returns only configurations that respect
/// the limits the generator relies on.
/// </summary>
public sealed class PatternConfig
{
    /// <summary>
    /// Index into patternItem that each starting floor uses while isRandomPattern is false.
    /// CheckLimits keeps it between 0 and the pattern count minus 1.
    /// </summary>
    public int defaulPattern;
    /// <summary>
    /// Affects only the item patterns of the starting layout: when false they are pinned to
    /// defaulPattern. Building patterns, and the item patterns of recycled floors, are drawn at
    /// random either way.
    /// </summary>
    public bool isRandomPattern;
    /// <summary>
    /// Entry j is where slot j of a pattern puts its building, relative to the floor it is parented
    /// to. The left and right lists must have equal lengths, because the reset clears both sides in
    /// one loop over the left side's length.
    /// </summary>
    public List<Vector3> defaultPosBuilding_Left = Defaults(PatternSystem.DefaultPositionList.BuildingLeft);
    public List<Vector3> defaultPosBuilding_Right = Defaults(PatternSystem.DefaultPositionList.BuildingRight);
    public List<Vector3> defaultPosItem_Left = Defaults(PatternSystem.DefaultPositionList.ItemLeft);
    public List<Vector3> defaultPosItem_SubLeft = Defaults(PatternSystem.DefaultPositionList.ItemSubLeft);
    public List<Vector3> defaultPosItem_Middle = Defaults(PatternSystem.DefaultPositionList.ItemMiddle);
    public List<Vector3> defaultPosItem_SubRight = Defaults(PatternSystem.DefaultPositionList.ItemSubRight);
    public List<Vector3> defaultPosItem_Right = Defaults(PatternSystem.DefaultPositionList.ItemRight);
    /// <summary>
    /// A lone blank pattern keeps a new configuration usable, since the generator draws an index
    /// from this list. Reader replaces both pattern lists, so these entries never mix with those of
    /// a file.
    /// </summary>
    public List<PatternSystem.SetBuilding> patternBuilding = new() { new PatternSystem.SetBuilding() };
    public List<PatternSystem.SetItem> patternItem = new() { new PatternSystem.SetItem() };

    /// <summary>
    /// Builds a new list on each call, so changing the positions of one configuration cannot reach
    /// another.
    /// </summary>
    internal static List<Vector3> Defaults(PatternSystem.DefaultPositionList which)
    {
        var list = new List<Vector3>();
        PatternSystem.AddDefaultPositions(list, which);
        return list;
    }
}

/// <summary>What <see cref="PatternFile.Load"/> gives: a configuration, or one message naming the file, the entry and the field.</summary>
public sealed record PatternFileResult(PatternConfig? config, string? error)
{
    /// <summary>
    /// Fail leaves the configuration null and sets the error, and Parse does the reverse on
    /// success, so testing this one property decides which of the two to read.
    /// </summary>
    public bool ok => config is not null;
}

/// <summary>
/// Reads pattern files (format: track/README.md) and applies them to a street generator. Loading never
/// throws: a missing, unreadable, malformed or out-of-limits file gives one message and no configuration.
/// </summary>
public static class PatternFile
{
    /// <summary>
    /// Lets hand-edited files keep comments and a comma after the last entry, both of which the
    /// parser rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Largest pattern file read: far beyond any hand-made street, well short of what would stall loading.</summary>
    public const long MaxFileBytes = Platform.SafeFile.DefaultMaxBytes;

    /// <summary>Most building patterns, and most item patterns, a file may give.</summary>
    public const int MaxPatterns = 500;

    /// <summary>Most slots a position list, and so a pattern's slot list, may have.</summary>
    public const int MaxSlots = 128;

    /// <summary>
    /// Each failure returns through Fail rather than throwing, and a missing file gets its own
    /// wording, apart from the other read problems.
    /// </summary>
    public static PatternFileResult Load(string path)
    {
        // Only a regular file under the size limit is read: a FIFO would block and /dev/zero never ends.
        if (!Platform.SafeFile.TryReadAll(path, MaxFileBytes, out byte[] bytes, out string? problem, out bool missing))
            return Fail(path, missing ? "file not found" : problem!);
        string text;
        try
        {
            // Strict decoding makes malformed bytes throw a DecoderFallbackException, which is an
            // ArgumentException and so lands in the catch below. The default decoder would
            // silently put replacement characters into the text instead.
            text = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            return Fail(path, "is not UTF-8 text");
        }
        // GetString keeps a leading byte order mark as a character, and the JSON parser would
        // reject it as an invalid first token, so files saved with one need it removed here.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text, path);
    }

    /// <summary>Reads pattern file text; <paramref name="fileName"/> is what the message names.</summary>
    public static PatternFileResult Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            return Fail(fileName, "not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + ", column " + ((e.BytePositionInLine ?? 0) + 1) + ")");
        }
        // Elements are views into the document and stop working once it is disposed, so Reader has
        // to copy out plain numbers and vectors; the returned configuration holds no JsonElement.
        using (doc)
        {
            PatternConfig config;
            try
            {
                config = Reader.Read(doc.RootElement);
            }
            catch (FieldError e)
            {
                return Fail(fileName, e.Message);
            }
            // Runs only once every field has been read, because a length or index can be judged
            // only against the other lists, including those that kept their defaults.
            string? limit = CheckLimits(config);
            return limit is null ? new PatternFileResult(config, null) : Fail(fileName, limit);
        }
    }

    /// <summary>
    /// Gives <paramref name="target"/> the configuration (copies, so configurations are never shared). Call it
    /// before the generator starts: its pools are sized from the patterns in its first frame.
    /// </summary>
    public static void Apply(PatternConfig config, PatternSystem target)
    {
        // Every field of the configuration has to be carried over here by hand: one added to
        // PatternConfig and read from the file has no effect on the street until it is also
        // assigned in this method.
        target.defaulPattern = config.defaulPattern;
        target.isRandomPattern = config.isRandomPattern;
        target.defaultPosBuilding_Left = new List<Vector3>(config.defaultPosBuilding_Left);
        target.defaultPosBuilding_Right = new List<Vector3>(config.defaultPosBuilding_Right);
        target.defaultPosItem_Left = new List<Vector3>(config.defaultPosItem_Left);
        target.defaultPosItem_SubLeft = new List<Vector3>(config.defaultPosItem_SubLeft);
        target.defaultPosItem_Middle = new List<Vector3>(config.defaultPosItem_Middle);
        target.defaultPosItem_SubRight = new List<Vector3>(config.defaultPosItem_SubRight);
        target.defaultPosItem_Right = new List<Vector3>(config.defaultPosItem_Right);

        // Copying just the list would still share the pattern objects and their slot arrays, so
        // each pattern is rebuilt with cloned arrays. A shallow clone is enough for those, as they
        // hold only ints or Vector2 values.
        var buildings = new List<PatternSystem.SetBuilding>(config.patternBuilding.Count);
        foreach (var p in config.patternBuilding)
            buildings.Add(new PatternSystem.SetBuilding
            {
                stateBuilding_Left = (int[])p.stateBuilding_Left.Clone(),
                stateBuilding_Right = (int[])p.stateBuilding_Right.Clone(),
            });
        target.patternBuilding = buildings;

        var items = new List<PatternSystem.SetItem>(config.patternItem.Count);
        foreach (var p in config.patternItem)
            items.Add(new PatternSystem.SetItem
            {
                itemType_Left = (Vector2[])p.itemType_Left.Clone(),
                itemType_SubLeft = (Vector2[])p.itemType_SubLeft.Clone(),
                itemType_Middle = (Vector2[])p.itemType_Middle.Clone(),
                itemType_SubRight = (Vector2[])p.itemType_SubRight.Clone(),
                itemType_Right = (Vector2[])p.itemType_Right.Clone(),
            });
        target.patternItem = items;
    }

    /// <summary>
    /// Only the file name is cut here, to 200, because Reader has already shortened whatever it
    /// quotes from the file. Escaping comes last so that it covers the name and the message
    /// together.
    /// </summary>
    private static PatternFileResult Fail(string fileName, string message) =>
        new(null, Platform.TextExcerpt.Escaped(Platform.TextExcerpt.Of(fileName, 200) + ": " + message));

    // The generator indexes position lists by pattern slot and clears flags over the first list's length.
    private static string? CheckLimits(PatternConfig c)
    {
        // Each helper returns null when its rule holds, so the ?? chain stops at the first broken
        // one. Comparing four item lists with the left one makes all five equal. With 6 left and 5
        // right building positions the message is "defaultPosBuilding_Right has 5 entries but
        // defaultPosBuilding_Left has 6".
        string? e = SameLength("defaultPosBuilding_Right", c.defaultPosBuilding_Right, "defaultPosBuilding_Left", c.defaultPosBuilding_Left)
                    ?? SameLength("defaultPosItem_SubLeft", c.defaultPosItem_SubLeft, "defaultPosItem_Left", c.defaultPosItem_Left)
                    ?? SameLength("defaultPosItem_Middle", c.defaultPosItem_Middle, "defaultPosItem_Left", c.defaultPosItem_Left)
                    ?? SameLength("defaultPosItem_SubRight", c.defaultPosItem_SubRight, "defaultPosItem_Left", c.defaultPosItem_Left)
                    ?? SameLength("defaultPosItem_Right", c.defaultPosItem_Right, "defaultPosItem_Left", c.defaultPosItem_Left);
        if (e is not null) return e;

        // Reader rejects a missing pattern list but lets an empty one through, so this is where []
        // is caught. The generator draws an index below the count and would have no pattern to
        // use.
        if (c.patternBuilding.Count == 0) return "patternBuilding is empty; at least one building pattern is needed";
        if (c.patternItem.Count == 0) return "patternItem is empty; at least one item pattern is needed";

        for (int p = 0; p < c.patternBuilding.Count; p++)
        {
            string at = "patternBuilding[" + p + "].";
            // A pattern may name fewer slots than there are positions, since the generator loops
            // over the pattern's own length and the remaining slots stay unfilled. A longer one
            // would index past the end of the position list.
            e = NoLonger(at + "stateBuilding_Left", c.patternBuilding[p].stateBuilding_Left.Length, "defaultPosBuilding_Left", c.defaultPosBuilding_Left)
                ?? NoLonger(at + "stateBuilding_Right", c.patternBuilding[p].stateBuilding_Right.Length, "defaultPosBuilding_Right", c.defaultPosBuilding_Right);
            if (e is not null) return e;
        }
        for (int p = 0; p < c.patternItem.Count; p++)
        {
            string at = "patternItem[" + p + "].";
            var item = c.patternItem[p];
            // Each lane is checked against its own position list, so the message names the pair
            // the user has to edit.
            e = NoLonger(at + "itemType_Left", item.itemType_Left.Length, "defaultPosItem_Left", c.defaultPosItem_Left)
                ?? NoLonger(at + "itemType_SubLeft", item.itemType_SubLeft.Length, "defaultPosItem_SubLeft", c.defaultPosItem_SubLeft)
                ?? NoLonger(at + "itemType_Middle", item.itemType_Middle.Length, "defaultPosItem_Middle", c.defaultPosItem_Middle)
                ?? NoLonger(at + "itemType_SubRight", item.itemType_SubRight.Length, "defaultPosItem_SubRight", c.defaultPosItem_SubRight)
                ?? NoLonger(at + "itemType_Right", item.itemType_Right.Length, "defaultPosItem_Right", c.defaultPosItem_Right);
            if (e is not null) return e;
        }

        // Checked even when isRandomPattern is true and the index goes unused. With 3 item
        // patterns, 0 to 2 pass and 3 fails. A file that omits the field gets 0, which is valid
        // because the list is known to be non-empty by now.
        if (c.defaulPattern < 0 || c.defaulPattern >= c.patternItem.Count)
            return "defaulPattern is " + c.defaulPattern + " but patternItem has " + Entries(c.patternItem.Count)
                   + " (valid: 0 to " + (c.patternItem.Count - 1) + ")";
        return null;
    }

    /// <summary>
    /// Null means the lengths agree, which is what lets CheckLimits chain the calls with ??.
    /// </summary>
    private static string? SameLength(string name, List<Vector3> list, string otherName, List<Vector3> other) =>
        list.Count == other.Count ? null : name + " has " + Entries(list.Count) + " but " + otherName + " has " + other.Count;

    /// <summary>
    /// Equal lengths pass: with 6 positions, 6 slots are accepted and 7 give a message.
    /// </summary>
    private static string? NoLonger(string name, int length, string positionsName, List<Vector3> positions) =>
        length <= positions.Count ? null : name + " has " + Entries(length) + " but " + positionsName + " has " + positions.Count;

    private static string Entries(int n) => n == 1 ? "1 entry" : n + " entries";

    /// <summary>A field of the file that is not what the format wants; its message names the field.</summary>
    private sealed class FieldError : Exception
    {
        /// <summary>
        /// Thrown only inside Reader and caught in Parse, which puts the file name in front;
        /// messages here should therefore start with the field, not the file.
        /// </summary>
        public FieldError(string message) : base(message) { }
    }

    // Walks the document by hand so that every message can name the exact entry and field.
    private static class Reader
    {
        /// <summary>
        /// Names must match exactly, including case. A field that Read learns to handle must be
        /// added here as well, or CheckFields rejects the file before Read looks at it.
        /// </summary>
        private static readonly string[] s_topFields =
        {
            "comment", "defaulPattern", "isRandomPattern",
            "defaultPosBuilding_Left", "defaultPosBuilding_Right",
            "defaultPosItem_Left", "defaultPosItem_SubLeft", "defaultPosItem_Middle", "defaultPosItem_SubRight", "defaultPosItem_Right",
            "patternBuilding", "patternItem",
        };

        private static readonly string[] s_buildingFields = { "comment", "stateBuilding_Left", "stateBuilding_Right" };

        private static readonly string[] s_itemFields =
            { "comment", "itemType_Left", "itemType_SubLeft", "itemType_Middle", "itemType_SubRight", "itemType_Right" };

        /// <summary>
        /// The order matters: position lists come before patterns, because a slot list missing from
        /// a pattern takes its length from the positions already read.
        /// </summary>
        public static PatternConfig Read(JsonElement root)
        {
            // TryGetProperty and EnumerateObject throw InvalidOperationException on anything but
            // an object, and Parse catches only FieldError here, so the kind is tested first.
            if (root.ValueKind != JsonValueKind.Object) throw new FieldError("the top level must be an object, not " + Kind(root));
            CheckFields(root, s_topFields, "the top level");

            // Starting from the defaults means an absent optional field needs no handling: its
            // value simply stays.
            var c = new PatternConfig();
            // The note is checked to be text and then dropped; it never reaches the configuration.
            if (root.TryGetProperty("comment", out var comment)) RequireString(comment, "comment");
            if (root.TryGetProperty("defaulPattern", out var d)) c.defaulPattern = ReadInt(d, "defaulPattern");
            if (root.TryGetProperty("isRandomPattern", out var r))
            {
                if (r.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new FieldError("isRandomPattern must be true or false, not " + Kind(r));
                c.isRandomPattern = r.GetBoolean();
            }

            // Passed by ref so that a list given in the file replaces the field, while an absent
            // one leaves it untouched. Giving only one side with a new length therefore fails
            // later in CheckLimits, as the other side keeps its default count.
            ReadPositions(root, "defaultPosBuilding_Left", ref c.defaultPosBuilding_Left);
            ReadPositions(root, "defaultPosBuilding_Right", ref c.defaultPosBuilding_Right);
            ReadPositions(root, "defaultPosItem_Left", ref c.defaultPosItem_Left);
            ReadPositions(root, "defaultPosItem_SubLeft", ref c.defaultPosItem_SubLeft);
            ReadPositions(root, "defaultPosItem_Middle", ref c.defaultPosItem_Middle);
            ReadPositions(root, "defaultPosItem_SubRight", ref c.defaultPosItem_SubRight);
            ReadPositions(root, "defaultPosItem_Right", ref c.defaultPosItem_Right);

            // Drops the blank default pattern, so index 0 is the first pattern in the file.
            c.patternBuilding = new List<PatternSystem.SetBuilding>();
            foreach (var (p, at) in Patterns(root, "patternBuilding", "building"))
            {
                CheckFields(p, s_buildingFields, at);
                if (p.TryGetProperty("comment", out var pc)) RequireString(pc, at + ".comment");
                c.patternBuilding.Add(new PatternSystem.SetBuilding
                {
                    stateBuilding_Left = ReadBuildingSlots(p, at, "stateBuilding_Left", c.defaultPosBuilding_Left.Count),
                    stateBuilding_Right = ReadBuildingSlots(p, at, "stateBuilding_Right", c.defaultPosBuilding_Right.Count),
                });
            }

            c.patternItem = new List<PatternSystem.SetItem>();
            foreach (var (p, at) in Patterns(root, "patternItem", "item"))
            {
                CheckFields(p, s_itemFields, at);
                if (p.TryGetProperty("comment", out var pc)) RequireString(pc, at + ".comment");
                c.patternItem.Add(new PatternSystem.SetItem
                {
                    itemType_Left = ReadItemSlots(p, at, "itemType_Left", c.defaultPosItem_Left.Count),
                    itemType_SubLeft = ReadItemSlots(p, at, "itemType_SubLeft", c.defaultPosItem_SubLeft.Count),
                    itemType_Middle = ReadItemSlots(p, at, "itemType_Middle", c.defaultPosItem_Middle.Count),
                    itemType_SubRight = ReadItemSlots(p, at, "itemType_SubRight", c.defaultPosItem_SubRight.Count),
                    itemType_Right = ReadItemSlots(p, at, "itemType_Right", c.defaultPosItem_Right.Count),
                });
            }
            return c;
        }

        /// <summary>
        /// An unknown name is an error, not something to skip, so a misspelt optional field cannot
        /// quietly leave its default in force.
        /// </summary>
        private static void CheckFields(JsonElement obj, string[] known, string where)
        {
            // JSON parsing accepts repeated names and TryGetProperty returns the last one, so
            // without this set the earlier value would be lost without a word.
            var seen = new HashSet<string>();
            foreach (var prop in obj.EnumerateObject())
            {
                if (Array.IndexOf(known, prop.Name) < 0) throw new FieldError(where + " has unknown field \"" + Shorten(prop.Name) + "\"");
                if (!seen.Add(prop.Name)) throw new FieldError(where + " gives \"" + Shorten(prop.Name) + "\" twice");
            }
        }

        /// <summary>
        /// Checks the shape of the whole list before returning, so a non-object at entry 5 is
        /// reported ahead of a bad field inside entry 0. The path paired with each element, such as
        /// "patternItem[2]", prefixes later messages.
        /// </summary>
        private static List<(JsonElement pattern, string at)> Patterns(JsonElement root, string field, string kind)
        {
            if (!root.TryGetProperty(field, out var list))
                throw new FieldError(field + " is missing; at least one " + kind + " pattern is needed");
            if (list.ValueKind != JsonValueKind.Array) throw new FieldError(field + " must be a list of patterns, not " + Kind(list));
            // Tested before any entry is collected, so an oversized list costs no further work.
            // Exactly MaxPatterns entries are allowed.
            if (list.GetArrayLength() > MaxPatterns)
                throw new FieldError(field + " has " + list.GetArrayLength() + " patterns, more than the " + MaxPatterns + " allowed");
            var result = new List<(JsonElement, string)>();
            int p = 0;
            foreach (var e in list.EnumerateArray())
            {
                string at = field + "[" + p++ + "]";
                if (e.ValueKind != JsonValueKind.Object) throw new FieldError(at + " must be an object, not " + Kind(e));
                result.Add((e, at));
            }
            return result;
        }

        // A position list the file leaves out keeps its default slots; one it gives replaces them.
        private static void ReadPositions(JsonElement root, string field, ref List<Vector3> into)
        {
            if (!root.TryGetProperty(field, out var list)) return;
            if (list.ValueKind != JsonValueKind.Array) throw new FieldError(field + " must be a list of [x, y, z], not " + Kind(list));
            TooManySlots(list, field);
            var positions = new List<Vector3>();
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string at = field + "[" + i++ + "]";
                // The kind is tested first because GetArrayLength throws on anything that is not
                // an array. A two-number entry reads "must be [x, y, z], not a list of 2".
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw new FieldError(at + " must be [x, y, z], not " + Kind(e));
                positions.Add(new Vector3(ReadFloat(e[0], at + "[0]"), ReadFloat(e[1], at + "[1]"), ReadFloat(e[2], at + "[2]")));
            }
            // Two empty lists would have equal lengths and pass CheckLimits, so emptiness has to
            // be refused here.
            if (positions.Count == 0) throw new FieldError(field + " is empty; leave it out to use the default slots");
            into = positions;
        }

        // A slot list a pattern leaves out is all empty slots.
        private static int[] ReadBuildingSlots(JsonElement pattern, string at, string field, int defaultLength)
        {
            // New ints are zero, and the generator matches a slot value against a template index
            // plus one, so zero picks no building. For the same reason a value of 3 asks for the
            // template at index 2.
            if (!pattern.TryGetProperty(field, out var list)) return new int[defaultLength];
            string name = at + "." + field;
            if (list.ValueKind != JsonValueKind.Array) throw new FieldError(name + " must be a list of building template numbers, not " + Kind(list));
            TooManySlots(list, name);
            var slots = new int[list.GetArrayLength()];
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                slots[i] = ReadInt(e, name + "[" + i + "]");
                i++;
            }
            return slots;
        }

        /// <summary>
        /// Accepts two forms: a bare number n becomes (n, 0), and a pair keeps both values. So 3
        /// gives (3, 0) and [3, 1.5] gives (3, 1.5). A pattern that omits the lane gets zero
        /// vectors, one for each position.
        /// </summary>
        private static Vector2[] ReadItemSlots(JsonElement pattern, string at, string field, int defaultLength)
        {
            if (!pattern.TryGetProperty(field, out var list)) return new Vector2[defaultLength];
            string name = at + "." + field;
            if (list.ValueKind != JsonValueKind.Array) throw new FieldError(name + " must be a list of item slots, not " + Kind(list));
            TooManySlots(list, name);
            var slots = new Vector2[list.GetArrayLength()];
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string slot = name + "[" + i + "]";
                if (e.ValueKind == JsonValueKind.Number)
                    slots[i] = new Vector2(ReadFloat(e, slot), 0f);
                else if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
                    slots[i] = new Vector2(ReadFloat(e[0], slot + "[0]"), ReadFloat(e[1], slot + "[1]"));
                else
                    throw new FieldError(slot + " must be a template number or [template number, height], not " + Kind(e));
                i++;
            }
            return slots;
        }

        /// <summary>
        /// Callers must first make sure the element is an array, since GetArrayLength throws
        /// otherwise. 128 slots pass and 129 fail, before the slot array is allocated.
        /// </summary>
        private static void TooManySlots(JsonElement list, string name)
        {
            if (list.GetArrayLength() > MaxSlots)
                throw new FieldError(name + " has " + list.GetArrayLength() + " slots, more than the " + MaxSlots + " allowed");
        }

        private static int ReadInt(JsonElement e, string name)
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FieldError(name + " must be a whole number, not " + Kind(e));
            // Gives false, without throwing, for a number with a fraction or outside the int
            // range, such as 2.5 or 3000000000; the message then quotes the number as the file
            // wrote it.
            if (e.TryGetInt32(out int v)) return v;
            throw new FieldError(name + " must be a whole number, not " + Shorten(e.GetRawText()));
        }

        private static float ReadFloat(JsonElement e, string name)
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FieldError(name + " must be a number, not " + Kind(e));
            // The range is tested after narrowing to float: 1e39 is a finite double but becomes
            // infinity as a float, so it is refused. This keeps infinite coordinates out of the
            // street's positions.
            if (e.TryGetDouble(out double d) && float.IsFinite((float)d)) return (float)d;
            throw new FieldError(name + " is out of range (" + Shorten(e.GetRawText()) + ")");
        }

        private static void RequireString(JsonElement e, string name)
        {
            if (e.ValueKind != JsonValueKind.String) throw new FieldError(name + " must be text, not " + Kind(e));
        }

        /// <summary>
        /// Phrases the value found so that it fits after "not" in a message, as in: isRandomPattern
        /// must be true or false, not text "yes". Lists show only their length, and the last case
        /// covers a JSON null.
        /// </summary>
        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list of " + e.GetArrayLength(),
            JsonValueKind.String => "text \"" + Shorten(e.GetString() ?? "") + "\"",
            JsonValueKind.Number => Shorten(e.GetRawText()),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => "null",
        };

        // Messages stay short and on one line, with nothing unprintable, whatever the file's text holds.
        private static string Shorten(string s) => Platform.TextExcerpt.Of(s);
    }
}
