/// <summary>
/// The text the crash-test writer saves beside each counter value; the preference store tests compile this same
/// file to check that the text read back belongs to the counter read back.
/// </summary>
public static class WriterText
{
    // Lengths swing between empty and ~8 KB so some writes take long enough to be caught half-way,
    // and the alphabet includes characters the JSON writer has to escape.
    public static string TextFor(int i)
    {
        const string alphabet = "ab\"\\\n\té€ z";
        int length = (int)((i * 7919L) % 8192);
        return string.Create(length + 8, i, static (span, n) =>
        {
            n.ToString("D8", System.Globalization.CultureInfo.InvariantCulture).AsSpan().CopyTo(span);
            for (int k = 8; k < span.Length; k++)
            {
                span[k] = alphabet[(k + n) % alphabet.Length];
            }
        });
    }
}
