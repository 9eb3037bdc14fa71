namespace Platform;

/// <summary>A trigger volume or solid on a scene object; contacts hand the other collider to components.</summary>
public abstract class Collider : Component
{
    /// <summary>True: reports contacts and does not block movement.</summary>
    public bool isTrigger = true;
}
