using System.Numerics;
using Engine.Core;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The unit shapes on the GPU, made once per window: box 1×1×1 and sphere of diameter 1 centred on the origin (at
/// three levels of detail),
/// cylinder of diameter 1 from y = 0 to 1, plane 1×1 facing +Y, and disc sectors of diameter 1 and height 1 centred
/// on the origin, one mesh per distinct arc (angles as the engine's headings: 0° is +Z, 90° is +X). Main thread only.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>Largest angle one segment of a sector's curve spans, in degrees.</summary>
    private const float SegmentDegrees = 5f;

    private static readonly Dictionary<float, Mesh> _sectors = new();
    private static readonly Dictionary<float, Mesh> _rings = new();
    private static bool _loaded;

    public static Mesh Cube { get; private set; }
    public static Mesh Sphere { get; private set; }
    private static Mesh _sphereMid;
    private static Mesh _sphereLow;
    public static Mesh Cylinder { get; private set; }
    public static Mesh Plane { get; private set; }

    public static void EnsureLoaded()
    {
        if (_loaded) return;
        Cube = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        Sphere = BuildSphere(12, 18);
        _sphereMid = BuildSphere(8, 12);
        _sphereLow = BuildSphere(5, 8);
        Cylinder = Raylib_cs.Raylib.GenMeshCylinder(0.5f, 1f, 28);
        Plane = Raylib_cs.Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _loaded = true;
    }

    /// <summary>
    /// The sphere to draw as an ellipsoid this many pixels wide on screen across its poles' axis (the wider of x and z)
    /// and this long along it (y): the coarser ones only where their outline lies within about a third of a pixel of
    /// the finest (the segments around bound the error across, the rings the error along). Software GL keeps every
    /// triangle of a frame until it is drawn, so the many small figures' spheres were most of a frame's triangles, its
    /// time and its memory.
    /// </summary>
    public static Mesh SphereFor(float across, float along) =>
        across <= 9f && along <= 14f ? _sphereLow : across <= 20f && along <= 36f ? _sphereMid : Sphere;

    /// <summary>The sphere to draw at this on-screen diameter in pixels.</summary>
    public static Mesh SphereFor(float pixels) => SphereFor(pixels, pixels);

    /// <summary>The sector of this arc (clamped to a full turn); made the first time it is asked for.</summary>
    public static Mesh Sector(float arcDegrees)
    {
        float arc = MathF.Min(arcDegrees, 360f);
        if (_sectors.TryGetValue(arc, out Mesh mesh)) return mesh;
        mesh = BuildSector(arc);
        _sectors[arc] = mesh;
        return mesh;
    }

    /// <summary>The flat ring with a hole of this share of its diameter; made the first time it is asked for.</summary>
    public static Mesh Ring(float hole)
    {
        float h = Math.Clamp(hole, 0.01f, 0.99f);
        if (_rings.TryGetValue(h, out Mesh mesh)) return mesh;
        mesh = BuildRing(h);
        _rings[h] = mesh;
        return mesh;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        bool live = Raylib_cs.Raylib.IsWindowReady();
        if (live)
        {
            Raylib_cs.Raylib.UnloadMesh(Cube);
            Raylib_cs.Raylib.UnloadMesh(Sphere);
            Raylib_cs.Raylib.UnloadMesh(_sphereMid);
            Raylib_cs.Raylib.UnloadMesh(_sphereLow);
            Raylib_cs.Raylib.UnloadMesh(Cylinder);
            Raylib_cs.Raylib.UnloadMesh(Plane);
            foreach (Mesh m in _sectors.Values) Raylib_cs.Raylib.UnloadMesh(m);
            foreach (Mesh m in _rings.Values) Raylib_cs.Raylib.UnloadMesh(m);
        }
        _sectors.Clear();
        _rings.Clear();
    }

    /// <summary>A flat band facing up, outer radius 0.5, in 72 segments (drawn from both sides: culling is off).</summary>
    private static unsafe Mesh BuildRing(float hole)
    {
        const int segments = 72;
        var mesh = new Mesh { VertexCount = segments * 6, TriangleCount = segments * 2 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var w = new Writer(mesh);
        float step = MathF.PI * 2f / segments, outer = 0.5f, inner = 0.5f * hole;
        for (int i = 0; i < segments; i++)
        {
            Vector3 da = Dir(i * step), db = Dir((i + 1) * step);
            w.Quad(da * inner, da * outer, db * outer, db * inner, Vector3.UnitY);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static unsafe Mesh BuildSector(float arc)
    {
        int segments = Math.Max(1, (int)MathF.Ceiling(arc / SegmentDegrees));
        bool full = arc >= 360f;
        // Top, bottom and two side triangles a segment; two cut faces of two triangles short of a full turn.
        int triangles = segments * 4 + (full ? 0 : 4);
        var mesh = new Mesh { VertexCount = triangles * 3, TriangleCount = triangles };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var w = new Writer(mesh);
        float step = arc / segments * Mathf.Deg2Rad;
        const float r = 0.5f, y0 = -0.5f, y1 = 0.5f;
        Vector3 top = new(0f, y1, 0f), bottom = new(0f, y0, 0f);
        for (int i = 0; i < segments; i++)
        {
            Vector3 da = Dir(i * step), db = Dir((i + 1) * step);
            Vector3 a = da * r, b = db * r;
            w.Triangle(top, a with { Y = y1 }, b with { Y = y1 }, Vector3.UnitY);
            w.Triangle(bottom, b with { Y = y0 }, a with { Y = y0 }, -Vector3.UnitY);
            w.Vertex(a with { Y = y0 }, da);
            w.Vertex(b with { Y = y0 }, db);
            w.Vertex(b with { Y = y1 }, db);
            w.Vertex(a with { Y = y0 }, da);
            w.Vertex(b with { Y = y1 }, db);
            w.Vertex(a with { Y = y1 }, da);
        }
        if (!full)
        {
            Vector3 first = Dir(0f) * r, last = Dir(segments * step) * r;
            // The cut faces look away from the slice, wound counter-clockwise seen from there as every other face.
            Vector3 n0 = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, first)) * -1f;
            Vector3 n1 = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, last));
            w.Quad(bottom, first with { Y = y0 }, first with { Y = y1 }, top, n0);
            w.Quad(bottom, top, last with { Y = y1 }, last with { Y = y0 }, n1);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A UV sphere of diameter 1 with shared, indexed vertices: Raylib's own repeats each vertex per triangle, and
    /// software GL shades every one of those, which made the figures' many spheres the costliest draws of a frame.
    /// </summary>
    private static unsafe Mesh BuildSphere(int rings, int slices)
    {
        int columns = slices + 1;
        int vertices = (rings + 1) * columns;
        var mesh = new Mesh { VertexCount = vertices, TriangleCount = rings * slices * 2 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        float* v = mesh.Vertices, n = mesh.Normals, uv = mesh.TexCoords;
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int c = 0; c <= slices; c++)
            {
                float azimuth = 2f * MathF.PI * c / slices;
                var d = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                int i = r * columns + c;
                v[i * 3] = d.X * 0.5f;
                v[i * 3 + 1] = d.Y * 0.5f;
                v[i * 3 + 2] = d.Z * 0.5f;
                n[i * 3] = d.X;
                n[i * 3 + 1] = d.Y;
                n[i * 3 + 2] = d.Z;
                uv[i * 2] = c / (float)slices;
                uv[i * 2 + 1] = r / (float)rings;
            }
        }
        ushort* idx = mesh.Indices;
        int k = 0;
        for (int r = 0; r < rings; r++)
        {
            for (int c = 0; c < slices; c++)
            {
                ushort a = (ushort)(r * columns + c), b = (ushort)(a + columns);
                // Counter-clockwise seen from outside, as raylib's meshes: the solid pass culls by that.
                idx[k++] = a;
                idx[k++] = (ushort)(a + 1);
                idx[k++] = b;
                idx[k++] = (ushort)(a + 1);
                idx[k++] = (ushort)(b + 1);
                idx[k++] = b;
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3 Dir(float radians) => new(MathF.Sin(radians), 0f, MathF.Cos(radians));

    private unsafe struct Writer
    {
        private readonly float* _v;
        private readonly float* _n;
        private readonly float* _uv;
        private int _i;

        public Writer(Mesh mesh)
        {
            _v = mesh.Vertices;
            _n = mesh.Normals;
            _uv = mesh.TexCoords;
        }

        public void Vertex(Vector3 p, Vector3 n)
        {
            _v[_i * 3] = p.X;
            _v[_i * 3 + 1] = p.Y;
            _v[_i * 3 + 2] = p.Z;
            _n[_i * 3] = n.X;
            _n[_i * 3 + 1] = n.Y;
            _n[_i * 3 + 2] = n.Z;
            _uv[_i * 2] = p.X + 0.5f;
            _uv[_i * 2 + 1] = p.Z + 0.5f;
            _i++;
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            Vertex(a, n);
            Vertex(b, n);
            Vertex(c, n);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            Triangle(a, b, c, n);
            Triangle(a, c, d, n);
        }
    }
}
