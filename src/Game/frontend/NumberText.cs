using System.Runtime.InteropServices;

namespace Game;

/// <summary>
/// Decimal text for a number shown every frame, without garbage: the same value gives the same string, and a new
/// value is written into a string of the right length kept from before (one per length), so a counter that
/// changes every frame allocates nothing once its lengths have been seen. The returned string is rewritten in
/// place by a later call with a different value of the same length: read it, do not keep it.
/// </summary>
public sealed class NumberText
{
    private const int MaxChars = 11; // "-2147483648"

    private readonly string prefix;
    private readonly string suffix;
    private readonly string?[] byLength = new string?[MaxChars + 1];
    private string? last;
    private int lastValue;

    /// <param name="suffix">Text after the number (" Coin").</param>
    /// <param name="prefix">Text before the number ("Best ").</param>
    public NumberText(string suffix = "", string prefix = "")
    {
        this.suffix = suffix;
        this.prefix = prefix;
        // Every length is made now, so the first time a counter gains a digit mid-run allocates nothing.
        for (int digits = 1; digits <= MaxChars; digits++) byLength[digits] = Blank(digits);
    }

    private string Blank(int digits)
    {
        var s = new string('0', prefix.Length + digits + suffix.Length);
        var chars = MemoryMarshal.AsMemory(s.AsMemory()).Span;
        prefix.AsSpan().CopyTo(chars);
        suffix.AsSpan().CopyTo(chars[(prefix.Length + digits)..]);
        return s;
    }

    public string Format(int value)
    {
        if (last is not null && value == lastValue) return last;
        int digits = CountChars(value);
        ref var slot = ref byLength[digits];
        slot ??= Blank(digits);
        // Strings made here are never interned or shared, so writing into them touches nothing else.
        var chars = MemoryMarshal.AsMemory(slot.AsMemory()).Span.Slice(prefix.Length, digits);
        long v = value;
        bool negative = v < 0;
        if (negative) v = -v;
        int at = digits - 1;
        do
        {
            chars[at--] = (char)('0' + (int)(v % 10));
            v /= 10;
        } while (v > 0);
        if (negative) chars[0] = '-';
        last = slot;
        lastValue = value;
        return slot;
    }

    private static int CountChars(int value)
    {
        long v = value;
        int n = 1;
        if (v < 0) { n++; v = -v; }
        while (v >= 10) { n++; v /= 10; }
        return n;
    }
}
