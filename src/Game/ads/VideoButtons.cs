using Platform;

namespace Game;

/// <summary>Keeps the rewarded-video buttons usable only while a video is ready, so they look dimmed when pressing them would do nothing.</summary>
public sealed class VideoButtons : Component
{
    public admobads? ads;
    public List<UiButton> buttons = new();

    protected override void OnTick()
    {
        bool ready = ads is not null && ads.rewardbasedad is { } video && video.IsLoaded();
        for (int i = 0; i < buttons.Count; i++) buttons[i].interactable = ready;
    }
}
