namespace Gatehold.Kit;

/// <summary>Small builders for the world: primitives as objects, in the scene or inside templates.</summary>
internal static class Build
{
    public static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>A primitive as a child of <paramref name="parent"/> (or at the root of the scene when null).</summary>
    public static MeshRenderer Prim(Scene? scene, Transform? parent, string name, Primitive mesh, Vector3 localPos, Vector3 scale, Vector4 color, float emission = 0f)
    {
        GameObject go;
        if (scene != null && (parent == null || parent.GameObject.Scene != null))
        {
            go = scene.CreateObject(name, parent);
        }
        else
        {
            go = new GameObject(name);
            if (parent != null)
            {
                go.Transform.SetParent(parent, worldPositionStays: false);
            }
        }

        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color, emission);
        return r;
    }

    /// <summary>An empty object inside a template.</summary>
    public static GameObject Node(Transform? parent, string name, Vector3 localPos)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        go.Transform.LocalPosition = localPos;
        return go;
    }
}
