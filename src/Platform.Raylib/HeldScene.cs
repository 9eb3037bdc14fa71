using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>
/// Keeps the last picture of the 3D scene while a screen holds the run behind it (<see cref="World.sceneHeld"/>),
/// and draws the street from it instead of drawing it again: each frame the scene's draw list is compared with the
/// one the picture shows, the picture is copied to the screen, and only the part of the window where something
/// changed (a coin turning, a cart rolling on) is cleared and drawn again, clipped to it, from what reaches into it
/// (and every copy of a mesh drawn with one of those, so that a batch of copies is drawn as it always is), so that
/// part comes out as a whole drawing would and the rest is the same picture it was. A new camera view, light or
/// fog, another window size, a change over most of the window, or world texts in the scene draw the scene whole
/// and take a new picture. The picture is released as soon as the screen lets go. With <see cref="check"/> set,
/// every frame drawn from the picture is drawn whole as well and the two compared pixel by pixel.
/// </summary>
internal sealed unsafe class HeldScene : IDisposable
{
    // GL's names for the two framebuffer bindings a copy reads from and writes to, and for the colour.
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint AnyFramebuffer = 0x8D40;
    private const int ColourBuffer = 0x4000;

    /// <summary>A change over more than this share of the window is drawn whole: the copy would save little.</summary>
    private const float MostOfTheWindow = 0.5f;

    /// <summary>Pixels added round a changed mesh's projected box, for the edges the rasteriser rounds outwards.</summary>
    private const int Margin = 2;

    // The library's binding declares the copy without its arguments; its native function takes them.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>What the picture showed of one renderer: enough to tell whether drawing it now would look the same.</summary>
    private struct Kept
    {
        public Mesh mesh;
        public int meshVersion;
        public Material material;
        public Color colour;
        public Texture? texture;
        public bool unlit, doubleSided;
        public Matrix4x4 localToWorld;
        public float fade;
        public int first, count;
        public Bounds bounds;
        public long seen, inPart;

        public readonly bool Same(in DrawItem item) =>
            ReferenceEquals(mesh, item.mesh) && meshVersion == item.mesh.version && ReferenceEquals(material, item.material)
            && colour == item.material.color && ReferenceEquals(texture, item.material.texture) && unlit == item.material.unlit
            && doubleSided == item.material.doubleSided && localToWorld == item.localToWorld && fade == item.fade
            && first == item.firstTriangle && count == item.triangleCount;

        public void Set(in DrawItem item, in Bounds worldBounds, long frame)
        {
            mesh = item.mesh;
            meshVersion = item.mesh.version;
            material = item.material;
            colour = item.material.color;
            texture = item.material.texture;
            unlit = item.material.unlit;
            doubleSided = item.material.doubleSided;
            localToWorld = item.localToWorld;
            fade = item.fade;
            first = item.firstTriangle;
            count = item.triangleCount;
            bounds = worldBounds;
            seen = frame;
        }
    }

    /// <summary>A ground shadow as the picture showed it.</summary>
    private struct KeptShadow
    {
        public bool on;
        public Vector3 centre;
        public float radius, alpha;
    }

    private readonly DrawList _list = new();
    private readonly Dictionary<MeshRenderer, Kept> _kept = new(512, ByReference<MeshRenderer>.Instance);
    private readonly List<MeshRenderer> _gone = new(64);
    private readonly HashSet<(Mesh, Material)> _copied = new(64);
    private RenderScene? _part, _partOf;
    private KeptShadow[] _shadows = new KeptShadow[64];
    private int _shadowCount;
    private long _stamp;

    // The view the picture was taken from.
    private Matrix4x4 _viewProjection;
    private Vector3 _eye;
    private Color _background;
    private Vector3 _lightDirection;
    private Color _lightColour, _ambient;
    private float _intensity;
    private bool _hasLight, _fog;
    private Color _fogColour;
    private float _fogStart, _fogEnd, _midDetail;

    private uint _framebuffer, _texture;
    private int _width, _height;
    private bool _broken;

    // This frame's changed part of the window, in GL's framebuffer pixels (origin bottom left); empty when x0 >= x1.
    private int _x0, _y0, _x1, _y1;
    private bool _everywhere;

    private readonly Action<string>? _log;

    public HeldScene(Action<string>? log) => _log = log;

    /// <summary>Whether a held scene may be drawn from its picture (false: always drawn whole, as before).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Mesh sections hidden behind another mesh are left out, as the renderer's own list does.</summary>
    public bool leaveOutHidden
    {
        get => _list.leaveOutHidden;
        set => _list.leaveOutHidden = value;
    }

