namespace Platform.Tests;

/// <summary>System messages put on the one line a problem is reported on.</summary>
public class TextExcerptTests
{
    [Theory]
    [InlineData("Access denied", "Access denied")]
    [InlineData("first\nsecond", "first second")]
    [InlineData("first\r\nsecond\rthird", "first second third")]
    [InlineData("  padded\n", "padded")]
    [InlineData("\n", "")]
    public void AMessageComesOutOnOneTrimmedLine(string message, string expected) =>
        Assert.Equal(expected, TextExcerpt.OneLine(message));
}
