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
public sealed class Material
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

    /// <summary>0 normally, 1 painted white (a hit flash).</summary>
    public float Flash { get; set; }


    private (Vector4 Color, float Emission, float Flash) built;

    /// <summary>Remembers the present look as the one <see cref="SetBack"/> returns to (a pooled object's, as built).</summary>
    public void Keep() => built = (Color, Emission, Flash);

    /// <summary>Back to the look last kept.</summary>
    public void SetBack() => (Color, Emission, Flash) = built;
}

/// <summary>Draws a primitive with the object's transform. Extra materials (an overlay such as a glow)
/// tint the primitive on top of the first.</summary>
public sealed class MeshRenderer : Component
{
    public Primitive Mesh { get; set; } = Primitive.Box;

    /// <summary>A mesh built by the scene, drawn instead of <see cref="Mesh"/> when set (shared by copies).</summary>
    public MeshData? Custom { get; set; }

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
            var n = value.Length - 1;
            if (n == 0)
            {
                extra = [];
                return;
            }

            // The overlay list is the renderer's own copy; the last one made is written over when it has the
            // same length (a mode switched on and off again sets the same lists again).
            if (ownExtra == null || ownExtra.Length != n)
            {
                ownExtra = new Material?[n];
            }

            value.AsSpan(1).CopyTo(ownExtra);
            extra = ownExtra;
        }
    }

    private Material?[] extra = [];

    // The last overlay list made by the setter (or the copy's own list): never shared with another renderer.
    private Material?[]? ownExtra;

    /// <summary>The overlay materials after the first (may hold nulls).</summary>
    public IReadOnlyList<Material?> Overlays => extra;

    protected override void OnPooled() => Material.Keep();

    protected override void OnReused() => Material.SetBack();
}

/// <summary>Text in the world that always faces the camera (a turret's level, a floating number). A number
/// that changes often can be written from characters (<see cref="SetText(ReadOnlySpan{char})"/>): they go into a
/// buffer the label keeps, and the text is made into a string only when someone reads <see cref="Text"/>.</summary>
public sealed class Label3D : Component
{
    // Null while the characters in the buffer are newer than any string made of them.
    private string? text = string.Empty;
    private char[]? chars;
    private int charCount;

    public string Text
    {
        get => text ??= new string(chars!, 0, charCount);
        set => text = value ?? string.Empty;
    }

    /// <summary>Shows these characters; allocates only when the label's buffer has to grow.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (chars == null || chars.Length < value.Length)
        {
            chars = new char[Math.Max(16, value.Length)];
        }

        value.CopyTo(chars);
        charCount = value.Length;
        text = value.Length == 0 ? string.Empty : null;
    }

    /// <summary>Makes room for <paramref name="count"/> characters written with <see cref="SetText(ReadOnlySpan{char})"/>
    /// (what it shows is unchanged), so its first text in play makes nothing.</summary>
    public void ReserveCharacters(int count)
    {
        if (chars == null || chars.Length < count)
        {
            var room = new char[Math.Max(16, count)];
            chars?.AsSpan(0, charCount).CopyTo(room);
            chars = room;
        }
    }

    // What a pooled label showed as built, and shows again when handed out again.
    private (string Text, float Size, Vector4 Color, Vector4 Outline, Vector4 Badge, Vector4 BadgeRim) built;

    protected override void OnPooled() => built = (Text, Size, Color, Outline, Badge, BadgeRim);

    protected override void OnReused()
    {
        Text = built.Text;
        (Size, Color, Outline, Badge, BadgeRim) = (built.Size, built.Color, built.Outline, built.Badge, built.BadgeRim);
    }

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Height of the letters in world units.</summary>
    public float Size { get; set; } = 0.4f;

    /// <summary>Colour of the outline drawn behind the letters.</summary>
    public Vector4 Outline { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Fill of a round badge behind the text; zero alpha for none.</summary>
    public Vector4 Badge { get; set; }

    /// <summary>Colour of the badge's rim.</summary>
    public Vector4 BadgeRim { get; set; }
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

/// <summary>The air of a scene: the sky's gradient, the ambient light from above and below, and the fog
/// that swallows the far end of the world (along +z, between <see cref="FogStart"/> and <see cref="FogEnd"/>).</summary>
public sealed class Atmosphere : Component
{
    public Vector4 SkyTop { get; set; } = new(0.43f, 0.78f, 1f, 1f);

    /// <summary>The sky at the horizon; the fog takes this colour.</summary>
    public Vector4 Horizon { get; set; } = new(0.8f, 0.92f, 1f, 1f);

    public Vector3 SkyAmbient { get; set; } = new(0.42f, 0.45f, 0.52f);

    public Vector3 GroundAmbient { get; set; } = new(0.25f, 0.24f, 0.2f);

    /// <summary>Strength of the light round the edges of objects, which keeps them apart from the ground.</summary>
    public float Rim { get; set; } = 0.3f;

    public float FogStart { get; set; } = 9f;

    public float FogEnd { get; set; } = 16f;

    /// <summary>World z of the far edge of the ground: the sky is painted above it.</summary>
    public float GroundEnd { get; set; } = 20f;

    /// <summary>A band at the top of the view, as a part of its height, where the world fades fully into
    /// the horizon colour (what the HUD covers); 0 for none.</summary>
    public float HazeBottom { get; set; }

    /// <summary>The sky, the ambient light and the fog together, as a zone sets them and gives them back.</summary>
    public AirColors Colors
    {
        get => new(SkyTop, Horizon, SkyAmbient, GroundAmbient, FogStart, FogEnd);
        set
        {
            SkyTop = value.SkyTop;
            Horizon = value.Horizon;
            SkyAmbient = value.SkyAmbient;
            GroundAmbient = value.GroundAmbient;
            FogStart = value.FogStart;
            FogEnd = value.FogEnd;
        }
    }
}

/// <summary>The part of the <see cref="Atmosphere"/> a battlefield's zone brings: sky, ambient light, fog.</summary>
public readonly record struct AirColors(Vector4 SkyTop, Vector4 Horizon, Vector3 SkyAmbient, Vector3 GroundAmbient, float FogStart, float FogEnd);
