using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.RaylibBackend;

/// <summary>
/// The scene's shader and the draws made with it: one directional light plus ambient, worked out per vertex
/// (cheap on software GL, exact for flat faces), and linear distance fog per pixel (so a long ground quad fogs
/// correctly). The same source compiles as GLSL 330 and as GLSL 100/120 for older or embedded GL.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private const string VertexBody = """
        ATTR vec3 vertexPosition;
        ATTR vec2 vertexTexCoord;
        ATTR vec3 vertexNormal;
        ATTR vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        VARY_OUT vec2 fragTexCoord;
        VARY_OUT vec4 fragColor;
        VARY_OUT vec3 fragLight;
        VARY_OUT vec3 fragWorld;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float lambert = max(dot(n, -lightDir), 0.0);
            fragLight = mix(ambientColor + lightColor * lambert, vec3(1.0), unlit);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        VARY_IN vec2 fragTexCoord;
        VARY_IN vec4 fragColor;
        VARY_IN vec3 fragLight;
        VARY_IN vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        void main()
        {
            vec4 base = TEX(texture0, fragTexCoord) * colDiffuse * fragColor;
            float d = length(fragWorld - viewPos);
            float visible = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            visible = mix(1.0, visible, fogOn);
            FRAG_OUT = vec4(mix(fogColor, base.rgb * fragLight, visible), base.a);
        }
        """;

    private const string Vertex330 = "#version 330\n#define ATTR in\n#define VARY_OUT out\n";
    private const string Fragment330 = "#version 330\n#define VARY_IN in\n#define TEX texture\nout vec4 finalColor;\n#define FRAG_OUT finalColor\n";
    private const string Vertex100 = "#version 100\n#define ATTR attribute\n#define VARY_OUT varying\n";
    private const string Fragment100 = "#version 100\nprecision mediump float;\n#define VARY_IN varying\n#define TEX texture2D\n#define FRAG_OUT gl_FragColor\n";
    private const string Vertex120 = "#version 120\n#define ATTR attribute\n#define VARY_OUT varying\n";
    private const string Fragment120 = "#version 120\n#define VARY_IN varying\n#define TEX texture2D\n#define FRAG_OUT gl_FragColor\n";

    private readonly int _lightDir, _lightColor, _ambient, _unlit, _viewPos, _fogColor, _fogRange, _fogOn;
    private readonly int _mvp, _model, _normal, _diffuse, _sampler, _colorAttrib;
    private float _unlitValue = -1f;
    private Vector4 _diffuseValue = new(-1f);
    private uint _texture = uint.MaxValue;

    public SceneShader(Action<string>? log)
    {
        var (vh, fh) = Rlgl.GetVersion() switch
        {
            GlVersion.OpenGlEs20 => (Vertex100, Fragment100),
            GlVersion.OpenGl21 or GlVersion.OpenGl11 => (Vertex120, Fragment120),
            _ => (Vertex330, Fragment330),
        };
        shader = Raylib.LoadShaderFromMemory(vh + VertexBody, fh + FragmentBody);
        ready = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!ready) log?.Invoke("The scene shader did not compile; the scene is drawn unlit and without fog.");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _fogOn = Raylib.GetShaderLocation(shader, "fogOn");
        _mvp = Raylib.GetShaderLocation(shader, "mvp");
        _model = Raylib.GetShaderLocation(shader, "matModel");
        _normal = Raylib.GetShaderLocation(shader, "matNormal");
        _diffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
        _sampler = Raylib.GetShaderLocation(shader, "texture0");
        _colorAttrib = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
    }

    public Shader shader { get; }

    /// <summary>False when the shader failed and raylib's plain one stands in.</summary>
    public bool ready { get; }

    /// <summary>
    /// Binds the program for a run of draws and sets the frame's light, eye and fog; with no light everything is
    /// drawn at its own colour. The program stays bound until <see cref="End"/>: switching it per draw is what
    /// makes software GL slow.
    /// </summary>
    public void Begin(DirectionalLight? light, Vector3 eye, RenderSettings settings)
    {
        Rlgl.EnableShader(shader.Id);
        Vector3 dir = light?.direction ?? Vector3.UnitZ;
        Vector3 col = light is null ? Vector3.Zero : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        Vector3 amb = light is null ? Vector3.One : new Vector3(light.ambientColor.r, light.ambientColor.g, light.ambientColor.b);
        Vector3 fog = new(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b);
        Vector2 range = new(settings.fogStartDistance, settings.fogEndDistance);
        float on = settings.fog ? 1f : 0f;
        int unit = 0;
        Set(_lightDir, &dir, ShaderUniformDataType.Vec3);
        Set(_lightColor, &col, ShaderUniformDataType.Vec3);
        Set(_ambient, &amb, ShaderUniformDataType.Vec3);
        Set(_viewPos, &eye, ShaderUniformDataType.Vec3);
        Set(_fogColor, &fog, ShaderUniformDataType.Vec3);
        Set(_fogRange, &range, ShaderUniformDataType.Vec2);
        Set(_fogOn, &on, ShaderUniformDataType.Float);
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
    /// sending only what changed since the previous draw.
    /// </summary>
    public void Draw(in RlMesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 color, uint texture, bool unlit)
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
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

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
        if (ready) Raylib.UnloadShader(shader);
    }
}
