namespace Platform;

/// <summary>
/// Texts that read as one list (a table's cells, a column of switches): under a larger text size each is drawn at
/// the smallest enlargement any of them could take, so a list keeps one size instead of a large short line beside a
/// small long one. Never larger than a member's own fit, so the group changes only how much a text grows.
/// </summary>
public sealed class UiTextSizeGroup
{
    private readonly List<UiText> _members = new();

    /// <summary>Puts <paramref name="text"/> in this group (and out of any other) and returns it.</summary>
    public UiText Add(UiText text)
    {
        text.sizeGroup?._members.Remove(text);
        text.sizeGroup = this;
        _members.Add(text);
        return text;
    }

    /// <summary>
    /// The size for <paramref name="self"/>, whose own fit is <paramref name="fitted"/> at a base of <paramref name="basePixels"/>:
    /// its base grown by the least growth a shown member took when last drawn (its own this frame).
    /// </summary>
    internal int Shared(UiText self, int basePixels, int fitted)
    {
        float least = basePixels > 0 ? fitted / (float)basePixels : 1f;
        foreach (var m in _members)
        {
            if (ReferenceEquals(m, self) || m.lastGrowth <= 0f || !m.isAlive || !m.sceneObject.activeInHierarchy || string.IsNullOrEmpty(m.text)) continue;
            least = MathF.Min(least, m.lastGrowth);
        }
        return Math.Clamp((int)(basePixels * least), basePixels, fitted);
    }
}
