/*
 * Builds three sibling objects with one component each and asks for them by class, base class,
 * interface and the Component base. Ask turns the name of a case into four lookups of the same
 * type: first in the world, all in the world, on one object, and among an object's children.
 * Results are compared as object names, in order.
 */
namespace Platform.Tests;

/// <summary>Finding components by type: by their own class, a base class or an interface, on one object, its children and the whole world.</summary>
public class ComponentLookupTests
{
    private interface IMarked;

    private class Shape : Component;

    private sealed class Round : Shape, IMarked;

    private sealed class Square : Shape;

    private sealed class Unrelated : Component;

    /// <summary>
    /// Added to no object, so lookups for it must come back empty or null.
    /// </summary>
    private sealed class Absent : Component;

    public static TheoryData<string, string[]> Lookups => new()
    {
        // What is asked for, and the names of the objects whose components answer, in creation order.
        { "own class", ["round"] },
        { "base class", ["round", "square"] },
        { "interface", ["round"] },
        { "the component base", ["round", "square", "other"] },
        { "a class nothing has", [] },
    };

    /// <summary>
    /// Type arguments are fixed at compile time, so each case needs an arm that spells out its
    /// type. Names without one fall through to Absent. IMarked is not a Component to the compiler,
    /// hence the casts, which also let a null result through.
    /// </summary>
    private static (Func<World, Component?> first, Func<World, List<string>> all, Func<SceneObject, Component?> onObject, Func<SceneObject, List<string>> inChildren) Ask(string asked) => asked switch
    {
        "own class" => (w => w.FindObjectOfType<Round>(), w => All<Round>(w), o => o.GetComponent<Round>(), o => Children<Round>(o)),
        "base class" => (w => w.FindObjectOfType<Shape>(), w => All<Shape>(w), o => o.GetComponent<Shape>(), o => Children<Shape>(o)),
        "interface" => (w => w.FindObjectOfType<IMarked>() as Component, w => All<IMarked>(w), o => o.GetComponent<IMarked>() as Component, o => Children<IMarked>(o)),
        "the component base" => (w => w.FindObjectOfType<Component>(), w => All<Component>(w), o => o.GetComponent<Component>(), o => Children<Component>(o)),
        _ => (w => w.FindObjectOfType<Absent>(), w => All<Absent>(w), o => o.GetComponent<Absent>(), o => Children<Absent>(o)),
    };

    private static List<string> All<T>(World w) where T : class
    {
        var found = new List<T>();
        w.FindObjectsOfType(found);
        // T is only known to be a class, so the cast to Component has to go through object.
        return found.ConvertAll(c => ((Component)(object)c).sceneObject.name);
    }

    private static List<string> Children<T>(SceneObject o) where T : class
    {
        var found = new List<T>();
        o.GetComponentsInChildren(found);
        return found.ConvertAll(c => ((Component)(object)c).sceneObject.name);
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void EveryLookupFindsTheComponentsOfTheTypeAskedFor(string asked, string[] expected)
    {
        using var w = new TestWorld();
        var root = new SceneObject(w.world, "root");
        var round = new SceneObject(w.world, "round");
        round.AddComponent<Round>();
        var square = new SceneObject(w.world, "square");
        square.AddComponent<Square>();
        var other = new SceneObject(w.world, "other");
        other.AddComponent<Unrelated>();
        // Children are attached in creation order, so one expected list serves both the world
        // search and the search below root.
        foreach (var child in new[] { round, square, other }) child.transform.SetParent(root.transform);
        var (first, all, onObject, inChildren) = Ask(asked);

        // For an empty list both sides are null.
        Assert.Equal(expected.FirstOrDefault(), first(w.world)?.sceneObject.name);
        Assert.Equal(expected, all(w.world));
        // The root's name is never expected, even for the Component base, so its transform must
        // not be reported as a component.
        Assert.Equal(expected, inChildren(root));
        // On each object alone: its own component when it is one of those asked for.
        foreach (var o in new[] { round, square, other })
            Assert.Equal(expected.Contains(o.name) ? o.name : null, onObject(o)?.sceneObject.name);
    }
}
