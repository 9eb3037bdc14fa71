using Platform;

namespace Game;

/// <summary>
/// The recycle trigger: raises <see cref="isCollision"/> once the runner (the object tagged "Player") is level
/// with or past this object along z. It never lowers the flag; the floor queue does.
/// </summary>
public class ColliderSpawnCheck : Component
{
    public bool isCollision;

    /// <summary>The trigger object the floor queue moves; this component sits on it or on one of its children.</summary>
    public SceneObject? headParent;

    private SceneObject? player;

    protected override void OnTick() => Check();

    /// <summary>Compares the runner's z with the trigger's once; the street also calls it between its catch-up steps.</summary>
    public void Check()
    {
        if (!SceneObject.IsAlive(player))
        {
            // The runner is made after the street; until it exists there is nothing to compare.
            player = Scene.FindWithTag(TagName.Player);
            return;
        }
        if (player!.transform.position.Z >= transform.position.Z) isCollision = true;
    }
}
