using System.Numerics;

namespace Gatehold.Platform;

/// <summary>
/// A triangle mesh built by the scene (a model's parts merged into one, the ground with its patches): a
/// position, a normal and a colour per vertex. Built once and never changed, so every copy of a model
/// shares it and the window uploads it once.
/// </summary>
public sealed class MeshData
{
    /// <summary>Meshes are drawn with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    internal MeshData(Vector3[] positions, Vector3[] normals, Vector4[] colors, ushort[] indices, bool translucent)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Translucent = translucent;
    }

    public IReadOnlyList<Vector3> Positions { get; }

    public IReadOnlyList<Vector3> Normals { get; }

    /// <summary>Colour per vertex, multiplied by the renderer's material colour.</summary>
    public IReadOnlyList<Vector4> Colors { get; }

    /// <summary>Three per triangle, wound counter-clockwise seen from the outside (y up, right-handed x-z).</summary>
    public IReadOnlyList<ushort> Indices { get; }

    /// <summary>Some vertex colours are see-through (a soft shadow): drawn after the solid objects.</summary>
    public bool Translucent { get; }

    /// <summary>
    /// Drawn flat on the ground under everything else that is see-through. Its soft fill comes from its own
    /// x-z position (the mesh's origin is the centre): the colour's alpha in the middle, 0.55 of it at 0.3,
    /// clear at 0.5, straight between along the sides of a 16-sided outline.
    /// </summary>
    public bool IsShadow { get; init; }

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;
}

