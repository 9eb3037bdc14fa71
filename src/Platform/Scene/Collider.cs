namespace Platform;

/// <summary>A trigger volume or solid on a scene object; contacts hand the other collider to components.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger = true;

    /// <summary>True: reports contacts and does not block movement.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            SettingsChanged();
        }
    }

    /// <summary>Called when a setting that decides what the collider touches changes.</summary>
    private protected virtual void SettingsChanged() { }
}
