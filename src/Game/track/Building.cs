using Platform;

namespace Game;

/// <summary>
/// A pooled building copy: <see cref="buildingActive"/> is true exactly while it stands on a floor, and
/// <see cref="buildIndex"/> is the index of its template in the street generator's building list.
/// </summary>
public class Building : Component
{
    public bool buildingActive;
    public int buildIndex;

    /// <summary>The building copy that started most recently.</summary>
    public static Building? instance;

    protected override void OnStart() => instance = this;

    /// <summary>Marks the copy free and detaches it from its floor; it stays where it stands in the world.</summary>
    public void Reset()
    {
        buildingActive = false;
        transform.SetParent(null);
    }
}
