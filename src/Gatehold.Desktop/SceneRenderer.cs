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

    // One warm sun, ambient from the sky above and the ground below, a rim of light round the edges
    // seen against the ground: all lit per vertex (the meshes are low-poly with flat faces, where that
    // looks the same), so that filling the view costs little. Fog along the road's far end and the haze
    // under the HUD band are worked out per pixel.
    internal const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 camPos;
        uniform float rim;
        uniform float emission;
        uniform float flash;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec4 base = colDiffuse * vertexColor;
            vec3 lit = base.rgb * (ambient + sunColor * diffuse);
            vec3 toEye = normalize(camPos - world);
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            lit += vec3(1.0, 0.96, 0.88) * (rim * edge * edge * (1.0 - n.y * n.y));
            vec3 c = mix(lit, base.rgb, clamp(emission, 0.0, 1.0));
            c = mix(c, vec3(1.0), clamp(flash, 0.0, 1.0));
            fragColor = vec4(c, base.a);
            fragDepth = world.z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        in float fragDepth;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 hazeRange;
        out vec4 finalColor;
        void main()
        {
            float fog = max(smoothstep(fogRange.x, fogRange.y, fragDepth), smoothstep(hazeRange.x, hazeRange.y, gl_FragCoord.y));
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    // The soft shadows: lit as above, and faded from the square's own x-z position. The rim is a
    // 16-sided outline of corner radius 0.5 with a ring at 0.3 (0.55 of the centre's alpha), straight
    // between along each side's normal: two triangles give the soft disc without a fan's thin slivers,
    // which the rasteriser would shade block by block again and again round the centre.
    internal static readonly string ShadowVertexShader = VertexShader
        .Replace("out float fragDepth;", "out float fragDepth;\nout vec2 fragDisc;", StringComparison.Ordinal)
        .Replace("fragDepth = world.z;", "fragDepth = world.z;\nfragDisc = vertexPosition.xz;", StringComparison.Ordinal);

    internal const string ShadowFragmentShader = """
        #version 330
        in vec4 fragColor;
        in float fragDepth;
        in vec2 fragDisc;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 hazeRange;
        out vec4 finalColor;
        const float side = 6.2831853 / 16.0;
        void main()
        {
            float mid = (floor(atan(fragDisc.y, fragDisc.x) / side) + 0.5) * side;
            float d = dot(fragDisc, vec2(cos(mid), sin(mid))) / 0.98078528;
            float k = d < 0.3 ? 1.0 - (1.5 * d) : max(0.5 - d, 0.0) * 2.75;
            if (k <= 0.0)
            {
                discard;
            }

            float fog = max(smoothstep(fogRange.x, fogRange.y, fragDepth), smoothstep(hazeRange.x, hazeRange.y, gl_FragCoord.y));
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a * k);
        }
        """;

    private readonly Mesh[] meshes = new Mesh[5];
    private readonly Matrix4x4[] meshBase = new Matrix4x4[5];
    private readonly Dictionary<MeshData, Uploaded> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> stale = new();
    private readonly LitShader solids;
    private readonly LitShader shadowLit;
    private readonly TextRenderer text;
    private readonly UiLayer labelLayer;
    private readonly List<MeshRenderer> translucent = new();
    private readonly List<MeshRenderer> shadows = new();
    private readonly List<ParticleEmitter> emitters = new();

    // Room for a full board's badges and a burst of hit numbers, so that the first ones shown do not grow it.
    private readonly List<LabelDraw> labels = new(64);
    private readonly List<Vector3> markers = new();
    private SolidDraw[] solid = new SolidDraw[128];
    private int solidCount;
    private Matrix4x4 cameraView;
    private Vector2 frustumX;
    private Vector2 frustumY;
    private float nearPlane;
    private float farPlane;
    private int cullMode = CullBack;
    private float lastEmission = float.NaN;
    private float lastFlash = float.NaN;
    private long frame;
    private Scene? atmosphereScene;
    private Atmosphere? atmosphere;

    public SceneRenderer(TextRenderer text)
    {
        this.text = text;
        labelLayer = new UiLayer(text);
        meshes[(int)Primitive.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)Primitive.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 16);
        meshes[(int)Primitive.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 14);
        meshes[(int)Primitive.Cone] = Raylib.GenMeshCone(0.5f, 1f, 16);
        meshes[(int)Primitive.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        for (var i = 0; i < meshBase.Length; i++)
        {
            meshBase[i] = Matrix4x4.Identity;
        }

        // The generated cylinder and cone stand on y = 0; the game's primitives are centred on the origin.
        meshBase[(int)Primitive.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        meshBase[(int)Primitive.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

        solids = LitShader.Load(VertexShader, FragmentShader);
        shadowLit = LitShader.Load(ShadowVertexShader, ShadowFragmentShader);
    }

    /// <summary>
    /// Above zero, the solids are handed over to the OpenGL in parts of about this many triangles, the
    /// biggest object first. Mesa's software renderer works out every triangle's place on the calling
    /// thread and only starts filling pixels, on its own threads, once it is handed the work: in one piece
    /// at the end of the frame, the filling waits for the whole frame's setting up and the calling thread
    /// for the whole filling. Handed over in parts, the ground (about a third of the filling) is filled
    /// while the rest is still being set up. The biggest object then no longer comes last, so its pixels
    /// under the others are filled too; off the calling thread that costs less than it saves. Zero (the
    /// default, and on a graphics card) hands the frame over whole.
    /// </summary>
    public int HandOverTriangles { get; set; }

    /// <summary>Draw a marker at the screen point of every drawn object (checks the projection).</summary>
    public bool DebugMarkers { get; set; }

    /// <summary>Meshes drawn in the last frame (each a draw call); a particle emitter's burst counts once.</summary>
    public int DrawnPrimitives { get; private set; }

    /// <summary>The light of the last frame drawn (the draw bench lights its bare loop with it).</summary>
    public SceneLighting Lighting { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame (particles not counted).</summary>
    public int DrawnTriangles { get; private set; }

    public Action<DrawStage>? StageDone { get; set; }

    /// <summary>The kept layer of the labels over the world.</summary>
    public UiLayer LabelLayer => labelLayer;

    /// <summary>The colour the view is cleared to: the horizon's, which the fog fades into.</summary>
    public Vector4 ClearColor(Scene scene) => AtmosphereOf(scene)?.Horizon ?? scene.Background;

    /// <summary>Draws the scene's 3D objects into the view, then its labels over them.</summary>
    public void Draw(Scene scene, ViewRect view)
    {
        DrawnPrimitives = 0;
        DrawnTriangles = 0;
        frame++;
        var cam = scene.MainCamera;
        if (cam == null || !cam.Exists() || !cam.IsActiveAndEnabled)
        {
            return;
        }

        translucent.Clear();
        shadows.Clear();
        emitters.Clear();
        labels.Clear();
        markers.Clear();

        var air = AtmosphereOf(scene);
        if (air != null)
        {
            DrawSky(air, cam, view);
        }

        Rlgl.DrawRenderBatchActive();
        StageDone?.Invoke(DrawStage.Sky);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(view.X, Raylib.GetRenderHeight() - (view.Y + view.Height), view.Width, view.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(cam, view)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetCull(CullFront);
        SetLighting(scene, air, cam, view);

        solidCount = 0;
        cameraView = cam.ViewMatrix;
        var focal = 1f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        frustumX = new Vector2(focal * view.Height / view.Width, 1f) / MathF.Sqrt((focal * focal * view.Height * view.Height / ((float)view.Width * view.Width)) + 1f);
        frustumY = new Vector2(focal, 1f) / MathF.Sqrt((focal * focal) + 1f);
        nearPlane = cam.NearPlane;
        farPlane = cam.FarPlane;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], cam);
        }

        // Solid objects nearest first, the big ones (ground, castle) last: with the depth test, the
        // pixels they would paint under what already stands there are skipped before any shading.
        // A kept comparison: a sort given a comparer object makes a new delegate of it every time.
        solid.AsSpan(0, solidCount).Sort(SolidOrder);
        var handOver = HandOverTriangles > 0;
        if (handOver)
        {
            BiggestFirst();
        }

        var pending = 0;
        for (var i = 0; i < solidCount; i++)
        {
            ref var d = ref solid[i];
            DrawResolved(d.Renderer, d.Mesh, d.World);
            if (handOver)
            {
                pending += d.Mesh.TriangleCount;
                if (i == 0 || pending >= HandOverTriangles)
                {
                    GraphicsInfo.Flush();
                    pending = 0;
                }
            }

            d = default;
        }

        StageDone?.Invoke(DrawStage.Solid);

        // Soft shadows lie on the ground: blended over it without writing depth, so they never hide
        // each other or what stands on them.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < shadows.Count; i++)
        {
            DrawShadow(shadows[i]);
        }

        for (var i = 0; i < translucent.Count; i++)
        {
            DrawRenderer(translucent[i]);
        }

        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        StageDone?.Invoke(DrawStage.Blended);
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
        StageDone?.Invoke(DrawStage.Particles);

        DrawLabels(cam, view);
        if (DebugMarkers)
        {
            DrawMarkers(cam, view);
        }

        Rlgl.DrawRenderBatchActive();
        StageDone?.Invoke(DrawStage.Labels);

        if (frame % 600 == 0)
        {
            DropUnused();
        }
    }

    private Atmosphere? AtmosphereOf(Scene scene)
    {
        if (!ReferenceEquals(scene, atmosphereScene) || (atmosphere != null && atmosphere.IsDestroyed))
        {
            atmosphereScene = scene;
            var all = scene.FindAll<Atmosphere>();
            atmosphere = all.Count > 0 ? all[0] : null;
        }

        return atmosphere;
    }

    /// <summary>The sky's gradient, painted only above the far edge of the ground (the rest of the view
    /// is covered by the world, over the horizon colour it was cleared to).</summary>
    private static void DrawSky(Atmosphere air, Camera cam, ViewRect view)
    {
        var edge = cam.WorldToScreenPoint(new Vector3(cam.Transform.Position.X, 0f, air.GroundEnd));
        var top = view.Y;
        int bottom;
        if (edge.Z <= cam.NearPlane)
        {
            bottom = view.Y + view.Height;
        }
        else
        {
            bottom = (int)MathF.Ceiling(view.GameToWindow(0f, edge.Y).Y) + 2;
        }

        bottom = Math.Clamp(bottom, view.Y, view.Y + view.Height);
        if (bottom <= top)
        {
            return;
        }

        Raylib.DrawRectangleGradientV(view.X, top, view.Width, bottom - top, Paint.ToColor(air.SkyTop with { W = 1f }), Paint.ToColor(air.Horizon with { W = 1f }));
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

    private void SetLighting(Scene scene, Atmosphere? air, Camera cam, ViewRect view)
    {
        var dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));
        var color = new Vector3(0.85f);
        var sun = scene.Sun;
        if (sun != null && sun.Exists() && sun.IsActiveAndEnabled)
        {
            dir = sun.Transform.Forward;
            color = sun.Color * sun.Intensity;
        }

        var sky = air?.SkyAmbient ?? new Vector3(0.38f, 0.39f, 0.43f);
        var ground = air?.GroundAmbient ?? new Vector3(0.22f, 0.21f, 0.2f);
        var fogC = air != null ? new Vector3(air.Horizon.X, air.Horizon.Y, air.Horizon.Z) : Vector3.One;

        // Without an atmosphere there is no fog: its range lies beyond anything drawn.
        var fog = air != null ? new Vector2(air.FogStart, MathF.Max(air.FogStart + 0.01f, air.FogEnd)) : new Vector2(1e6f, 1e6f + 1f);
        var rim = air?.Rim ?? 0f;

        // The haze in window pixels from the bottom: clear a little below the band, full at its edge.
        var viewBottom = Raylib.GetRenderHeight() - (view.Y + view.Height);
        var hazeFull = viewBottom + (view.Height * (1f - (air?.HazeBottom ?? 0f)));
        var haze = air is { HazeBottom: > 0f } ? new Vector2(hazeFull - (view.Height * 0.05f), hazeFull) : new Vector2(1e6f, 1e6f + 1f);
        var eye = cam.Transform.Position;
        Lighting = new SceneLighting(dir, color, sky, ground, eye, fogC, fog, rim, haze);
        Lighting.Apply(solids.Shader, solids.Lighting);
        Lighting.Apply(shadowLit.Shader, shadowLit.Lighting);
        lastEmission = float.NaN;
        lastFlash = float.NaN;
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
                    if (r.Custom is { IsShadow: true })
                    {
                        shadows.Add(r);
                    }
                    else if (r.Material.Color.W < 0.999f || r.Custom is { Translucent: true })
                    {
                        translucent.Add(r);
                    }
                    else
                    {
                        AddSolid(r);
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

    /// <summary>The window's mesh for a renderer, its world matrix and its bounding sphere (centre, radius) in its own space.</summary>
    private bool Resolve(MeshRenderer r, out Mesh mesh, out Matrix4x4 world, out Vector4 bounds)
    {
        if (r.Custom is { } custom)
        {
            if (custom.TriangleCount == 0)
            {
                mesh = default;
                world = default;
                bounds = default;
                return false;
            }

            var u = Upload(custom);
            mesh = u.Mesh;
            bounds = u.Bounds;
            world = r.Transform.WorldMatrix;
            return true;
        }

        var kind = (int)r.Mesh;
        if ((uint)kind >= (uint)meshes.Length)
        {
            mesh = default;
            world = default;
            bounds = default;
            return false;
        }

        mesh = meshes[kind];
        world = meshBase[kind] * r.Transform.WorldMatrix;

        // Every primitive fits in the unit cube round its origin.
        bounds = new Vector4(0f, 0f, 0f, 0.8661f);
        return true;
    }

    /// <summary>Keeps a solid renderer for the sorted pass, unless it lies wholly outside the view.</summary>
    private void AddSolid(MeshRenderer r)
    {
        if (!Resolve(r, out var mesh, out var world, out var bounds))
        {
            return;
        }

        var center = Vector3.Transform(Vector3.Transform(new Vector3(bounds.X, bounds.Y, bounds.Z), world), cameraView);
        var scale = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
            new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        var radius = bounds.W * scale;
        if (center.Z + radius < nearPlane || center.Z - radius > farPlane
            || (frustumX.X * MathF.Abs(center.X)) - (frustumX.Y * center.Z) > radius
            || (frustumY.X * MathF.Abs(center.Y)) - (frustumY.Y * center.Z) > radius)
        {
            return;
        }

        if (solidCount == solid.Length)
        {
            Array.Resize(ref solid, solid.Length * 2);
        }

        solid[solidCount++] = new SolidDraw(r, mesh, world, center.Z + radius, radius);
    }

    /// <summary>Moves the solid of the largest bounding sphere to the front, the rest staying nearest first.</summary>
    private void BiggestFirst()
    {
        var big = 0;
        for (var i = 1; i < solidCount; i++)
        {
            if (solid[i].Radius > solid[big].Radius)
            {
                big = i;
            }
        }

        if (big > 0)
        {
            var first = solid[big];
            solid.AsSpan(0, big).CopyTo(solid.AsSpan(1, big));
            solid[0] = first;
        }
    }

    private void DrawRenderer(MeshRenderer r)
    {
        if (Resolve(r, out var mesh, out var world, out _))
        {
            DrawResolved(r, mesh, world);
        }
    }

    private void DrawShadow(MeshRenderer r)
    {
        if (!Resolve(r, out var mesh, out var world, out _))
        {
            return;
        }

        SetCull(world.GetDeterminant() < 0f ? CullBack : CullFront);
        var m = r.Material;
        var emission = m.Emission;
        var flash = m.Flash;
        shadowLit.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToColor(m.Color);
        Raylib.SetShaderValue(shadowLit.Shader, shadowLit.Emission, &emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shadowLit.Shader, shadowLit.Flash, &flash, ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, shadowLit.Material, Matrix4x4.Transpose(world));
        DrawnTriangles += mesh.TriangleCount;
        DrawnPrimitives++;
        SetCull(CullFront);
    }

    private void DrawResolved(MeshRenderer r, Mesh mesh, Matrix4x4 world)
    {
        // A mirrored object turns its triangles round once more.
        SetCull(world.GetDeterminant() < 0f ? CullBack : CullFront);
        var m = r.Material;
        DrawMesh(mesh, world, m.Color, m.Emission, m.Flash);
        var overlays = r.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (o != null)
            {
                // An overlay tints what is under it: at most half covering, over the same surface.
                var c = o.Color;
                DrawMesh(mesh, world, c with { W = Math.Clamp(c.W, 0f, 1f) * 0.5f }, o.Emission, o.Flash);
            }
        }

        SetCull(CullFront);
    }

    private Uploaded Upload(MeshData data)
    {
        if (uploaded.TryGetValue(data, out var known))
        {
            known.LastFrame = frame;
            return known;
        }

        var n = data.VertexCount;
        var mesh = new Mesh(n, data.TriangleCount);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            var nn = data.Normals[i];
            var c = Paint.ToColor(data.Colors[i]);
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = nn.X;
            mesh.Normals[(i * 3) + 1] = nn.Y;
            mesh.Normals[(i * 3) + 2] = nn.Z;
            mesh.Colors[(i * 4) + 0] = c.R;
            mesh.Colors[(i * 4) + 1] = c.G;
            mesh.Colors[(i * 4) + 2] = c.B;
            mesh.Colors[(i * 4) + 3] = c.A;
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            min = Vector3.Min(min, data.Positions[i]);
            max = Vector3.Max(max, data.Positions[i]);
        }

        var mid = (min + max) * 0.5f;
        var reach = 0f;
        for (var i = 0; i < n; i++)
        {
            reach = MathF.Max(reach, Vector3.DistanceSquared(mid, data.Positions[i]));
        }

        var added = new Uploaded(mesh, new Vector4(mid, MathF.Sqrt(reach))) { LastFrame = frame };
        uploaded[data] = added;
        return added;
    }

    /// <summary>Frees the meshes no scene has drawn for a while (those of a scene that was left).</summary>
    private void DropUnused()
    {
        stale.Clear();
        foreach (var (data, u) in uploaded)
        {
            if (frame - u.LastFrame > 1200)
            {
                stale.Add(data);
            }
        }

        foreach (var data in stale)
        {
            Raylib.UnloadMesh(uploaded[data].Mesh);
            uploaded.Remove(data);
        }
    }

    /// <summary>Particles as small unlit balls, all of an emitter in one batch.</summary>
    private void DrawParticles(ParticleEmitter e)
    {
        var c = e.Color;
        for (var i = 0; i < e.Count; i++)
        {
            var p = e[i];
            var left = p.Life <= 0f ? 0f : 1f - (p.Age / p.Life);
            var size = e.Size * (0.4f + (0.6f * left));
            var color = Paint.ToColor(c with { W = c.W * MathF.Min(1f, left * 2f) });
            Raylib.DrawSphereEx(p.Position, size * 0.5f, 3, 6, color);
        }

        Rlgl.DrawRenderBatchActive();
        DrawnPrimitives++;
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 world, Vector4 color, float emission, float flash)
    {
        solids.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToColor(color);
        if (emission != lastEmission)
        {
            lastEmission = emission;
            Raylib.SetShaderValue(solids.Shader, solids.Emission, &emission, ShaderUniformDataType.Float);
        }

        if (flash != lastFlash)
        {
            lastFlash = flash;
            Raylib.SetShaderValue(solids.Shader, solids.Flash, &flash, ShaderUniformDataType.Float);
        }

        Raylib.DrawMesh(mesh, solids.Material, Matrix4x4.Transpose(world));
        DrawnTriangles += mesh.TriangleCount;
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

    /// <summary>The labels over the world (level badges, hit numbers), recorded and put on the window
    /// through their own kept layer: while turrets stand still their badges are not drawn again.</summary>
    private void DrawLabels(Camera cam, ViewRect view)
    {
        labelLayer.Begin(view);
        var draws = labelLayer.Recording;

        // Far labels first, so nearer ones are drawn over them.
        labels.Sort(static (a, b) => b.Screen.Z.CompareTo(a.Screen.Z));
        var focal = view.Height * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        for (var i = 0; i < labels.Count; i++)
        {
            var (label, p) = labels[i];
            var px = LabelLetters.Pixels(label.Size, focal, p.Z);
            var at = view.GameToWindow(p.X, p.Y);
            if (label.Badge.W > 0f)
            {
                var r = px * 0.72f;
                Disc(draws, at + new Vector2(0f, px * 0.08f), r + (px * 0.14f), Paint.ToColor(new Vector4(0f, 0f, 0f, 0.35f * label.Badge.W)));
                Disc(draws, at, r + (px * 0.12f), Paint.ToColor(label.BadgeRim));
                Disc(draws, at, r, Paint.ToColor(label.Badge));
            }

            var box = new Rectangle(at.X - 2000f, at.Y - (px * 0.5f), 4000f, px);
            draws.Text(label.Text, box, px, TextAlign.Center, Paint.ToColor(label.Color), Paint.ToColor(label.Outline), LabelLetters.Rim(px), text.Reach(label.Text, box, px, TextAlign.Center));
        }

        labelLayer.Present(view);
    }

    private static void Disc(UiDrawList draws, Vector2 center, float radius, Color c) => draws.Sector(center, radius, 0f, 360f, Paint.DiscSides(radius), c);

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
        labelLayer.Dispose();
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var u in uploaded.Values)
        {
            Raylib.UnloadMesh(u.Mesh);
        }

        uploaded.Clear();

        // The material owns the shader and frees both.
        Raylib.UnloadMaterial(solids.Material);
        Raylib.UnloadMaterial(shadowLit.Material);
    }

    /// <summary>A shader of the scene's light with its material and the places of its uniforms.</summary>
    private readonly record struct LitShader(Shader Shader, Raylib_cs.Material Material, int[] Lighting, int Emission, int Flash)
    {
        public static LitShader Load(string vertex, string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            return new LitShader(shader, material, SceneLighting.Locate(shader), Raylib.GetShaderLocation(shader, "emission"), Raylib.GetShaderLocation(shader, "flash"));
        }
    }

    private readonly record struct LabelDraw(Label3D Label, Vector3 Screen);

    private readonly record struct SolidDraw(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World, float FarDepth, float Radius);

    private static readonly Comparison<SolidDraw> SolidOrder = static (a, b) => a.FarDepth.CompareTo(b.FarDepth);

    private sealed class Uploaded(Mesh mesh, Vector4 bounds)
    {
        public Mesh Mesh { get; } = mesh;

        /// <summary>The bounding sphere in the mesh's own space: centre and radius.</summary>
        public Vector4 Bounds { get; } = bounds;

        public long LastFrame { get; set; }
    }
}

