using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.RaylibBackend;

/// <summary>
/// The GPU copies of the game's meshes, uploaded on first draw and again only when a mesh is marked changed.
/// A mesh not drawn for <see cref="EvictAfterFrames"/> frames is released (a mesh the game dropped would
/// otherwise stay on the GPU for good).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    public const long EvictAfterFrames = 3600;
    private const long SweepEveryFrames = 600;

    private struct Entry
    {
        public RlMesh gpu;
        public int version;
        public long lastUsed;
    }

    // Entries are values in a table sized for every mesh a game shows, so a first draw mid-run (a far mesh, an
    // effect) uploads without a managed allocation.
    private readonly Dictionary<Mesh, Entry> _entries = new(256, ByReference<Mesh>.Instance);
    private readonly List<Mesh> _evict = new(256);
    private long _lastSweep;

    /// <summary>Made with the window's GL context current (the renderer's).</summary>
    public GpuMeshCache()
    {
        // The first mesh released mid-run would be the first call of the native unload, whose first call leaves a
        // few bytes of managed garbage: make that call now, with a one-triangle mesh, before anything is measured.
        var warm = new RlMesh { VertexCount = 3, TriangleCount = 1 };
        warm.Vertices = (float*)Raylib.MemAlloc(9 * sizeof(float));
        for (int i = 0; i < 9; i++) warm.Vertices[i] = i % 3 == 0 ? 0f : i;
        Raylib.UploadMesh(&warm, false);
        Raylib.UnloadMesh(warm);
    }

    public int count => _entries.Count;
    public int uploads { get; private set; }

    public RlMesh Get(Mesh mesh, long frame)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out bool exists);
        e.lastUsed = frame;
        if (!exists)
        {
            e.gpu = Upload(mesh);
            e.version = mesh.version;
        }
        else if (e.version != mesh.version)
        {
            Raylib.UnloadMesh(e.gpu);
            e.gpu = Upload(mesh);
            e.version = mesh.version;
        }
        return e.gpu;
    }

    public void Sweep(long frame)
    {
        if (frame - _lastSweep < SweepEveryFrames) return;
        _lastSweep = frame;
        foreach (var kv in _entries)
            if (frame - kv.Value.lastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        for (int i = 0; i < _evict.Count; i++)
        {
            Raylib.UnloadMesh(_entries[_evict[i]].gpu);
            _entries.Remove(_evict[i]);
        }
        _evict.Clear();
    }

    private RlMesh Upload(Mesh m)
    {
        uploads++;
        // Raylib indexes with 16 bits; bigger meshes are sent as plain triangle lists.
        bool indexed = m.vertexCount <= ushort.MaxValue;
        int n = indexed ? m.vertexCount : m.triangles.Length;
        var rl = new RlMesh { VertexCount = n, TriangleCount = m.triangleCount };
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        if (m.uv is not null) rl.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (m.colors is not null) rl.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int v = indexed ? i : m.triangles[i];
            Vector3 p = m.vertices[v], nn = m.normals[v];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            rl.Normals[i * 3] = nn.X; rl.Normals[i * 3 + 1] = nn.Y; rl.Normals[i * 3 + 2] = nn.Z;
            if (m.uv is { } uv)
            {
                rl.TexCoords[i * 2] = uv[v].X;
                rl.TexCoords[i * 2 + 1] = uv[v].Y;
            }
            if (m.colors is { } cols)
            {
                var c = TextureCache.ToRl(cols[v]);
                rl.Colors[i * 4] = c.R; rl.Colors[i * 4 + 1] = c.G; rl.Colors[i * 4 + 2] = c.B; rl.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            rl.Indices = (ushort*)Raylib.MemAlloc((uint)(m.triangles.Length * sizeof(ushort)));
            for (int i = 0; i < m.triangles.Length; i++) rl.Indices[i] = (ushort)m.triangles[i];
        }
        Raylib.UploadMesh(&rl, false);
        // The GPU holds the vertex data now; only the index pointer is read when drawing (it picks indexed drawing).
        Raylib.MemFree(rl.Vertices); rl.Vertices = null;
        Raylib.MemFree(rl.Normals); rl.Normals = null;
        if (rl.TexCoords != null) { Raylib.MemFree(rl.TexCoords); rl.TexCoords = null; }
        if (rl.Colors != null) { Raylib.MemFree(rl.Colors); rl.Colors = null; }
        return rl;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadMesh(e.gpu);
        _entries.Clear();
    }
}
