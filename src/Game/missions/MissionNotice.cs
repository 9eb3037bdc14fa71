using Platform;

namespace Game;

/// <summary>The short notice in play when a mission, or the whole level, is completed; drawn high on the screen, clear of the street's centre.</summary>
public sealed class MissionNotice : Component
{
    public const string MissionText = "Mission complete";
    public const string LevelText = "All three done: a higher multiplier next run";

    public UiCanvasGroup? group;
    public UiText? text;

    protected override void OnTick()
    {
        var tracker = sceneObject.world.Get<MissionTracker>();
        double now = GameTime.time;
        bool level = tracker is not null && tracker.counting && now < tracker.levelNoticeUntil;
        bool mission = tracker is not null && tracker.counting && now < tracker.noticeUntil;
        if (text is not null) text.text = level ? LevelText : MissionText;
        if (group is not null) group.alpha = level || mission ? 1f : 0f;
    }
}
