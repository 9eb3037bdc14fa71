/*
 * Gathers the project's fixed names as compile-time string constants, so that a misspelt name
 * fails to build instead of silently matching nothing. Beside the constants, each static class has
 * a names array that lists them for lookup by position or enumeration. The arrays are readonly
 * references only: their elements can still be overwritten, and every reader shares the same
 * instance.
 */
namespace Game;

/// <summary>The project's input axis names.</summary>
public static class InputName
{
    /// <summary>
    /// Sits at index 0 and again at 9 in names; the first six constants all recur nine places
    /// later, so a search such as Array.IndexOf finds just the first entry.
    /// </summary>
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string Fire3 = "Fire3";
    public const string Jump = "Jump";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";

    /// <summary>Every configured axis in order; several names are configured twice.</summary>
    public static readonly string[] names =
    {
        Horizontal, Vertical, Fire1, Fire2, Fire3, Jump, MouseX, MouseY, MouseScrollWheel,
        Horizontal, Vertical, Fire1, Fire2, Fire3, Jump, Submit, Submit, Cancel,
    };
}

/// <summary>The project's layer names, one entry per layer number (empty where unnamed).</summary>
public static class LayerName
{
    public const string Default = "Default";
    public const string TransparentFX = "TransparentFX";
    public const string IgnoreRaycast = "Ignore Raycast";

    public static readonly string[] names = Layers();

    private static string[] Layers()
    {
        // The index is the layer number, so entries must keep their slots. New elements start as
        // null; the fill makes unnamed layers "" instead, for example names[3].
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = Default;
        n[1] = TransparentFX;
        n[2] = IgnoreRaycast;
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }
}

/// <summary>The project's navigation layer names: none.</summary>
public static class NavMeshLayerName
{
    /// <summary>
    /// Empty rather than null, so a loop over it simply runs zero times.
    /// </summary>
    public static readonly string[] names = Array.Empty<string>();
}

/// <summary>The project's scene names.</summary>
public static class SceneName
{
    public const string Home = "Home";

    public static readonly string[] names = { Home };
}

/// <summary>The project's sorting layer names.</summary>
public static class SortingLayerName
{
    public const string Default = "Default";

    public static readonly string[] names = { Default };
}

/// <summary>The project's tag names.</summary>
public static class TagName
{
    public const string Untagged = "Untagged";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    /// <summary>
    /// RunnerRig.Fit puts this tag on the character's root object.
    /// </summary>
    public const string Player = "Player";
    public const string GameController = "GameController";

    public static readonly string[] names = { Untagged, Respawn, Finish, EditorOnly, MainCamera, Player, GameController };
}
