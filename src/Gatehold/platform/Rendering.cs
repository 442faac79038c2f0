using System.Numerics;

namespace Gatehold.Platform;

/// <summary>The primitive meshes the window can draw, each of unit size centred on the origin
/// (cylinder and cone stand along y from -0.5 to 0.5; the plane lies in x-z).</summary>
public enum Primitive
{
    Box,
    Cylinder,
    Sphere,
    Cone,
    Plane,
}

/// <summary>How a surface looks: a colour and a glow.</summary>
public sealed class Material : ICopiedWithComponent
{
    public Material(Vector4 color, float emission = 0f)
    {
        Color = color;
        Emission = emission;
    }

    public Material(float r, float g, float b, float a = 1f)
        : this(new Vector4(r, g, b, a))
    {
    }

    public Vector4 Color { get; set; }

    /// <summary>0 lit normally, 1 fully self-lit.</summary>
    public float Emission { get; set; }

    public Material Copy() => new(Color, Emission);

    object ICopiedWithComponent.CopyForClone() => Copy();
}

/// <summary>Draws a primitive with the object's transform. Extra materials (an overlay such as a glow)
/// tint the primitive on top of the first.</summary>
public sealed class MeshRenderer : Component
{
    public Primitive Mesh { get; set; } = Primitive.Box;

    public Material Material { get; set; } = new(1f, 1f, 1f);

    /// <summary>The materials drawn, the first being <see cref="Material"/>; further entries may be null (an empty place).</summary>
    public Material?[] SharedMaterials
    {
        get => extra.Length == 0 ? [Material] : [Material, .. extra];
        set
        {
            if (value.Length == 0)
            {
                return;
            }

            Material = value[0] ?? Material;
            extra = value.Length > 1 ? value[1..] : [];
        }
    }

    private Material?[] extra = [];

    /// <summary>The overlay materials after the first (may hold nulls).</summary>
    public IReadOnlyList<Material?> Overlays => extra;

    // The copy already has its own first material (a material is copied with its component); the
    // overlay list is copied when it has entries.
    protected override void OnCloned()
    {
        if (extra.Length > 0)
        {
            extra = (Material?[])extra.Clone();
        }
    }
}

/// <summary>Text in the world that always faces the camera (a turret's level, a floating number).</summary>
public sealed class Label3D : Component
{
    public string Text { get; set; } = string.Empty;

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Height of the letters in world units.</summary>
    public float Size { get; set; } = 0.4f;

    /// <summary>Colour of the outline drawn behind the letters.</summary>
    public Vector4 Outline { get; set; } = new(0f, 0f, 0f, 0.85f);
}

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>A light. The scene's first directional light lights everything along its forward axis.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Vector3 Color { get; set; } = Vector3.One;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 5f;
}
