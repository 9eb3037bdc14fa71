using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Stand-in display models for the title and the shop: plain standing figures, one colour per character, and the
/// shop's entries for them ("Runner 1" free, then 100 coins more for each next one).
/// </summary>
public static class FigureStandIns
{
    public static readonly Color[] CharacterColours =
    {
        new(0.9f, 0.35f, 0.25f), new(0.25f, 0.55f, 0.9f), new(0.3f, 0.75f, 0.35f), new(0.85f, 0.7f, 0.2f),
        new(0.65f, 0.35f, 0.8f), new(0.2f, 0.75f, 0.75f),
    };

    /// <summary>One title model for each of <paramref name="characters"/>, in their order.</summary>
    public static Template[] TitleModels(Template[] characters)
    {
        var models = new Template[characters.Length];
        for (int i = 0; i < models.Length; i++) models[i] = Figure("TitleModel" + i, CharacterColours[i % CharacterColours.Length]);
        return models;
    }

    /// <summary>One shop entry for each of <paramref name="characters"/>, in their order, each with a figure of its own.</summary>
    public static CharacterEntry[] ShopCharacters(Template[] characters)
    {
        var entries = new CharacterEntry[characters.Length];
        for (int i = 0; i < entries.Length; i++)
            entries[i] = new CharacterEntry("Runner " + (i + 1), i == 0 ? 0 : 100 * i, characters[i], Figure("ShopModel" + i, CharacterColours[i % CharacterColours.Length]));
        return entries;
    }

    /// <summary>A plain standing figure in one colour: legs, body, arms and head.</summary>
    public static Template Figure(string name, Color colour)
    {
        var skin = new Color(0.95f, 0.8f, 0.65f);
        var dark = new Color(colour.r * 0.45f, colour.g * 0.45f, colour.b * 0.45f);
        var mesh = MeshFactory.Merge(name,
            new MeshPart(MeshFactory.Box(new Vector3(0.2f, 0.8f, 0.22f)), new Vector3(-0.14f, 0.4f, 0f), dark),
            new MeshPart(MeshFactory.Box(new Vector3(0.2f, 0.8f, 0.22f)), new Vector3(0.14f, 0.4f, 0f), dark),
            new MeshPart(MeshFactory.Box(new Vector3(0.56f, 0.7f, 0.3f)), new Vector3(0f, 1.15f, 0f), colour),
            new MeshPart(MeshFactory.Box(new Vector3(0.16f, 0.66f, 0.18f)), new Vector3(-0.38f, 1.15f, 0f), colour),
            new MeshPart(MeshFactory.Box(new Vector3(0.16f, 0.66f, 0.18f)), new Vector3(0.38f, 1.15f, 0f), colour),
            new MeshPart(MeshFactory.Sphere(0.2f), new Vector3(0f, 1.72f, 0f), skin));
        var material = new Material(name, Color.White);
        return new Template(name, root => MeshRenderer.AddTo(root, mesh, material));
    }
}
