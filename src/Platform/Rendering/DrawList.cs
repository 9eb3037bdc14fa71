using System.Numerics;

namespace Platform;

/// <summary>One mesh to draw this frame: its renderer, placement, material and distance from the camera.</summary>
public readonly struct DrawItem
{
    internal DrawItem(MeshRenderer renderer, Mesh mesh, Material material, in Matrix4x4 localToWorld, float distance, float farthest, float fade = 1f)
        : this(renderer, mesh, material, localToWorld, distance, farthest, fade, 0, mesh.triangleCount) { }

    private DrawItem(MeshRenderer renderer, Mesh mesh, Material material, in Matrix4x4 localToWorld, float distance, float farthest, float fade,
        int firstTriangle, int triangleCount)
    {
        this.firstTriangle = firstTriangle;
        this.triangleCount = triangleCount;
        this.farthest = farthest;
        this.fade = fade;
        this.renderer = renderer;
        this.mesh = mesh;
        this.material = material;
        this.localToWorld = localToWorld;
        this.distance = distance;
    }

    public MeshRenderer renderer { get; }
    public Mesh mesh { get; }
    public Material material { get; }
    public Matrix4x4 localToWorld { get; }

    /// <summary>From the camera to the centre of the renderer's world bounds.</summary>
    public float distance { get; }

    /// <summary>No point of the renderer's world bounds is further from the camera than this.</summary>
    public float farthest { get; }

    /// <summary>Opacity the material's is multiplied by: below 1 for what stands between the camera and its subject.</summary>
    public float fade { get; }

    /// <summary>The run of the mesh's triangles to draw: all of them unless a hidden section is left out.</summary>
    public int firstTriangle { get; }
    public int triangleCount { get; }

    /// <summary>Whether the whole mesh is drawn.</summary>
    public bool whole => firstTriangle == 0 && triangleCount == mesh.triangleCount;

    internal DrawItem Trimmed(int first, int count) => new(renderer, mesh, material, localToWorld, distance, farthest, fade, first, count);

    /// <summary>A mirroring placement (an odd number of negative scales) turns the faces inside out.</summary>
    public bool mirrored => localToWorld.GetDeterminant() < 0;
}

/// <summary>
/// The frame's draw order from one camera: live renderers with a mesh whose world bounds meet the view (or that
/// never cull), opaque ones near to far (the ground after the rest), then transparent ones far to near; what stands between the camera and
/// its <see cref="Camera.subject"/> is faded and drawn with the transparent ones. A mesh's end sections are left out
/// while one opaque renderer's <see cref="MeshRenderer.occluder"/> (their own included) hides them whole. Reuses its storage: building it
/// every frame allocates nothing once it has grown to the scene's size.
/// </summary>
public sealed class DrawList
{
    // Occluders are taken a millimetre smaller all round: a wall lying on its own building's face is not behind it,
    // and the rounding of a turned placement could otherwise put that wall's corners a hair inside.
    private const float OccluderInset = 1e-3f;

    // Added to the sort key of ground meshes: past any distance a camera sees.
    private const float GroundKey = 1e6f;

    private DrawItem[] _items = new DrawItem[256];
    private float[] _keys = new float[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private float[] _transparentKeys = new float[64];
    private Bounds[] _occluders = new Bounds[64];
    private int _occluderCount;

    public int count { get; private set; }

    /// <summary>The first <see cref="opaqueCount"/> items are opaque; the rest are transparent.</summary>
    public int opaqueCount { get; private set; }

    /// <summary>Live renderers left out because they were outside the view.</summary>
    public int culledCount { get; private set; }

    /// <summary>Whether hidden mesh sections are left out (false: every mesh is drawn whole, for comparing pictures).</summary>
    public bool leaveOutHidden { get; set; } = true;

    /// <summary>Mesh sections left out because an occluder hid them.</summary>
    public int hiddenSections { get; private set; }

    public Frustum frustum { get; private set; }

    public Matrix4x4 viewProjection { get; private set; }

    public ref readonly DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Build(RenderScene scene, Camera camera, float aspect)
    {
        count = 0;
        opaqueCount = 0;
        culledCount = 0;
        hiddenSections = 0;
        _occluderCount = 0;
        int transparent = 0;
        viewProjection = camera.ViewProjection(aspect);
        frustum = Frustum.FromViewProjection(viewProjection);
        var eye = camera.viewPosition;
        bool fading = SightLine(camera, eye, out var sight, out float reach);
        // Past the fog's start a far mesh looks the same at a fraction of the triangles.
        var distances = scene.fogAndDetail;
        float far = distances.fog ? distances.fogStartDistance : float.PositiveInfinity;
        float mid = distances.midDetailDistance;
        var list = scene.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.mesh;
            if (mesh is null) continue;
            var m = r.transform.localToWorldMatrix;
            var wb = r.localBounds.Transformed(m);
            if (!r.cullingDisabled && !frustum.Intersects(wb))
            {
                culledCount++;
                continue;
            }
            var mat = r.drawMaterial;
            float d = Vector3.Distance(eye, wb.center);
            if (d > far && r.farMesh is { } farMesh) mesh = farMesh;
            else if (d > mid && r.midMesh is { } midMesh) mesh = midMesh;
            if (r.distantMaterial is { } distant && !ReferenceEquals(mesh, r.mesh)) mat = distant;
            float farthest = d + wb.extents.Length();
            float fade = fading && Small(wb, camera.fadeMaxSize) && InTheWay(wb, eye, sight, reach, camera.fadeRadius) ? camera.fadeAlpha : 1f;
            if (mat.isTransparent || fade < 1f)
            {
                Grow(ref _transparent, ref _transparentKeys, transparent + 1);
                _transparent[transparent] = new DrawItem(r, mesh, mat, m, d, farthest, fade);
                _transparentKeys[transparent] = -d;
                transparent++;
            }
            else
            {
                Grow(ref _items, ref _keys, opaqueCount + 1);
                _items[opaqueCount] = new DrawItem(r, mesh, mat, m, d, farthest);
                _keys[opaqueCount] = r.ground ? GroundKey + d : d;
                opaqueCount++;
                if (leaveOutHidden && r.occluder is { } solid)
                {
                    if (_occluderCount == _occluders.Length) Array.Resize(ref _occluders, _occluderCount * 2);
                    var box = solid.Transformed(m);
                    _occluders[_occluderCount++] = new Bounds(box.center, Vector3.Max(box.extents - new Vector3(OccluderInset), Vector3.Zero));
                }
            }
        }
        if (_occluderCount > 0) LeaveOutHiddenSections(eye);
        // Near to far lets the depth test reject hidden pixels early; blending needs far to near.
        _keys.AsSpan(0, opaqueCount).Sort(_items.AsSpan(0, opaqueCount));
        _transparentKeys.AsSpan(0, transparent).Sort(_transparent.AsSpan(0, transparent));
        Grow(ref _items, ref _keys, opaqueCount + transparent);
        _transparent.AsSpan(0, transparent).CopyTo(_items.AsSpan(opaqueCount));
        count = opaqueCount + transparent;
    }

