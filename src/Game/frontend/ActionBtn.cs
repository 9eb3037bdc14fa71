using Platform;

namespace Game;

/// <summary>A legacy picture that acts as a button: pressed look while held, and on release over it loads the whole scene <see cref="levelName"/>.</summary>
public class ActionBtn : Component, IScreenPointerHandler
{
    public Texture? normal;
    public Texture? actived;
    public string levelName = "";
    public AudioClip? sfxButton;

    private ScreenTexture? picture => GetComponent<ScreenTexture>();

    public void OnPointerPressed()
    {
        var p = picture;
        if (p is not null) p.texture = actived;
        if (sfxButton is not null) Audio.PlayClipAtPoint(sfxButton, transform.position, 1f);
    }

    public void OnPointerReleased()
    {
        var p = picture;
        if (p is not null) p.texture = normal;
        Platform.Scene.Load(levelName);
    }

    public void OnPointerExit()
    {
        var p = picture;
        if (p is not null) p.texture = normal;
    }
}
