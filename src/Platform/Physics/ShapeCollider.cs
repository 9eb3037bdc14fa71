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

    private bool _seeksContacts;

    /// <summary>Seeks contacts with every other collider, as colliders carried by a mover do.</summary>
    public bool seeksContacts
    {
        get => _seeksContacts;
        set
        {
            _seeksContacts = value;
            SettingsChanged();
        }
    }

    // A sleeping collider is not looked at, so a change of what it is wakes it.
    private protected sealed override void SettingsChanged() => system?.Wake(this);

    /// <summary>
    /// Marks this collider's motion since the last physics step as a jump: no contact is looked for along the
    /// way, only where it is now. Call it after moving a collider somewhere it did not travel to.
    /// </summary>
    public void Teleported() => teleported = true;

    // The shape worked out last, the transform version and the collider's own values it was worked out from.
    private RoundedBox _shape;
    private ShapeValues _shapeValues;
    private int _shapeVersion;
    private bool _hasShape;

    // The physics step's bookkeeping: where this collider's entry is, and whether the step passes it over.
    internal int slot = -1;
    internal bool asleep;

    /// <summary>Where the shape stands in the world now; worked out again only when the transform or the shape's values changed.</summary>
    internal RoundedBox WorldShape()
    {
        int version = placed.worldVersion;
        var values = Values();
        if (_hasShape && version == _shapeVersion && values == _shapeValues) return _shape;
        _shape = PlaceShape();
        _shapeVersion = version;
        _shapeValues = values;
        _hasShape = true;
        return _shape;
    }

    /// <summary>Works out where the shape stands in the world from the transform chain.</summary>
    private protected abstract RoundedBox PlaceShape();

    /// <summary>The collider's own values the shape depends on.</summary>
    private protected abstract ShapeValues Values();

    /// <summary>The public values of a collider's shape, compared to tell whether a kept shape still holds.</summary>
    private protected readonly record struct ShapeValues(Vector3 center, Vector3 size, float radius, float height);

    /// <summary>The object's transform, held here: the physics step reads it for every collider every frame.</summary>
    internal Transform placed => _placed ??= sceneObject.transform;

    protected sealed override void OnEnable()
    {
        system = sceneObject.world.Get<PhysicsSystem>()!;
        system.Add(this);
        placed.AddCollider(this);
    }

    protected sealed override void OnDisable()
    {
        placed.RemoveCollider(this);
        system?.Remove(this);
    }

    /// <summary>The bounds of the shape in world space, as the physics layer sees it now.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var s = WorldShape();
        min = s.boundsMin;
        max = s.boundsMax;
    }
}
