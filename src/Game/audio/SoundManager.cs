using Platform;

namespace Game;

/// <summary>
/// The game's named sound effects and its background music. Gameplay asks for an effect by exact name; the first
/// record with that name plays once at the main camera, overlapping any other. The music starts once the street
/// has been built, no sooner than half a second after the manager is created.
/// </summary>
public class SoundManager : Component
{
    /// <summary>An effect and the name gameplay asks for it by (compared exactly, letter case included).</summary>
    public sealed class SoundGroup
    {
        public AudioClip? audioClip;
        public string soundName = "";
    }

    private const float MusicDelaySeconds = 0.5f;
    private const string MainCameraTag = TagName.MainCamera;

    public static SoundManager? instance;

    public AudioSource? bgmSound;
    public List<SoundGroup> sound_List = new();

    private Transform? listener;

    protected override void OnCreate()
    {
        instance = this;
        StartSequence(StartBGM(), nameof(StartBGM));
    }

    /// <summary>Plays the named effect (one of <see cref="SoundNames"/>) through the scene's sound manager; without one, nothing plays.</summary>
    public static void PlaySound(string name) => instance?.PlayingSound(name);

    /// <summary>Plays the named effect once at the main camera; an unknown name plays nothing.</summary>
    public void PlayingSound(string _soundName)
    {
        int i = FindSound(_soundName);
        if (i >= sound_List.Count) return;
        Audio.PlayClipAtPoint(sound_List[i].audioClip, ListenerPosition(), 1f);
    }

    /// <summary>Index of the first record named <paramref name="_soundName"/>, or the record count when none is.</summary>
    public int FindSound(string _soundName)
    {
        for (int i = 0; i < sound_List.Count; i++)
            if (string.Equals(sound_List[i].soundName, _soundName, StringComparison.Ordinal)) return i;
        return sound_List.Count;
    }

    private System.Numerics.Vector3 ListenerPosition()
    {
        if (listener is null || !SceneObject.IsAlive(listener.sceneObject))
            listener = Scene.FindWithTag(MainCameraTag)?.transform;
        return listener?.position ?? transform.position;
    }

    private IEnumerator<Wait> StartBGM()
    {
        yield return Wait.Seconds(MusicDelaySeconds);
        while (PatternSystem.instance is not { loadingComplete: true }) yield return Wait.NextFrame;
        bgmSound?.Play();
    }
}