    // The points hidden behind a box from one eye form a convex set, so a section is hidden whole when the eight
    // corners of its box are hidden behind one and the same occluder (a corner inside the box counts as hidden).
    private void LeaveOutHiddenSections(Vector3 eye)
    {
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var item = ref _items[i];
            var mesh = item.mesh;
            var lead = mesh.leadingSections;
            var trail = mesh.trailingSections;
            if (lead.Length == 0 && trail.Length == 0) continue;
            int first = 0, count = mesh.triangleCount;
            for (int s = 0; s < lead.Length && Hidden(lead[s].bounds.Transformed(item.localToWorld), eye); s++)
            {
                first += lead[s].triangleCount;
                count -= lead[s].triangleCount;
                hiddenSections++;
            }
            for (int s = 0; s < trail.Length && Hidden(trail[s].bounds.Transformed(item.localToWorld), eye); s++)
            {
                count -= trail[s].triangleCount;
                hiddenSections++;
            }
            if (count != mesh.triangleCount) item = item.Trimmed(first, count);
        }
    }

    // A renderer's own body counts too: it hides the side wall that looks away from the eye, windows and all.
    private bool Hidden(in Bounds box, Vector3 eye)
    {
        var lo = box.min;
        var hi = box.max;
        for (int k = 0; k < _occluderCount; k++)
        {
            ref readonly var o = ref _occluders[k];
            // The box's centre lies among its corners: an occluder that does not hide it hides not all of them.
            if (!SegmentMeets(eye, box.center, o)) continue;
            bool all = true;
            for (int c = 0; c < 8 && all; c++)
                all = SegmentMeets(eye, new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), o);
            if (all) return true;
        }
        return false;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the inside of <paramref name="box"/>.</summary>
    internal static bool SegmentMeets(Vector3 from, Vector3 to, in Bounds box)
    {
        var min = box.min;
        var max = box.max;
        var d = to - from;
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            float dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o <= lo || o >= hi) return false;
                continue;
            }
            float t0 = (lo - o) / dir, t1 = (hi - o) / dir;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter >= exit) return false;
        }
        return true;
    }

    // The line from the eye towards the subject's centre, stopping short of it by the camera's margin.
    private static bool SightLine(Camera camera, Vector3 eye, out Vector3 direction, out float reach)
    {
        direction = default;
        reach = 0f;
        var subject = camera.subject;
        if (subject is null || !SceneObject.IsAlive(subject.sceneObject) || camera.fadeAlpha >= 1f) return false;
        var to = subject.position + camera.subjectCentre - eye;
        float length = to.Length();
        if (length <= camera.fadeMargin) return false;
        direction = to / length;
        reach = length - camera.fadeMargin;
        return true;
    }

    private static bool Small(in Bounds box, float maxSize)
    {
        var e = box.extents * 2f;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z)) <= maxSize;
    }

    /// <summary>Whether the box, grown by <paramref name="radius"/>, meets the sight line within <paramref name="reach"/> of the eye.</summary>
    internal static bool InTheWay(in Bounds box, Vector3 eye, Vector3 direction, float reach, float radius)
    {
        var min = box.min - new Vector3(radius);
        var max = box.max + new Vector3(radius);
        float enter = 0f, exit = reach;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            float dir = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / dir, t1 = (hi - o) / dir;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    private static void Grow(ref DrawItem[] items, ref float[] keys, int needed)
    {
        if (needed <= items.Length) return;
        int size = Math.Max(needed, items.Length * 2);
        Array.Resize(ref items, size);
        Array.Resize(ref keys, size);
    }
}