/// <summary>The values the scene shader lights a frame with.</summary>
internal readonly record struct SceneLighting(Vector3 SunDir, Vector3 SunColor, Vector3 Sky, Vector3 Ground, Vector3 Eye, Vector3 FogColor, Vector2 Fog, float Rim, Vector2 Haze)
{
    private static readonly string[] Names = ["sunDir", "sunColor", "skyAmbient", "groundAmbient", "camPos", "fogColor", "fogRange", "hazeRange", "rim"];

    /// <summary>The shader's places for these values, in the order <see cref="Apply"/> uses them.</summary>
    public static int[] Locate(Shader shader) => Array.ConvertAll(Names, name => Raylib.GetShaderLocation(shader, name));

    public unsafe void Apply(Shader shader, int[] at)
    {
        var v3 = stackalloc Vector3[] { SunDir, SunColor, Sky, Ground, Eye, FogColor };
        for (var i = 0; i < 6; i++)
        {
            Raylib.SetShaderValue(shader, at[i], v3 + i, ShaderUniformDataType.Vec3);
        }

        var fog = Fog;
        var haze = Haze;
        var rim = Rim;
        Raylib.SetShaderValue(shader, at[6], &fog, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, at[7], &haze, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, at[8], &rim, ShaderUniformDataType.Float);
    }
}
