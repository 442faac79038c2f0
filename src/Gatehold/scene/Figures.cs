using Gatehold.Kit;
namespace Gatehold.SceneSetup;

/// <summary>Rounded low-poly forms for the characters: limbs that taper between two joints and soft balls,
/// each part a mesh hung on a bone so the animation can move it.</summary>
internal static class Figures
{
    /// <summary>A limb tapering from <paramref name="from"/> (radius <paramref name="r0"/>) to <paramref name="to"/>.</summary>
    public static MeshBuilder Limb(this MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, Vector4 color, int sides = 7)
    {
        var d = to - from;
        var len = d.Length();
        var rot = Matrix4x4.CreateFromQuaternion(Templates.FromTo(Vector3.UnitY, d / len));
        return b.Frustum(Matrix4x4.CreateScale(1f, len, 1f) * rot * Matrix4x4.CreateTranslation((from + to) * 0.5f), r0, r1, sides, color);
    }

    /// <summary>A soft ball of the given size (its diameters).</summary>
    public static MeshBuilder Ball(this MeshBuilder b, Vector3 center, Vector3 size, Vector4 color, int rings = 5, int segments = 8) =>
        b.Sphere(center, size, color, rings, segments);

    /// <summary>A bone: an empty node of the figure, turned by the animation.</summary>
    public static Transform Bone(Transform parent, string name, Vector3 at) => Build.Node(parent, name, at).Transform;

    /// <summary>Turns a bone by pitch (forward is negative for a limb hanging down), yaw and roll, in degrees.</summary>
    public static void Turn(Transform? bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        if (bone != null)
        {
            bone.LocalRotation = Euler.ToQuaternion(pitch, yaw, roll);
        }
    }
}
