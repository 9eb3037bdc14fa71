using System.Numerics;

namespace Platform;

/// <summary>
/// A collider with a shape the physics layer places in the world: a box, a sphere or a mover's capsule. It takes
/// part in contacts and blocking only while live (enabled, on an object active in the hierarchy).
/// <para>
/// Contacts need a seeker on one side: the colliders on a <see cref="CharacterMover"/>'s object and its
/// descendants seek contacts, and so does any collider with <see cref="seeksContacts"/> set. Two colliders that
/// seek nothing (items, scenery) never touch each other, however they are placed.
/// </para>
/// </summary>
public abstract class ShapeCollider : Collider
{
    internal PhysicsSystem? system;
    private Transform? _placed;

    // Renewed at every enable, so an overlap recorded before a disable never suppresses the next contact.
    internal int contactId;
    internal bool teleported;

    // Set on the colliders of a mover's tree at each step: the mover's contact id, and the step it was set in.
    internal int bodyId;
    internal long bodyStep;

    /// <summary>Seeks contacts with every other collider, as colliders carried by a mover do.</summary>
    public bool seeksContacts;

    /// <summary>
    /// Marks this collider's motion since the last physics step as a jump: no contact is looked for along the
    /// way, only where it is now. Call it after moving a collider somewhere it did not travel to.
    /// </summary>
    public void Teleported() => teleported = true;

    /// <summary>Where the shape stands in the world now.</summary>
    internal abstract RoundedBox WorldShape();

    /// <summary>The object's transform, held here: the physics step reads it for every collider every frame.</summary>
    internal Transform placed => _placed ??= sceneObject.transform;

    protected sealed override void OnEnable()
    {
        system = PhysicsSystem.Of(sceneObject.world);
        system.Add(this);
    }

    protected sealed override void OnDisable() => system?.Remove(this);

    /// <summary>The bounds of the shape in world space, as the physics layer sees it now.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var s = WorldShape();
        min = s.boundsMin;
        max = s.boundsMax;
    }
}
