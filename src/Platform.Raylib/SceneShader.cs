using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.RaylibBackend;

/// <summary>
/// The scene's shader and the draws made with it: one directional light plus ambient, worked out per vertex
/// (cheap on software GL, exact for flat faces), and linear distance fog per pixel, from the way to the eye
/// handed on from the vertices (so a long ground quad fogs correctly). The same source compiles as GLSL 330
/// and as GLSL 100/120 for older or embedded GL.
/// <para>
/// Software GL pays for every value handed from vertices to pixels, and for every step each pixel takes. The
/// plain form, for untextured materials (all of the street), hands on only the lit colour and the way to the eye;
/// the textured form also hands on the texture coordinates and the light, and reads the texture; the fogless
/// form, for what lies wholly nearer than the fog's start, hands on the colour alone.
/// </para>
/// <para>
/// The instanced form (GLSL 330 only) draws many copies of one mesh in one call, each placed by its own matrix
/// taken from a buffer of per-copy placements; where it does not compile, <see cref="ready"/> is false and the
/// copies are drawn one by one.
/// </para>
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private const string VertexBody = """
        ATTR vec3 vertexPosition;
        ATTR vec2 vertexTexCoord;
        ATTR vec3 vertexNormal;
        ATTR vec4 vertexColor;
        #ifdef INSTANCED
        ATTR mat4 instanceModel;
        ATTR mat4 instanceNormal;
        uniform mat4 viewProjection;
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec3 viewPos;
        #ifdef TEXTURED
        VARY_OUT vec2 fragTexCoord;
        VARY_OUT vec3 fragLight;
        #endif
        VARY_OUT vec4 fragColor;
        #ifndef FOGLESS
        VARY_OUT vec3 fragFromEye;
        #endif
        void main()
        {
            #ifdef INSTANCED
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((instanceNormal * vec4(vertexNormal, 0.0)).xyz);
            #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            #endif
            float lambert = max(dot(n, -lightDir), 0.0);
            vec3 light = mix(ambientColor + lightColor * lambert, vec3(1.0), unlit);
            #ifdef TEXTURED
            fragLight = light;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            #else
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            #endif
            #ifndef FOGLESS
            fragFromEye = world.xyz - viewPos;
            #endif
            #ifdef INSTANCED
            gl_Position = viewProjection * world;
            #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            #endif
        }
        """;

    private const string FragmentBody = """
        #ifdef TEXTURED
        VARY_IN vec2 fragTexCoord;
        VARY_IN vec3 fragLight;
        uniform sampler2D texture0;
        #endif
        VARY_IN vec4 fragColor;
        #ifndef FOGLESS
        VARY_IN vec3 fragFromEye;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        // x: where the fog is whole; y: one over the fog's depth (set so nothing is fogged when fog is off).
        uniform vec2 fogRange;
        void main()
        {
            #ifdef TEXTURED
            vec4 base = TEX(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 lit = base.rgb * fragLight;
            #else
            vec4 base = colDiffuse * fragColor;
            vec3 lit = base.rgb;
            #endif
            #ifdef FOGLESS
            FRAG_OUT = vec4(lit, base.a);
            #else
            float visible = clamp((fogRange.x - length(fragFromEye)) * fogRange.y, 0.0, 1.0);
            FRAG_OUT = vec4(mix(fogColor, lit, visible), base.a);
            #endif
        }
        """;

    private const string Vertex330 = "#version 330\n#define ATTR in\n#define VARY_OUT out\n";
    private const string Fragment330 = "#version 330\n#define VARY_IN in\n#define TEX texture\nout vec4 finalColor;\n#define FRAG_OUT finalColor\n";
    private const string Vertex100 = "#version 100\n#define ATTR attribute\n#define VARY_OUT varying\n";
    private const string Fragment100 = "#version 100\nprecision mediump float;\n#define VARY_IN varying\n#define TEX texture2D\n#define FRAG_OUT gl_FragColor\n";
    private const string Vertex120 = "#version 120\n#define ATTR attribute\n#define VARY_OUT varying\n";
    private const string Fragment120 = "#version 120\n#define VARY_IN varying\n#define TEX texture2D\n#define FRAG_OUT gl_FragColor\n";

    private readonly int _lightDir, _lightColor, _ambient, _unlit, _viewPos, _fogColor, _fogRange;
    private readonly int _mvp, _model, _normal, _diffuse, _sampler, _colorAttrib;
    private readonly int _viewProjection, _instanceAttrib, _instanceNormalAttrib;
    private readonly bool _instanced;
    private uint _instanceBuffer;
    private int _instanceCapacity;
    private float _unlitValue = -1f;
    private Vector4 _diffuseValue = new(-1f);
    private uint _texture = uint.MaxValue;

    /// <param name="textured">Reads the material's texture; without it, the material's texture is not drawn.</param>
    /// <param name="fogless">Leaves the fog out: for what lies wholly nearer than the fog's start, where it changes nothing.</param>
    public SceneShader(Action<string>? log, bool instanced = false, bool textured = false, bool fogless = false)
    {
        var version = Rlgl.GetVersion();
        var (vh, fh) = version switch
        {
            GlVersion.OpenGlEs20 => (Vertex100, Fragment100),
            GlVersion.OpenGl21 or GlVersion.OpenGl11 => (Vertex120, Fragment120),
            _ => (Vertex330, Fragment330),
        };
        _instanced = instanced;
        if (instanced && vh != Vertex330) return;
        if (instanced) vh += "#define INSTANCED\n";
        if (textured)
        {
            vh += "#define TEXTURED\n";
            fh += "#define TEXTURED\n";
        }
        if (fogless)
        {
            vh += "#define FOGLESS\n";
            fh += "#define FOGLESS\n";
        }
        shader = Raylib.LoadShaderFromMemory(vh + VertexBody, fh + FragmentBody);
        ready = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!ready)
        {
            log?.Invoke(instanced
                ? "The instanced scene shader did not compile; repeated meshes are drawn one by one."
                : "The scene shader did not compile; the scene is drawn unlit and without fog.");
        }
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _mvp = Raylib.GetShaderLocation(shader, "mvp");
        _model = Raylib.GetShaderLocation(shader, "matModel");
        _normal = Raylib.GetShaderLocation(shader, "matNormal");
        _diffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
        _sampler = Raylib.GetShaderLocation(shader, "texture0");
        _colorAttrib = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
        _viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        _instanceAttrib = instanced ? Raylib.GetShaderLocationAttrib(shader, "instanceModel") : -1;
        _instanceNormalAttrib = instanced ? Raylib.GetShaderLocationAttrib(shader, "instanceNormal") : -1;
        if (instanced && ready && (_instanceAttrib < 0 || _instanceNormalAttrib < 0))
        {
            ready = false;
            log?.Invoke("The instanced scene shader has no placement input; repeated meshes are drawn one by one.");
        }
    }

    public Shader shader { get; }

    /// <summary>False when the shader failed and raylib's plain one stands in.</summary>
    public bool ready { get; }

    /// <summary>
    /// Binds the program for a run of draws and sets the frame's light, eye and fog; with no light everything is
    /// drawn at its own colour. The program stays bound until <see cref="End"/>: switching it per draw is what
    /// makes software GL slow.
    /// </summary>
    public void Begin(DirectionalLight? light, Vector3 eye, FogAndDetail distances)
    {
        Rlgl.EnableShader(shader.Id);
        Vector3 dir = light?.direction ?? Vector3.UnitZ;
        Vector3 col = light is null ? Vector3.Zero : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        Vector3 amb = light is null ? Vector3.One : new Vector3(light.ambientColor.r, light.ambientColor.g, light.ambientColor.b);
        Vector3 fog = new(distances.fogColor.r, distances.fogColor.g, distances.fogColor.b);
        // Without fog, a far end no distance reaches: every pixel is fully visible (kept within what GLSL 100's
        // medium precision holds).
        Vector2 range = distances.fog
            ? new(distances.fogEndDistance, 1f / MathF.Max(distances.fogEndDistance - distances.fogStartDistance, 1e-4f))
            : new(1e4f, 1f);
        int unit = 0;
        Set(_lightDir, &dir, ShaderUniformDataType.Vec3);
        Set(_lightColor, &col, ShaderUniformDataType.Vec3);
        Set(_ambient, &amb, ShaderUniformDataType.Vec3);
        Set(_viewPos, &eye, ShaderUniformDataType.Vec3);
        Set(_fogColor, &fog, ShaderUniformDataType.Vec3);
        Set(_fogRange, &range, ShaderUniformDataType.Vec2);
        Set(_sampler, &unit, ShaderUniformDataType.Int);
        // Meshes without vertex colours read this constant instead.
        if (_colorAttrib >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(_colorAttrib, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        Rlgl.ActiveTextureSlot(0);
        _unlitValue = -1f;
        _diffuseValue = new Vector4(-1f);
        _texture = uint.MaxValue;
    }

    /// <summary>
    /// Draws an uploaded mesh placed by <paramref name="model"/> (row vectors) under <paramref name="viewProjection"/>,
    /// sending only what changed since the previous draw: <paramref name="triangleCount"/> of its triangles from <paramref name="firstTriangle"/> on.
    /// </summary>
    public void Draw(in RlMesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 color, uint texture, bool unlit,
        int firstTriangle, int triangleCount)
    {
        float u = unlit ? 1f : 0f;
        if (u != _unlitValue)
        {
            _unlitValue = u;
            Set(_unlit, &u, ShaderUniformDataType.Float);
        }
        if (color != _diffuseValue)
        {
            _diffuseValue = color;
            Set(_diffuse, &color, ShaderUniformDataType.Vec4);
        }
        if (texture != _texture)
        {
            _texture = texture;
            Rlgl.EnableTexture(texture);
        }
        // rlgl takes column-vector matrices: the transposes of ours. The normal matrix, the inverse transpose,
        // therefore goes over as the plain inverse.
        Matrix4x4.Invert(model, out var inverse);
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        if (_normal >= 0) Rlgl.SetUniformMatrix(_normal, inverse);
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * viewProjection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        // Unindexed meshes hold their triangles' corners in order, three a triangle, as the indices would.
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(firstTriangle * 3, triangleCount * 3, null);
        else Rlgl.DrawVertexArray(firstTriangle * 3, triangleCount * 3);
    }

    /// <summary>
    /// Draws copies of an uploaded mesh in one call, each placed by its <see cref="Instance"/>, with the material
    /// values given. Only on the instanced form.
    /// </summary>
    public void DrawInstanced(in RlMesh mesh, ReadOnlySpan<Instance> copies, in Matrix4x4 viewProjection, Vector4 color, uint texture, bool unlit)
    {
        if (!_instanced || !ready || copies.Length == 0) return;
        float u = unlit ? 1f : 0f;
        Set(_unlit, &u, ShaderUniformDataType.Float);
        Set(_diffuse, &color, ShaderUniformDataType.Vec4);
        if (texture != _texture)
        {
            _texture = texture;
            Rlgl.EnableTexture(texture);
        }
        if (_viewProjection >= 0) Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));

        Rlgl.EnableVertexArray(mesh.VaoId);
        int bytes = copies.Length * sizeof(Instance);
        if (copies.Length > _instanceCapacity)
        {
            if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceCapacity = Math.Max(copies.Length, Math.Max(64, _instanceCapacity * 2));
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * sizeof(Instance), true);
        }
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        fixed (Instance* p = copies) Rlgl.UpdateVertexBuffer(_instanceBuffer, p, bytes, 0);
        Bind(_instanceAttrib, 0);
        Bind(_instanceNormalAttrib, sizeof(Matrix4x4));
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, copies.Length);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, copies.Length);
        // The mesh's vertex array is shared with single draws: leave it as it was.
        Unbind(_instanceAttrib);
        Unbind(_instanceNormalAttrib);
        Rlgl.DisableVertexBuffer();
    }

    // A matrix attribute takes four locations, one column each: our row-vector matrix, row by row, is the
    // column-vector matrix GL wants, column by column.
    private static void Bind(int attrib, int offset)
    {
        for (uint c = 0; c < 4; c++)
        {
            uint loc = (uint)attrib + c;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, sizeof(Instance), offset + (int)(c * 16));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    private static void Unbind(int attrib)
    {
        for (uint c = 0; c < 4; c++)
        {
            uint loc = (uint)attrib + c;
            Rlgl.SetVertexAttributeDivisor(loc, 0);
            Rlgl.DisableVertexAttribute(loc);
        }
    }

    /// <summary>One copy's placement (row vectors) and the matrix its normals turn by, as the instanced form reads them.</summary>
    public struct Instance
    {
        public Matrix4x4 model;
        public Matrix4x4 normal;

        public Instance(in Matrix4x4 model)
        {
            this.model = model;
            // The inverse transpose turns normals; sent transposed again, as a matrix attribute reads columns.
            Matrix4x4.Invert(model, out var inverse);
            normal = Matrix4x4.Transpose(inverse);
        }
    }

    private const int GlFloat = 0x1406;

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Set(int loc, void* value, ShaderUniformDataType type)
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, type);
    }

    public void Dispose()
    {
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        if (ready) Raylib.UnloadShader(shader);
    }
}
