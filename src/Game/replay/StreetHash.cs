using System.Numerics;

namespace Game;

/// <summary>
/// A 64-bit hash of the patterns a street is laid from, as the street generator holds them: what a recording
/// names its street by, so that a replay on other patterns is refused for what it is instead of failing as a
/// mismatch. The same patterns give the same hash however their file was written.
/// </summary>
public static class StreetHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(PatternSystem street)
    {
        ulong h = Offset;
        h = Add(h, street.defaulPattern);
        h = Add(h, street.isRandomPattern ? 1 : 0);
        h = Add(h, street.defaultPosBuilding_Left);
        h = Add(h, street.defaultPosBuilding_Right);
        h = Add(h, street.defaultPosItem_Left);
        h = Add(h, street.defaultPosItem_SubLeft);
        h = Add(h, street.defaultPosItem_Middle);
        h = Add(h, street.defaultPosItem_SubRight);
        h = Add(h, street.defaultPosItem_Right);
        h = Add(h, street.patternBuilding.Count);
        foreach (var p in street.patternBuilding)
        {
            h = Add(h, p.stateBuilding_Left);
            h = Add(h, p.stateBuilding_Right);
        }
        h = Add(h, street.patternItem.Count);
        foreach (var p in street.patternItem)
        {
            h = Add(h, p.itemType_Left);
            h = Add(h, p.itemType_SubLeft);
            h = Add(h, p.itemType_Middle);
            h = Add(h, p.itemType_SubRight);
            h = Add(h, p.itemType_Right);
        }
        return h;
    }

    /// <summary>The hash as 16 hex digits, for messages and the report.</summary>
    public static string Text(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static ulong Add(ulong h, int v)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (byte)v) * Prime;
            v >>= 8;
        }
        return h;
    }

    private static ulong Add(ulong h, float v) => Add(h, BitConverter.SingleToInt32Bits(v));

    private static ulong Add(ulong h, List<Vector3> list)
    {
        h = Add(h, list.Count);
        foreach (var v in list) h = Add(Add(Add(h, v.X), v.Y), v.Z);
        return h;
    }

    private static ulong Add(ulong h, int[] values)
    {
        h = Add(h, values.Length);
        foreach (int v in values) h = Add(h, v);
        return h;
    }

    private static ulong Add(ulong h, Vector2[] values)
    {
        h = Add(h, values.Length);
        foreach (var v in values) h = Add(Add(h, v.X), v.Y);
        return h;
    }
}