/// <summary>
/// Builds a <see cref="MeshData"/> from simple solids placed by a matrix: boxes, cylinders, cones,
/// spheres, rings, wedges and flat grids, each with its own colour. Low-poly and flat-shaded where the
/// faces are flat, smooth round the sides of round solids.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector4> colors = new();
    private readonly List<ushort> indices = new();
    private bool translucent;

    public int VertexCount => positions.Count;

    public MeshData Build(bool isShadow = false) =>
        new(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray(), translucent || isShadow) { IsShadow = isShadow };

    /// <summary>Adds one vertex; returns its index.</summary>
    public int Vertex(Vector3 p, Vector3 n, Vector4 c)
    {
        if (positions.Count >= MeshData.MaxVertices)
        {
            throw new InvalidOperationException($"a mesh holds at most {MeshData.MaxVertices} vertices");
        }

        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        if (c.W < 0.999f)
        {
            translucent = true;
        }

        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise seen from its front) with one normal.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        Vertex(d, n, color);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>A unit box (-0.5..0.5) placed by <paramref name="m"/>; the top face may have its own colour.</summary>
    public MeshBuilder Box(Matrix4x4 m, Vector4 color, Vector4? top = null)
    {
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        var t = top ?? color;
        const float h = 0.5f;
        Quad(P(-h, h, -h), P(-h, h, h), P(h, h, h), P(h, h, -h), t);
        Quad(P(-h, -h, -h), P(h, -h, -h), P(h, -h, h), P(-h, -h, h), color);
        Quad(P(-h, -h, h), P(h, -h, h), P(h, h, h), P(-h, h, h), color);
        Quad(P(h, -h, -h), P(-h, -h, -h), P(-h, h, -h), P(h, h, -h), color);
        Quad(P(h, -h, h), P(h, -h, -h), P(h, h, -h), P(h, h, h), color);
        Quad(P(-h, -h, -h), P(-h, -h, h), P(-h, h, h), P(-h, h, -h), color);
        return this;
    }

    /// <summary>A box given by its centre and size, turned by <paramref name="yawDegrees"/> about y.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Vector4 color, float yawDegrees = 0f, Vector4? top = null) =>
        Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center), color, top);

    /// <summary>A frustum along y from -0.5 (radius <paramref name="bottom"/>) to 0.5 (radius <paramref name="top"/>),
    /// placed by <paramref name="m"/>, with caps. A top radius of 0 makes a cone.</summary>
    public MeshBuilder Frustum(Matrix4x4 m, float bottom, float top, int sides, Vector4 color, Vector4? capColor = null, bool smooth = true)
    {
        sides = Math.Max(3, sides);
        var normalM = NormalMatrix(m);
        var slope = bottom - top;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var b0 = Vector3.Transform((d0 * bottom) - new Vector3(0f, 0.5f, 0f), m);
            var b1 = Vector3.Transform((d1 * bottom) - new Vector3(0f, 0.5f, 0f), m);
            var t0 = Vector3.Transform((d0 * top) + new Vector3(0f, 0.5f, 0f), m);
            var t1 = Vector3.Transform((d1 * top) + new Vector3(0f, 0.5f, 0f), m);
            Vector3 n0, n1;
            if (smooth)
            {
                n0 = TransformNormal(new Vector3(d0.X, slope, d0.Z), normalM);
                n1 = TransformNormal(new Vector3(d1.X, slope, d1.Z), normalM);
            }
            else
            {
                var mid = (d0 + d1) * 0.5f;
                n0 = n1 = TransformNormal(new Vector3(mid.X, slope, mid.Z), normalM);
            }

            var s = Vertex(b0, n0, color);
            Vertex(t0, n0, color);
            Vertex(t1, n1, color);
            Vertex(b1, n1, color);

            // Seen from outside, the bottom-left/top-left/top-right order winds the right way round for
            // angles that grow from x towards z.
            Triangle(s, s + 1, s + 2);
            Triangle(s, s + 2, s + 3);
        }

        var cap = capColor ?? color;
        if (top > 0f)
        {
            Disc(m, 0.5f, top, sides, cap, up: true);
        }

        if (bottom > 0f)
        {
            Disc(m, -0.5f, bottom, sides, cap, up: false);
        }

        return this;
    }

    /// <summary>A cylinder standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int sides, Vector4 color, Vector4? capColor = null) =>
        Frustum(Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateTranslation(baseCenter + new Vector3(0f, height * 0.5f, 0f)), radius, radius, sides, color, capColor);

    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int sides, Vector4 color) =>
        Frustum(Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateTranslation(baseCenter + new Vector3(0f, height * 0.5f, 0f)), radius, 0f, sides, color);

    /// <summary>A low-poly sphere of unit diameter placed by <paramref name="m"/>.</summary>
    public MeshBuilder Sphere(Matrix4x4 m, int rings, int segments, Vector4 color)
    {
        var normalM = NormalMatrix(m);
        var start = positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var v = r * MathF.PI / rings;
            for (var s = 0; s <= segments; s++)
            {
                var u = s * MathF.Tau / segments;
                var d = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                Vertex(Vector3.Transform(d * 0.5f, m), TransformNormal(d, normalM), color);
            }
        }

        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + (r * row) + s;
                var b = a + row;
                Triangle(a, a + 1, b + 1);
                Triangle(a, b + 1, b);
            }
        }

        return this;
    }

    public MeshBuilder Sphere(Vector3 center, Vector3 size, Vector4 color, int rings = 6, int segments = 10) =>
        Sphere(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), rings, segments, color);

    /// <summary>A flat ring round y (a washer of square section), placed by <paramref name="m"/>.</summary>
    public MeshBuilder Ring(Matrix4x4 m, float inner, float outer, float height, int sides, Vector4 color)
    {
        Vector3 P(Vector3 d, float r, float y) => Vector3.Transform((d * r) + new Vector3(0f, y, 0f), m);
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Quad(P(d0, outer, y0), P(d0, outer, y1), P(d1, outer, y1), P(d1, outer, y0), color);
            Quad(P(d1, inner, y0), P(d1, inner, y1), P(d0, inner, y1), P(d0, inner, y0), color);
            Quad(P(d0, inner, y1), P(d1, inner, y1), P(d1, outer, y1), P(d0, outer, y1), color);
            Quad(P(d0, outer, y0), P(d1, outer, y0), P(d1, inner, y0), P(d0, inner, y0), color);
        }

        return this;
    }

    /// <summary>A flat disc at height <paramref name="y"/> of the unit solid, facing up or down.</summary>
    private void Disc(Matrix4x4 m, float y, float radius, int sides, Vector4 color, bool up)
    {
        var normalM = NormalMatrix(m);
        var n = TransformNormal(up ? Vector3.UnitY : -Vector3.UnitY, normalM);
        var c = Vertex(Vector3.Transform(new Vector3(0f, y, 0f), m), n, color);
        for (var i = 0; i <= sides; i++)
        {
            var a = i * MathF.Tau / sides;
            Vertex(Vector3.Transform(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), m), n, color);
        }

        for (var i = 0; i < sides; i++)
        {
            if (up)
            {
                Triangle(c, c + 2 + i, c + 1 + i);
            }
            else
            {
                Triangle(c, c + 1 + i, c + 2 + i);
            }
        }
    }

    /// <summary>
    /// A soft round shadow on the ground, of unit diameter in x-z: one square of the centre's colour. The
    /// window shades it from its own x-z position (see <see cref="MeshData.IsShadow"/>), so the fill costs
    /// two triangles however soft the rim.
    /// </summary>
    public MeshBuilder ShadowQuad(Matrix4x4 m, Vector4 center)
    {
        var n = Vector3.UnitY;
        var first = positions.Count;
        Vertex(Vector3.Transform(new Vector3(-0.5f, 0f, -0.5f), m), n, center);
        Vertex(Vector3.Transform(new Vector3(0.5f, 0f, -0.5f), m), n, center);
        Vertex(Vector3.Transform(new Vector3(0.5f, 0f, 0.5f), m), n, center);
        Vertex(Vector3.Transform(new Vector3(-0.5f, 0f, 0.5f), m), n, center);
        Triangle(first + 3, first + 2, first + 1);
        Triangle(first + 1, first, first + 3);
        return this;
    }

    /// <summary>
    /// A flat grid over x0..x1, z0..z1 in cells of about <paramref name="cell"/> units; <paramref name="shade"/>
    /// gives each vertex its colour and height. Triangles are split the same way everywhere.
    /// </summary>
    public MeshBuilder Grid(float x0, float x1, float z0, float z1, float cell, Func<float, float, (Vector4 Color, float Height)> shade)
    {
        var nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cell));
        var rows = new float[nz + 1];
        for (var j = 0; j <= nz; j++)
        {
            rows[j] = z0 + ((z1 - z0) * j / nz);
        }

        return Grid(x0, x1, cell, rows, shade);
    }

    /// <summary>
    /// A flat grid over x0..x1 in columns of about <paramref name="cell"/> units, with its rows on the given
    /// z lines (rising, at least two), so that rows may be finer in one place than another without cracks;
    /// <paramref name="shade"/> gives each vertex its colour and height. The
    /// triangles are split as in the even grid.
    /// </summary>
    public MeshBuilder Grid(float x0, float x1, float cell, IReadOnlyList<float> rows, Func<float, float, (Vector4 Color, float Height)> shade)
    {
        if (rows.Count < 2)
        {
            throw new ArgumentException("a grid needs at least two rows", nameof(rows));
        }

        for (var j = 1; j < rows.Count; j++)
        {
            if (!(rows[j] > rows[j - 1]))
            {
                throw new ArgumentException("a grid's rows must rise", nameof(rows));
            }
        }

        var nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cell));
        var nz = rows.Count - 1;
        var start = positions.Count;
        var heights = new float[(nx + 1) * (nz + 1)];
        var cols = new Vector4[(nx + 1) * (nz + 1)];
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var (c, h) = shade(x0 + ((x1 - x0) * i / nx), rows[j]);
                heights[(j * (nx + 1)) + i] = h;
                cols[(j * (nx + 1)) + i] = c;
            }
        }

        var dx = (x1 - x0) / nx;
        for (var j = 0; j <= nz; j++)
        {
            var jd = Math.Max(0, j - 1);
            var ju = Math.Min(nz, j + 1);

            // At the grid's edge the slope is taken over one row, as in the even grid (over twice its spacing).
            var span = j == 0 || j == nz ? 2f * (rows[ju] - rows[jd]) : rows[ju] - rows[jd];
            for (var i = 0; i <= nx; i++)
            {
                var k = (j * (nx + 1)) + i;
                var hl = heights[(j * (nx + 1)) + Math.Max(0, i - 1)];
                var hr = heights[(j * (nx + 1)) + Math.Min(nx, i + 1)];
                var hd = heights[(jd * (nx + 1)) + i];
                var hu = heights[(ju * (nx + 1)) + i];
                var n = Vector3.Normalize(new Vector3((hl - hr) / (2f * dx), 1f, (hd - hu) / span));
                Vertex(new Vector3(x0 + (dx * i), heights[k], rows[j]), n, cols[k]);
            }
        }

        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var a = start + (j * (nx + 1)) + i;
                var b = a + nx + 1;
                Triangle(a, b, b + 1);
                Triangle(a, b + 1, a + 1);
            }
        }

        return this;
    }

    /// <summary>Adds another mesh's triangles placed by <paramref name="m"/>.</summary>
    public MeshBuilder Add(MeshData mesh, Matrix4x4 m)
    {
        var normalM = NormalMatrix(m);
        var start = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Vertex(Vector3.Transform(mesh.Positions[i], m), TransformNormal(mesh.Normals[i], normalM), mesh.Colors[i]);
        }

        for (var i = 0; i < mesh.Indices.Count; i++)
        {
            indices.Add((ushort)(start + mesh.Indices[i]));
        }

        return this;
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var linear = m with { M41 = 0f, M42 = 0f, M43 = 0f };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : linear;
    }

    private static Vector3 TransformNormal(Vector3 n, Matrix4x4 normalM)
    {
        var t = Vector3.TransformNormal(n, normalM);
        return t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitY;
    }
}
