using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Platform.RaylibBackend;

/// <summary>
/// Draws a world into the window: clears to the main camera's sky, draws the live mesh renderers the camera
/// can see (lit by the scene's light, fogged when the world's fog is on), hangs the world texts over them,
/// then draws the GUI pass on top. The game's left-handed axes come out with -x on the picture's left.
/// Counts the draw calls of each frame. Opaque meshes drawn many times over with one material (coins, repeated
/// buildings) go in one instanced call per mesh and material.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // rlgl's names for which faces the cull step removes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly TextureCache _textures = new();
    private readonly GuiFonts _fonts;
    private readonly RaylibGuiDrawer _gui;
    // Made after the first frame is shown, or before it if it draws the scene (see SetUpScene).
    private SceneShader _shader = null!;
    private SceneShader _textured = null!;
    private SceneShader _fogless = null!;
    private SceneShader _instanced = null!;
    private bool _sceneSetUp;
    private readonly Action<string>? _log;
    // The form of the scene shader bound for single draws now (null: none).
    private SceneShader? _bound;
    private readonly InstanceGroups _groups = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly DrawList _drawList = new();
    private RlMaterial _material;
    private Texture2D _white;
    private long _frame;

    /// <summary>Needs an open window (GL context).</summary>
    public RaylibRenderer(Action<string>? log = null)
    {
        _fonts = new GuiFonts(log);
        _gui = new RaylibGuiDrawer(_textures, _fonts);
        _log = log;
        _held = new HeldScene(log);
        _drawWhole = DrawWhole;
    }

    // The street behind a screen that holds the run, kept as a picture (see HeldScene).
    private readonly HeldScene _held;
    private readonly Func<RenderScene, int> _drawWhole;
    private Camera _wholeCamera = null!;
    private int _wholeWidth, _wholeHeight;

    /// <summary>A 3D scene (the world's, or a part of it) and its world texts, as every frame draws them when nothing holds the picture.</summary>
    private int DrawWhole(RenderScene scene)
    {
        DrawScene(scene, _wholeCamera, (float)_wholeWidth / _wholeHeight);
        return DrawWorldTexts(scene, _wholeCamera, _wholeWidth, _wholeHeight);
    }

    /// <summary>While a screen holds the run, the street is drawn from a kept picture where nothing changed (false: drawn whole every frame).</summary>
    public bool keepHeldScene
    {
        get => _held.enabled;
        set => _held.enabled = value;
    }

    /// <summary>Every frame drawn from the held picture is drawn whole as well and the two compared (slow; for tests).</summary>
    public bool checkHeldScene
    {
        get => _held.check;
        set => _held.check = value;
    }

    /// <summary>How the held street was drawn so far: whole, from its picture alone, in part (and the share of the window drawn again then); pictures made; frames checked and differing.</summary>
    public (long whole, long kept, long inPart, double redrawnShare, long pictures, long checkedFrames, long differing, int differingPixelsMax) heldSceneFigures =>
        (_held.framesWhole, _held.framesKept, _held.framesRedrawnInPart, _held.redrawnShareMean, _held.picturesMade, _held.framesChecked, _held.framesDiffering, _held.differingPixelsMax);

    /// <summary>The scene's shaders and material, made once: after the first frame, or before the first 3D draw if that comes first.</summary>
    private void SetUpScene()
    {
        _sceneSetUp = true;
        _shader = new SceneShader(_log);
        _textured = new SceneShader(_log, textured: true);
        _fogless = new SceneShader(_log, fogless: true);
        _instanced = new SceneShader(_log, instanced: true);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Cleared to this when the world has no camera.</summary>
    public RlColor sky = new(120, 170, 220, 255);

    /// <summary>Draw calls of the last frame: mesh draws (an instanced batch is one), world texts and GUI elements.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Repeated small meshes go in one instanced call per mesh and material (false: every mesh alone).</summary>
    public bool instancing { get; set; } = true;

    /// <summary>Mesh sections hidden behind a solid body are left out (false: every mesh is drawn whole).</summary>
    public bool leaveOutHidden
    {
        get => _drawList.leaveOutHidden;
        set => _drawList.leaveOutHidden = _held.leaveOutHidden = value;
    }

    /// <summary>Calls the last frame's meshes took (each instanced batch counted once).</summary>
    public int meshDrawCalls { get; private set; }

    /// <summary>Ground shadows drawn in the last frame (all in one batch).</summary>
    public int shadowsDrawn { get; private set; }

    /// <summary>Meshes drawn and left out by culling in the last frame.</summary>
    public int meshesDrawn { get; private set; }
    public int meshesCulled { get; private set; }
    public int trianglesDrawn { get; private set; }

    /// <summary>Mesh sections left out of the last frame because a solid body hid them.</summary>
    public int sectionsHidden { get; private set; }

    /// <summary>
    /// Software GL sorts a whole frame's triangles into screen tiles on this thread before its drawing threads
    /// start on them; handing the work over every few thousand triangles lets them draw the nearer part while
    /// the rest is still being sorted (at 1280×720 the frame takes about 0.6 of the time it did in one go). Each
    /// hand-over costs tens of microseconds, so not after every draw. A GPU driver just starts on the work sooner.
    /// </summary>
    public const int DefaultHandOverTriangles = 3000;

    /// <summary>Triangles drawn between two hand-overs of the frame's work to the driver (0: the frame goes whole).</summary>
    public int handOverTriangles { get; set; } = DefaultHandOverTriangles;

    /// <summary>Whether a hand-over reaches the GL driver here (else the frame goes whole).</summary>
    public static bool handOverReachesDriver => GlSubmit.available;

    /// <summary>Times the last frame's work was handed over before its end.</summary>
    public int handOvers { get; private set; }

    private int _trianglesHandedOver;

    /// <summary>Meshes uploaded to the GPU so far (each once unless marked changed).</summary>
    public int meshUploads => _meshes.uploads;

    /// <summary>Meshes on the GPU now (a mesh not drawn for a minute is released).</summary>
    public int meshesHeld => _meshes.count;

    /// <summary>Textures on the GPU now: the game's pictures, uploaded on first draw, and the held street's picture.</summary>
    public int texturesHeld => _textures.count + _held.texturesHeld;

    /// <summary>When set, the finished frame is saved to this PNG before it is shown.</summary>
    public string? screenshotPath { get; set; }

    /// <summary>The last picture that could not be saved, or null when every one was.</summary>
    public string? failedScreenshot { get; private set; }

    public void Render(World world)
    {
        _frame++;
        Raylib.BeginDrawing();
        var scene = world.Get<RenderScene>()!;
        var camera = scene.mainCamera;
        var clear = camera is null ? sky : TextureCache.ToRl(camera.backgroundColor);
        Raylib.ClearBackground(clear);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        meshesDrawn = 0;
        meshDrawCalls = 0;
        meshesCulled = 0;
        trianglesDrawn = 0;
        handOvers = 0;
        _trianglesHandedOver = 0;
        int texts = 0;
        if (!world.sceneHeld) _held.Release();
        // A full-screen overlay holding the game, or an opaque screen over it, hides the street: it is not drawn meanwhile.
        if (camera is not null && w > 0 && h > 0 && !world.gameHeld && !world.sceneCovered)
        {
            (_wholeCamera, _wholeWidth, _wholeHeight) = (camera, w, h);
            texts = _held.Draw(world.sceneHeld, scene, camera, w, h, clear, _drawWhole, screenshotPath);
        }
        _gui.Draw(world.gui.commands);
        drawCalls = meshDrawCalls + texts + _gui.drawCalls + (shadowsDrawn > 0 ? 1 : 0);
        if (screenshotPath is not null)
        {
            if (!SaveScreen(screenshotPath)) failedScreenshot = screenshotPath;
            screenshotPath = null;
        }
        Raylib.EndDrawing();
        // Meshes the held picture stands in for are not dropped while it does.
        if (_held.drewWholeScene) _meshes.Sweep(_frame);
    }

    /// <summary>
    /// Makes the scene's shaders and material unless they are made. The window calls it once its first frame is on
    /// the screen: made then rather than with the renderer, so the first frame shows sooner, and rather than at the
    /// first 3D draw, which may come after the frame meter's warm-up.
    /// </summary>
    public void SetUpSceneIfDue()
    {
        if (!_sceneSetUp) SetUpScene();
    }

    /// <summary>
    /// The screen so far as a PNG, written like every other file of the game: under a unique temporary name, then
    /// renamed into place, so a link at the temporary name is never followed and a reader never sees half a picture.
    /// As when raylib wrote it itself, a folder that does not exist is not made.
    /// </summary>
    private static bool SaveScreen(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            return png is not null && size > 0
                && SafeFile.TryWriteAtomically(path, new ReadOnlySpan<byte>(png, size), out _, makeFolder: false);
        }
        finally
        {
            if (png is not null) Raylib.MemFree(png);
            Raylib.UnloadImage(img);
        }
    }

    private void HandOverWhenDue()
    {
        if (handOverTriangles <= 0 || trianglesDrawn - _trianglesHandedOver < handOverTriangles) return;
        GlSubmit.Flush();
        _trianglesHandedOver = trianglesDrawn;
        handOvers++;
    }

    private void DrawScene(RenderScene scene, Camera camera, float aspect)
    {
        if (!_sceneSetUp) SetUpScene();
        _drawList.Build(scene, camera, aspect);
        meshesCulled = _drawList.culledCount;
        sectionsHidden = _drawList.hiddenSections;
        shadowsDrawn = 0;
        if (_drawList.count == 0) return;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // Raylib's matrices are the column-vector transposes of ours.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Opaque draws replace what they cover: blending them would only make software GL read every covered pixel
        // back and mix it for nothing. Blending comes back for the shadows and what is see-through.
        Rlgl.DisableColorBlend();
        // Our front faces are clockwise on screen, which GL calls back faces: cull GL's front ones instead.
        int cull = CullFront;
        Rlgl.SetCullFace(cull);
        bool culling = true, depthWrites = true;

        // A first upload binds its texture; done here it cannot upset the texture the draws below keep bound.
        for (int i = 0; i < _drawList.count; i++)
            if (_drawList[i].material.texture is { } t) _textures.Get(t);

        var viewProjection = _drawList.viewProjection;
        bool instancing = this.instancing && _shader.ready && _instanced.ready;
        if (instancing) _groups.Build(_drawList, InstanceGroups.MinCopies);
        if (instancing && _groups.count > 0)
        {
            _instanced.Begin(scene.mainLight, camera.viewPosition, scene.fogAndDetail);
            for (int g = 0; g < _groups.count; g++)
            {
                ref readonly var first = ref _drawList[_groups.FirstItem(g)];
                var mat = first.material;
                if (mat.doubleSided == culling)
                {
                    culling = !mat.doubleSided;
                    if (culling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                }
                int wantCull = first.mirrored ? CullBack : CullFront;
                if (wantCull != cull)
                {
                    cull = wantCull;
                    Rlgl.SetCullFace(cull);
                }
                var gpu = _meshes.Get(first.mesh, _frame);
                var texture = mat.texture is null ? _white : _textures.Get(mat.texture);
                var c = mat.color;
                var models = _groups.Models(g);
                _instanced.DrawInstanced(gpu, models, viewProjection, new Vector4(c.r, c.g, c.b, c.a), texture.Id, mat.unlit);
                meshDrawCalls++;
                meshesDrawn += models.Length;
                trianglesDrawn += first.mesh.triangleCount * models.Length;
                HandOverWhenDue();
            }
            _instanced.End();
        }

        _bound = null;
        for (int i = 0; i < _drawList.count; i++)
        {
            // Shadows lie on the solid ground and under anything see-through.
            if (i == _drawList.opaqueCount)
            {
                Rlgl.EnableColorBlend();
                DrawShadows(scene, camera, culling);
            }
            if (instancing && _groups.IsBatched(i)) continue;
            ref readonly var item = ref _drawList[i];
            var mesh = item.mesh;
            if (item.triangleCount == 0) continue;
            var mat = item.material;
            bool transparent = i >= _drawList.opaqueCount;
            if (transparent == depthWrites)
            {
                depthWrites = !transparent;
                if (depthWrites) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            }
            if (mat.doubleSided == culling)
            {
                culling = !mat.doubleSided;
                if (culling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            }
            int wantCull = item.mirrored ? CullBack : CullFront;
            if (wantCull != cull)
            {
                cull = wantCull;
                Rlgl.SetCullFace(cull);
            }
            var gpu = _meshes.Get(mesh, _frame);
            var texture = mat.texture is null ? _white : _textures.Get(mat.texture);
            if (_shader.ready)
            {
                var c = mat.color;
                // Switching programs is slow in software GL, but the near-to-far order keeps the switches few: the
                // fogless form for what lies nearer than the fog, the textured one only for a textured material.
                Bind(FormFor(item, scene.fogAndDetail), scene, camera);
                _bound!.Draw(gpu, item.localToWorld, viewProjection, new Vector4(c.r, c.g, c.b, c.a * item.fade), texture.Id, mat.unlit,
                    item.firstTriangle, item.triangleCount);
            }
            else
            {
                var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
                map->Color = TextureCache.ToRl(mat.color with { a = mat.color.a * item.fade });
                map->Texture = texture;
                Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(item.localToWorld));
            }
            meshDrawCalls++;
            meshesDrawn++;
            trianglesDrawn += item.triangleCount;
            HandOverWhenDue();
        }
        Rlgl.EnableColorBlend();
        if (_drawList.opaqueCount == _drawList.count) DrawShadows(scene, camera, culling);
        _bound?.End();
        _bound = null;

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>
    /// Every ground shadow in view and nearer than the fog's start as one batch of textured quads, lifted a hair
    /// above the ground, fading out towards that distance, depth-tested but not written, drawn from both sides (the mirrored projection turns their winding).
    /// Leaves the scene shader bound and the face culling as it found them.
    /// </summary>
    private void DrawShadows(RenderScene scene, Camera camera, bool culling)
    {
        var shadows = scene.shadows;
        if (shadows.Count == 0) return;
        var frustum = _drawList.frustum;
        var eye = camera.viewPosition;
        var fog = scene.fogAndDetail;
        float reach = fog.fog ? fog.fogStartDistance : camera.farClipPlane;
        bool begun = false;
        for (int i = 0; i < shadows.Count; i++)
        {
            if (!shadows[i].Current(out var c, out float r, out float alpha)) continue;
            if (!frustum.Intersects(new Bounds(c, new Vector3(r, 0.05f, r)))) continue;
            // Far shadows are too small to read: they fade out before the fog begins, which also keeps their cost low.
            float d = Vector3.DistanceSquared(eye, c);
            if (d >= reach * reach) continue;
            d = MathF.Sqrt(d);
            alpha *= Math.Clamp((reach - d) / (reach * 0.25f), 0f, 1f);
            if (alpha <= 0.01f) continue;
            if (!begun)
            {
                begun = true;
                // Unbound for the batch, bound again after it.
                _bound?.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_textures.Get(BlobShadow.Disc).Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            const float Lift = 0.02f;
            float y = c.Y + Lift;
            Rlgl.Color4ub(0, 0, 0, (byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(c.X - r, y, c.Z - r);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(c.X - r, y, c.Z + r);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(c.X + r, y, c.Z + r);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(c.X + r, y, c.Z - r);
            shadowsDrawn++;
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        // Back to the state the mesh loop believes in; the depth mask is set again by the next see-through item.
        if (culling) Rlgl.EnableBackfaceCulling();
        _bound?.Begin(scene.mainLight, camera.viewPosition, scene.fogAndDetail);
    }

    private SceneShader FormFor(in DrawItem item, FogAndDetail distances)
    {
        if (item.material.texture is not null && _textured.ready) return _textured;
        bool fogFree = !distances.fog || item.farthest < distances.fogStartDistance;
        return fogFree && _fogless.ready ? _fogless : _shader;
    }

    private void Bind(SceneShader form, RenderScene scene, Camera camera)
    {
        if (ReferenceEquals(form, _bound)) return;
        _bound?.End();
        _bound = form;
        form.Begin(scene.mainLight, camera.viewPosition, scene.fogAndDetail);
    }

    private int DrawWorldTexts(RenderScene scene, Camera camera, int w, int h)
    {
        var texts = scene.texts;
        if (texts.Count == 0) return 0;
        int drawn = 0;
        var vp = _drawList.viewProjection;
        float pixelsPerUnitAtOne = h / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.text)) continue;
            var clip = Vector4.Transform(new Vector4(t.transform.position, 1f), vp);
            if (clip.W <= camera.nearClipPlane || clip.W >= camera.farClipPlane) continue;
            float size = MathF.Max(t.characterSize * pixelsPerUnitAtOne / clip.W, t.minPixelSize);
            if (size < 4f) continue;
            float sx = (clip.X / clip.W * 0.5f + 0.5f) * w;
            float sy = (0.5f - clip.Y / clip.W * 0.5f) * h;
            var extent = _fonts.Measure(t.text, size);
            if (sx + extent.X < 0 || sx - extent.X > w || sy + extent.Y < 0 || sy - extent.Y > h) continue;
            var topLeft = new Vector2(MathF.Round(sx - extent.X * 0.5f), MathF.Round(sy - extent.Y * 0.5f));
            if (t.shadow)
            {
                float drop = MathF.Max(1f, MathF.Round(size / 16f));
                _fonts.Draw(t.text, topLeft + new Vector2(drop, drop), size, new RlColor(0, 0, 0, (int)(200 * Math.Clamp(t.color.a, 0f, 1f))));
                drawn++;
            }
            _fonts.Draw(t.text, topLeft, size, TextureCache.ToRl(t.color));
            drawn++;
        }
        return drawn;
    }

    public void Dispose()
    {
        _held.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        if (!_sceneSetUp) return;
        _shader.Dispose();
        _textured.Dispose();
        _fogless.Dispose();
        _instanced.Dispose();
        // The material's maps array is raylib's; its shader and textures are released above.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
    }
}
