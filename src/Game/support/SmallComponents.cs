using System.Numerics;
using Platform;

namespace Game;

/// <summary>Spins its object about the vertical axis at 100 degrees per second.</summary>
public class Rotate : Component
{
    private const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void OnCreate() => angle = transform.eulerAngles;

    protected override void OnTick()
    {
        angle.Y += DegreesPerSecond * GameTime.deltaTime;
        transform.eulerAngles = angle;
    }
}

/// <summary>A marker for scene editing, drawn as a small sphere in <see cref="color"/> by an editor; nothing in the game.</summary>
public class PointSelection : Component
{
    public Color color = Color.White;
}

/// <summary>Makes its own object survive the loading of another scene.</summary>
#pragma warning disable CS8981 // the component's name is the project's own spelling
public class donotdestroyonload : Component
{
    protected override void OnCreate() => Scene.KeepAcrossLoads(sceneObject);
}
#pragma warning restore CS8981

/// <summary>Holds a clip player for a figure; it has no behaviour.</summary>
public class Zomebie : Component
{
    public ClipPlayer? animator;
}

/// <summary>Material settings a scene may carry; no game code acts on them.</summary>
public class SettingMaterial : Component
{
    public Vector4 offset;
    public float brightness = 2.78f;
    public float distance = 100f;
    public Material[] materials = Array.Empty<Material>();
}

/// <summary>An editing note on a field: only carries its text.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public readonly string text = text;
}

/// <summary>An editing note on a field with the range it expects: only carries its values.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangedTooltipAttribute(string text, float min, float max) : Attribute
{
    public readonly string text = text;
    public readonly float min = min;
    public readonly float max = max;
}
