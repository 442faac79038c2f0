using System.Numerics;

namespace Gatehold.Platform;

/// <summary>A ray in world space with a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A perspective camera looking along its forward (+z) axis. Screen positions are pixels of the game's
/// view measured from its bottom-left corner; the view's size comes from the host.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 65f;

    public float NearPlane { get; set; } = 0.1f;

    public float FarPlane { get; set; } = 300f;

    public int PixelWidth => Math.Max(1, Scene.Context.ScreenWidth);

    public int PixelHeight => Math.Max(1, Scene.Context.ScreenHeight);

    public Vector3 Forward => Transform.Forward;

    private float FocalPixels => PixelHeight * 0.5f / MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>x and y in screen pixels from the bottom-left, z the depth in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var f = FocalPixels;
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new Vector3((PixelWidth * 0.5f) + (v.X * f / z), (PixelHeight * 0.5f) + (v.Y * f / z), v.Z);
    }

    /// <summary>The world point under the screen point at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var f = FocalPixels;
        var v = new Vector3((screen.X - (PixelWidth * 0.5f)) * screen.Z / f, (screen.Y - (PixelHeight * 0.5f)) * screen.Z / f, screen.Z);
        return Transform.Position + Vector3.Transform(v, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var f = FocalPixels;
        var local = new Vector3((screen.X - (PixelWidth * 0.5f)) / f, (screen.Y - (PixelHeight * 0.5f)) / f, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        var origin = Transform.Position + Vector3.Transform(local * NearPlane, Transform.Rotation);
        return new Ray(origin, dir);
    }

    /// <summary>World to view space: x right, y up, z forward (depth).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }
}