    /// <summary>Draw every frame taken from the picture whole as well, and count the pixels that differ (slow; for tests).</summary>
    public bool check { get; set; }

    /// <summary>Whether the last frame drew the whole scene (false: the picture stood in for all or part of it).</summary>
    public bool drewWholeScene { get; private set; } = true;

    /// <summary>Textures on the GPU now for the picture (0 or 1).</summary>
    public int texturesHeld => _texture != 0 ? 1 : 0;

    /// <summary>Held frames drawn whole (the first of a hold, and after a change of view or size), and pictures taken.</summary>
    public long framesWhole { get; private set; }

    /// <summary>Held frames shown from the picture alone.</summary>
    public long framesKept { get; private set; }

    /// <summary>Held frames shown from the picture with the changed part drawn again.</summary>
    public long framesRedrawnInPart { get; private set; }

    /// <summary>Pictures made (the first of each hold, and again for a new window size).</summary>
    public long picturesMade { get; private set; }

    /// <summary>With <see cref="check"/>: frames compared, those with any pixel differing, and the most pixels differing in one.</summary>
    public long framesChecked { get; private set; }
    public long framesDiffering { get; private set; }
    public int differingPixelsMax { get; private set; }

    /// <summary>The share of the window the part-drawn frames drew again, on average (0 to 1).</summary>
    public double redrawnShareMean => framesRedrawnInPart == 0 ? 0 : _redrawnShares / framesRedrawnInPart;

    private double _redrawnShares;

