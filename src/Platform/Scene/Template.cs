using System.Numerics;

namespace Platform;

/// <summary>
/// A named recipe that builds an object tree with its components and their field values. Copying runs the
/// recipe, so copies never share state; the copy's components are created once the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _recipe;

    public Template(string name, Action<SceneObject> recipe)
    {
        this.name = name;
        _recipe = recipe;
    }

    public string name { get; }

    /// <summary>Builds a copy in <paramref name="world"/> at <paramref name="position"/> with no rotation.</summary>
    public SceneObject Copy(World world, Vector3 position)
    {
        world.BeginBuild();
        SceneObject root;
        try
        {
            root = new SceneObject(world, name);
            _recipe(root);
            root.transform.localRotation = Quaternion.Identity;
            root.transform.position = position;
        }
        finally
        {
            world.EndBuild();
        }
        return root;
    }
}
