namespace Platform;

/// <summary>The screen (or window) size in pixels, set by the host; 1280×720 unless told otherwise.</summary>
public sealed class ScreenSize
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 720;

    public void Set(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