    /// <summary>
    /// Draws the scene for this frame: whole through <paramref name="draw"/> (which draws the scene it is given and
    /// its world texts into whatever part of the window the scissor leaves open, and returns the texts drawn), or
    /// from the picture while <paramref name="held"/>. <paramref name="sky"/> is the colour the frame was cleared to.
    /// Returns the world texts drawn.
    /// </summary>
    public int Draw(bool held, RenderScene scene, Camera camera, int screenWidth, int screenHeight, RlColor sky, Func<RenderScene, int> draw,
        string? checkPictures = null)
    {
        drewWholeScene = true;
        if (!held || !enabled || _broken || HasTexts(scene))
        {
            Release();
            return draw(scene);
        }
        int fw = Raylib.GetRenderWidth(), fh = Raylib.GetRenderHeight();
        bool changedView = Compare(scene, camera, (float)screenWidth / screenHeight, fw, fh);
        long area = (long)Math.Max(0, _x1 - _x0) * Math.Max(0, _y1 - _y0);
        if (changedView || _everywhere || _framebuffer == 0 || fw != _width || fh != _height || area > MostOfTheWindow * fw * fh)
        {
            int texts = draw(scene);
            if (Make(fw, fh)) Copy(0, _framebuffer, 0, 0, fw, fh);
            framesWhole++;
            return texts;
        }

        Image whole = default;
        if (check)
        {
            // The frame as it was always drawn, to hold the picture's frame against; cleared again below.
            draw(scene);
            whole = Raylib.LoadImageFromScreen();
        }
        Rlgl.DrawRenderBatchActive();
        Copy(_framebuffer, 0, 0, 0, fw, fh);
        drewWholeScene = false;
        int drawn = 0;
        if (area == 0)
        {
            framesKept++;
        }
        else
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_x0, _y0, _x1 - _x0, _y1 - _y0);
            // The colour and the depth of the changed part only: the scissor holds for a clear too.
            Raylib.ClearBackground(sky);
            drawn = draw(Part(scene, camera.nearClipPlane, fw, fh));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Copy(0, _framebuffer, _x0, _y0, _x1, _y1);
            framesRedrawnInPart++;
            _redrawnShares += (double)area / ((double)fw * fh);
        }
        if (check) CheckAgainst(whole, checkPictures);
        return drawn;
    }

    /// <summary>Releases the picture (the screen let go of the scene, or the window closes).</summary>
    public void Release()
    {
        if (_framebuffer == 0) return;
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(_texture);
        _framebuffer = 0;
        _texture = 0;
        _width = _height = 0;
        _kept.Clear();
        _shadowCount = 0;
        // The part shares the world's cameras and lights: it is not kept past the hold, nor the world with it.
        _part = _partOf = null;
    }

    public void Dispose() => Release();

    private static bool HasTexts(RenderScene scene)
    {
        var texts = scene.texts;
        for (int i = 0; i < texts.Count; i++)
            if (!string.IsNullOrEmpty(texts[i].text)) return true;
        return false;
    }

    /// <summary>A picture of the window's size; false (and held scenes drawn whole from now on) when GL cannot make one.</summary>
    private bool Make(int width, int height)
    {
        if (_framebuffer != 0 && width == _width && height == _height) return true;
        Release();
        _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_texture != 0 && _framebuffer != 0)
        {
            Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(_framebuffer))
            {
                Rlgl.DisableFramebuffer();
                _width = width;
                _height = height;
                picturesMade++;
                return true;
            }
        }
        Rlgl.DisableFramebuffer();
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _framebuffer = _texture = 0;
        _broken = true;
        _log?.Invoke("The street behind a screen is drawn every frame: GL could not make a picture of " + width + "×" + height + ".");
        return false;
    }

    /// <summary>Copies a rectangle of one framebuffer to the same place in another (0: the window's own).</summary>
    private static void Copy(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColourBuffer);
        Rlgl.BindFramebuffer(AnyFramebuffer, 0);
    }

    /// <summary>
    /// Compares the scene as it would be drawn now with what the picture shows, marks the part of the window where
    /// they differ, and keeps the scene's state for the next frame. True when the view itself changed.
    /// </summary>
    private bool Compare(RenderScene scene, Camera camera, float aspect, int fw, int fh)
    {
        _list.Build(scene, camera, aspect);
        _x0 = _y0 = int.MaxValue;
        _x1 = _y1 = int.MinValue;
        _everywhere = false;
        bool changedView = KeepView(scene, camera);
        long stamp = ++_stamp;
        var vp = _list.viewProjection;
        for (int i = 0; i < _list.count; i++)
        {
            ref readonly var item = ref _list[i];
            var bounds = item.mesh.bounds.Transformed(item.localToWorld);
            ref var kept = ref CollectionsMarshal.GetValueRefOrAddDefault(_kept, item.renderer, out bool known);
            if (!known) Mark(bounds, vp, near: camera.nearClipPlane, fw, fh);
            else if (!kept.Same(item))
            {
                Mark(kept.bounds, vp, camera.nearClipPlane, fw, fh);
                Mark(bounds, vp, camera.nearClipPlane, fw, fh);
            }
            kept.Set(item, bounds, stamp);
        }
        foreach (var pair in _kept)
        {
            if (pair.Value.seen == stamp) continue;
            Mark(pair.Value.bounds, vp, camera.nearClipPlane, fw, fh);
            _gone.Add(pair.Key);
        }
        for (int i = 0; i < _gone.Count; i++) _kept.Remove(_gone[i]);
        _gone.Clear();
        CompareShadows(scene, vp, camera.nearClipPlane, fw, fh);
        if (_x0 >= _x1 || _y0 >= _y1) _x0 = _y0 = _x1 = _y1 = 0;
        return changedView;
    }

    private void CompareShadows(RenderScene scene, in Matrix4x4 vp, float near, int fw, int fh)
    {
        var shadows = scene.shadows;
        if (shadows.Count != _shadowCount) _everywhere = true;
        if (_shadows.Length < shadows.Count) Array.Resize(ref _shadows, shadows.Count * 2);
        for (int i = 0; i < shadows.Count; i++)
        {
            bool on = shadows[i].Current(out var c, out float r, out float alpha);
            ref var kept = ref _shadows[i];
            if (i < _shadowCount && (kept.on != on || (on && (kept.centre != c || kept.radius != r || kept.alpha != alpha))))
            {
                if (kept.on) Mark(new Bounds(kept.centre, new Vector3(kept.radius, 0.05f, kept.radius)), vp, near, fw, fh);
                if (on) Mark(new Bounds(c, new Vector3(r, 0.05f, r)), vp, near, fw, fh);
            }
            kept = new KeptShadow { on = on, centre = c, radius = r, alpha = alpha };
        }
        _shadowCount = shadows.Count;
    }

    /// <summary>
    /// The scene's renderers that reach into the changed part of the window, and every copy of a mesh drawn with one
    /// of those materials, in the scene's own order: the rest leave no pixel there.
    /// </summary>
    private RenderScene Part(RenderScene scene, float near, int fw, int fh)
    {
        if (!ReferenceEquals(_partOf, scene))
        {
            _part = scene.NewPart();
            _partOf = scene;
        }
        long stamp = _stamp;
        var vp = _list.viewProjection;
        _copied.Clear();
        for (int i = 0; i < _list.count; i++)
        {
            ref readonly var item = ref _list[i];
            ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(_kept, item.renderer);
            if (!Project(kept.bounds, vp, near, fw, fh, out int x0, out int y0, out int x1, out int y1)
                || (x0 < _x1 && _x0 < x1 && y0 < _y1 && _y0 < y1))
            {
                kept.inPart = stamp;
                _copied.Add((item.mesh, item.material));
            }
        }
        for (int i = 0; i < _list.count; i++)
        {
            ref readonly var item = ref _list[i];
            ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(_kept, item.renderer);
            if (kept.inPart != stamp && _copied.Contains((item.mesh, item.material))) kept.inPart = stamp;
        }
        var part = _part!;
        part.ClearPart();
        var renderers = scene.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(_kept, renderers[i]);
            if (!Unsafe.IsNullRef(ref kept) && kept.inPart == stamp) part.AddToPart(renderers[i]);
        }
        return part;
    }

    /// <summary>The window rectangle a box covers, clipped to the window; false when it reaches behind the eye.</summary>
    private static bool Project(in Bounds b, in Matrix4x4 vp, float near, int fw, int fh, out int x0, out int y0, out int x1, out int y1)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var lo = b.min;
        var hi = b.max;
        x0 = y0 = x1 = y1 = 0;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            if (clip.W < near * 0.5f) return false;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        x0 = Math.Max(0, (int)MathF.Floor((minX * 0.5f + 0.5f) * fw) - Margin);
        x1 = Math.Min(fw, (int)MathF.Ceiling((maxX * 0.5f + 0.5f) * fw) + Margin);
        y0 = Math.Max(0, (int)MathF.Floor((minY * 0.5f + 0.5f) * fh) - Margin);
        y1 = Math.Min(fh, (int)MathF.Ceiling((maxY * 0.5f + 0.5f) * fh) + Margin);
        return true;
    }

    /// <summary>Adds the window rectangle a box covers to the changed part; a box reaching behind the eye covers it all.</summary>
    private void Mark(in Bounds b, in Matrix4x4 vp, float near, int fw, int fh)
    {
        if (!Project(b, vp, near, fw, fh, out int x0, out int y0, out int x1, out int y1))
        {
            _everywhere = true;
            return;
        }
        if (x0 >= x1 || y0 >= y1) return;
        _x0 = Math.Min(_x0, x0); _x1 = Math.Max(_x1, x1);
        _y0 = Math.Min(_y0, y0); _y1 = Math.Max(_y1, y1);
    }

    /// <summary>Keeps what the whole picture depends on (camera, light, fog); true when any of it changed.</summary>
    private bool KeepView(RenderScene scene, Camera camera)
    {
        bool changed = false;
        var vp = _list.viewProjection;
        var eye = camera.viewPosition;
        var background = camera.backgroundColor;
        changed |= vp != _viewProjection || eye != _eye || background != _background;
        _viewProjection = vp;
        _eye = eye;
        _background = background;

        var light = scene.mainLight;
        bool hasLight = light is not null;
        var direction = light?.direction ?? default;
        var colour = light?.color ?? default;
        var ambient = light?.ambientColor ?? default;
        float intensity = light?.intensity ?? 0f;
        changed |= hasLight != _hasLight || direction != _lightDirection || colour != _lightColour || ambient != _ambient || intensity != _intensity;
        _hasLight = hasLight;
        _lightDirection = direction;
        _lightColour = colour;
        _ambient = ambient;
        _intensity = intensity;

        var fog = scene.fogAndDetail;
        changed |= fog.fog != _fog || fog.fogColor != _fogColour || fog.fogStartDistance != _fogStart || fog.fogEndDistance != _fogEnd
            || fog.midDetailDistance != _midDetail;
        _fog = fog.fog;
        _fogColour = fog.fogColor;
        _fogStart = fog.fogStartDistance;
        _fogEnd = fog.fogEndDistance;
        _midDetail = fog.midDetailDistance;
        return changed;
    }

    /// <summary>Holds the frame just drawn from the picture against <paramref name="whole"/>, the same frame drawn whole.</summary>
    private void CheckAgainst(Image whole, string? pictures)
    {
        var held = Raylib.LoadImageFromScreen();
        try
        {
            int differing = 0;
            if (held.Width != whole.Width || held.Height != whole.Height) differing = held.Width * held.Height;
            else
            {
                // Both are 8-bit RGBA read from the window, row for row.
                var a = (byte*)whole.Data;
                var b = (byte*)held.Data;
                int n = held.Width * held.Height;
                for (int i = 0; i < n; i++)
                    if (a[i * 4] != b[i * 4] || a[i * 4 + 1] != b[i * 4 + 1] || a[i * 4 + 2] != b[i * 4 + 2]) differing++;
            }
            framesChecked++;
            if (differing > 0) framesDiffering++;
            differingPixelsMax = Math.Max(differingPixelsMax, differing);
            if (pictures is not null)
            {
                Raylib.ExportImage(whole, pictures + ".whole.png");
                Raylib.ExportImage(held, pictures + ".held.png");
            }
        }
        finally
        {
            Raylib.UnloadImage(held);
            Raylib.UnloadImage(whole);
        }
    }
}
