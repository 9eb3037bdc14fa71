namespace Platform;

/// <summary>
/// How a mesh's surface looks: a colour multiplied with the vertex colours and the optional texture, lit by the
/// scene's directional light unless <see cref="unlit"/>. A colour with alpha below 1 draws in the transparent
/// pass (after the opaque ones, far to near, without writing depth).
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => this.name = name;

    public Material(string name, Color color, Texture? texture = null)
    {
        this.name = name;
        this.color = color;
        this.texture = texture;
    }

    /// <summary>White, lit, untextured: what a renderer without a material uses.</summary>
    public static readonly Material Default = new("Default");

    public string name { get; }
    public Color color = Color.White;
    public Texture? texture;

    /// <summary>Drawn at full colour, ignoring the light (signs, glowing pickups).</summary>
    public bool unlit;

    /// <summary>Both faces drawn (thin cards, planes seen from below).</summary>
    public bool doubleSided;

    public bool isTransparent => color.a < 0.999f;

    public override string ToString() => name;
}
