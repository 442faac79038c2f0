using Camera = Gatehold.Platform.Camera;
using GameMaterial = Gatehold.Platform.Material;

namespace Gatehold.Desktop;

/// <summary>
/// Draws the 3D part of a scene: lit primitives, particles and the camera-facing labels.
/// <para>
/// Handedness: the game's camera looks along its +z with +x to the right and +y up (a left-handed view
/// space); the picture must match <see cref="Camera.WorldToScreenPoint"/> exactly. The projection here
/// is built from that view space directly (clip w = view z), so no mirroring of the world is needed;
/// what changes is the winding of triangles on screen, which is why front faces are culled here.
/// Matrices are built in System.Numerics' row-vector form and transposed for the window's library,
/// which keeps them the other way round.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec4 base = colDiffuse * fragColor;
            vec3 lit = base.rgb * (ambient + sunColor * (diffuse * 0.7));
            finalColor = vec4(mix(lit, base.rgb, clamp(emission, 0.0, 1.0)), base.a);
        }
        """;

    private readonly Mesh[] meshes = new Mesh[5];
    private readonly Matrix4x4[] meshBase = new Matrix4x4[5];
    private readonly Mesh particleMesh;
    private readonly Shader shader;
    private readonly Raylib_cs.Material material;
    private readonly int locSunDir;
    private readonly int locSunColor;
    private readonly int locSky;
    private readonly int locGround;
    private readonly int locEmission;
    private readonly TextRenderer text;
    private readonly List<MeshRenderer> translucent = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<LabelDraw> labels = new();
    private readonly List<Vector3> markers = new();
    private int cullMode = CullBack;

    public SceneRenderer(TextRenderer text)
    {
        this.text = text;
        meshes[(int)Primitive.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)Primitive.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        meshes[(int)Primitive.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[(int)Primitive.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        meshes[(int)Primitive.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        particleMesh = Raylib.GenMeshSphere(0.5f, 5, 8);
        for (var i = 0; i < meshBase.Length; i++)
        {
            meshBase[i] = Matrix4x4.Identity;
        }

        // The generated cylinder and cone stand on y = 0; the game's primitives are centred on the origin.
        meshBase[(int)Primitive.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        meshBase[(int)Primitive.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locSunDir = Raylib.GetShaderLocation(shader, "sunDir");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locSky = Raylib.GetShaderLocation(shader, "skyAmbient");
        locGround = Raylib.GetShaderLocation(shader, "groundAmbient");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
    }

    /// <summary>Draw a marker at the screen point of every drawn object (checks the projection).</summary>
    public bool DebugMarkers { get; set; }

    public int DrawnPrimitives { get; private set; }

    /// <summary>Draws the scene's 3D objects into the view, then its labels over them.</summary>
    public void Draw(Scene scene, ViewRect view)
    {
        DrawnPrimitives = 0;
        var cam = scene.MainCamera;
        if (cam == null || !cam.Exists() || !cam.IsActiveAndEnabled)
        {
            return;
        }

        translucent.Clear();
        emitters.Clear();
        labels.Clear();
        markers.Clear();

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(view.X, Raylib.GetRenderHeight() - (view.Y + view.Height), view.Width, view.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(cam, view)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetCull(CullFront);
        SetLighting(scene);

        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], cam);
        }

        for (var i = 0; i < translucent.Count; i++)
        {
            DrawRenderer(translucent[i]);
        }

        for (var i = 0; i < emitters.Count; i++)
        {
            DrawParticles(emitters[i]);
        }

        Rlgl.DrawRenderBatchActive();
        SetCull(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);

        DrawLabels(cam, view);
        if (DebugMarkers)
        {
            DrawMarkers(cam, view);
        }
    }

    /// <summary>The projection from the game camera's view space (x right, y up, z forward) to clip space.</summary>
    private static Matrix4x4 Projection(Camera cam, ViewRect view)
    {
        var f = 1f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var aspect = (float)view.Width / view.Height;
        var n = MathF.Max(1e-3f, cam.NearPlane);
        var far = MathF.Max(n + 1e-3f, cam.FarPlane);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (far - n), 1f,
            0f, 0f, -2f * far * n / (far - n), 0f);
    }

    private void SetLighting(Scene scene)
    {
        var dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));
        var color = new Vector3(0.85f);
        var sun = scene.Sun;
        if (sun != null && sun.Exists() && sun.IsActiveAndEnabled)
        {
            dir = sun.Transform.Forward;
            color = sun.Color * sun.Intensity;
        }

        var sky = new Vector3(0.38f, 0.39f, 0.43f);
        var ground = new Vector3(0.22f, 0.21f, 0.2f);
        Raylib.SetShaderValue(shader, locSunDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSunColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSky, &sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locGround, &ground, ShaderUniformDataType.Vec3);
    }

    private void Walk(GameObject go, Camera cam)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case MeshRenderer r:
                    if (r.Material.Color.W < 0.999f)
                    {
                        translucent.Add(r);
                    }
                    else
                    {
                        DrawRenderer(r);
                    }

                    if (DebugMarkers)
                    {
                        markers.Add(go.Transform.Position);
                    }

                    break;
                case ParticleEmitter e when e.Count > 0:
                    emitters.Add(e);
                    break;
                case Label3D l when l.Text.Length > 0:
                    var p = cam.WorldToScreenPoint(go.Transform.Position);
                    if (p.Z > cam.NearPlane)
                    {
                        labels.Add(new LabelDraw(l, p));
                    }

                    break;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, cam);
        }
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var kind = (int)r.Mesh;
        if ((uint)kind >= (uint)meshes.Length)
        {
            return;
        }

        var world = meshBase[kind] * r.Transform.WorldMatrix;

        // A mirrored object turns its triangles round once more.
        SetCull(world.GetDeterminant() < 0f ? CullBack : CullFront);
        var mesh = meshes[kind];
        DrawMesh(mesh, world, r.Material.Color, r.Material.Emission);
        var overlays = r.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (o != null)
            {
                DrawOverlay(mesh, world, o);
            }
        }

        SetCull(CullFront);
    }

    private void DrawOverlay(Mesh mesh, Matrix4x4 world, GameMaterial overlay)
    {
        // An overlay tints what is under it: at most half covering, over the same surface.
        var c = overlay.Color;
        DrawMesh(mesh, world, c with { W = Math.Clamp(c.W, 0f, 1f) * 0.5f }, overlay.Emission);
    }

    private void DrawParticles(ParticleEmitter e)
    {
        for (var i = 0; i < e.Count; i++)
        {
            var p = e[i];
            var left = p.Life <= 0f ? 0f : 1f - (p.Age / p.Life);
            var size = e.Size * (0.4f + (0.6f * left));
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
            var c = e.Color;
            DrawMesh(particleMesh, world, c with { W = c.W * MathF.Min(1f, left * 2f) }, 0.85f);
        }
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 world, Vector4 color, float emission)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToColor(color);
        Raylib.SetShaderValue(shader, locEmission, &emission, ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        DrawnPrimitives++;
    }

    private void SetCull(int mode)
    {
        if (cullMode != mode)
        {
            cullMode = mode;
            Rlgl.SetCullFace(mode);
        }
    }

    private void DrawLabels(Camera cam, ViewRect view)
    {
        if (labels.Count == 0)
        {
            return;
        }

        // Far labels first, so nearer ones are drawn over them.
        labels.Sort(static (a, b) => b.Screen.Z.CompareTo(a.Screen.Z));
        var focal = view.Height * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        for (var i = 0; i < labels.Count; i++)
        {
            var (label, p) = labels[i];
            var px = Math.Clamp(label.Size * focal / p.Z, 12f, 220f);
            var at = view.GameToWindow(p.X, p.Y);
            var box = new Rectangle(at.X - 2000f, at.Y - (px * 0.5f), 4000f, px);
            text.Draw(label.Text, box, px, TextAlign.Center, Paint.ToColor(label.Color), Paint.ToColor(label.Outline), MathF.Max(1.5f, px * 0.08f));
        }
    }

    private void DrawMarkers(Camera cam, ViewRect view)
    {
        var magenta = new Color(255, 0, 255, 255);
        for (var i = 0; i < markers.Count; i++)
        {
            var p = cam.WorldToScreenPoint(markers[i]);
            if (p.Z <= cam.NearPlane)
            {
                continue;
            }

            var at = view.GameToWindow(p.X, p.Y);
            Raylib.DrawLineEx(at - new Vector2(6f, 0f), at + new Vector2(6f, 0f), 2f, magenta);
            Raylib.DrawLineEx(at - new Vector2(0f, 6f), at + new Vector2(0f, 6f), 2f, magenta);
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }

        Raylib.UnloadMesh(particleMesh);

        // The material owns the shader and frees both.
        Raylib.UnloadMaterial(material);
    }

    private readonly record struct LabelDraw(Label3D Label, Vector3 Screen);
}
