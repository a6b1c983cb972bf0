/*
 * Compiles one of two GLSL programs and feeds it the light, camera and material switches. The
 * constructor picks a vertex and fragment pair and looks up its uniform locations; the shared
 * lighting and surface text is pasted into either pair, so both follow the same formulas. The
 * renderer calls SetFrame first, which also forgets the remembered switch values, then SetTextured
 * and SetLit before each material's draws. Those two skip the upload when the value has not
 * changed, so the order of these calls matters.
 */
using System.Numerics;
using Raylib_cs;

namespace Korvane.Desktop.Rendering;

/// <summary>
/// One directional light with a sky/ground ambient, a soft highlight and a rim; unlit surfaces skip it all.
/// Per pixel on the better presets; per vertex on the cheapest, because software GL spends its time shading fragments.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Names such as vertexPosition, mvp, matModel, matNormal, texture0 and colDiffuse are raylib's
    /// default names. It binds them itself when loading and drawing, so renaming one here would
    /// leave that input unset.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light model both variants share: the light a surface receives (sky/ground ambient and the sun) and
    // what it adds on top (a soft highlight and a rim).
    private const string Lighting = """

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        void shade(vec3 pos, vec3 n, out vec3 received, out vec3 added)
        {
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPos - pos);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 24.0) * 0.18 * step(0.001, diffuse);
            float edge = 1.0 - max(dot(n, v), 0.0);
            received = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * diffuse;
            added = lightColor * spec + ambientSky * (edge * edge * edge * 0.12);
        }

        """;

    // What both fragment variants start from: the material colour, times its texture when it has one.
    private const string Surface = """

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        uniform float textured;
        out vec4 finalColor;
        vec4 surfaceColour(vec2 uv)
        {
            vec4 base = colDiffuse;
            if (textured > 0.5) { base *= texture(texture0, uv); }
            return base;
        }

        """;

    /// <summary>
    /// Runs shade at each vertex and hands both results on to be interpolated. Lighting begins and
    /// ends with a blank line because a raw string drops its last newline; without them the joined
    /// text would run two GLSL lines together.
    /// </summary>
    private const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragUv;
        out vec3 fragLight;
        out vec3 fragSpec;
        """ + Lighting + """
        void main()
        {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            shade(pos, n, fragLight, fragSpec);
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The received light multiplies the surface colour while the highlight is added untinted.
    /// Alpha comes from the base alone, so lighting never changes how see-through a surface is.
    /// </summary>
    private const string VertexLitFragment = """
        #version 330
        in vec2 fragUv;
        in vec3 fragLight;
        in vec3 fragSpec;
        """ + Surface + """
        void main()
        {
            vec4 base = surfaceColour(fragUv);
            finalColor = lit < 0.5 ? base : vec4(base.rgb * fragLight + fragSpec, base.a);
        }
        """;

    /// <summary>
    /// Interpolating between vertex normals shortens them: halfway between (1,0,0) and (0,1,0) lies
    /// (0.5,0.5,0), of length about 0.71. Hence the normalize before shade, without which the
    /// middle of a face would darken.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        """ + Surface + Lighting + """
        void main()
        {
            vec4 base = surfaceColour(fragUv);
            if (lit < 0.5) { finalColor = base; return; }
            vec3 received;
            vec3 added;
            shade(fragPos, normalize(fragNormal), received, added);
            finalColor = vec4(base.rgb * received + added, base.a);
        }
        """;

    /// <summary>
    /// Locations are looked up once, because a search by name on each draw would be wasteful. They
    /// belong to this instance's program and must not be used with the other variant's.
    /// </summary>
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _viewPos;
    private readonly int _lit;
    private readonly int _textured;
    /// <summary>
    /// -1 equals neither 0 nor 1, so the next SetLit or SetTextured is sure to upload.
    /// </summary>
    private float _lastLit = -1;
    private float _lastTextured = -1;

    /// <summary>
    /// Compiles on the GPU, so the window and its GL context must already exist.
    /// </summary>
    public LitShader(bool perPixel)
    {
        PerPixel = perPixel;
        Shader = perPixel ? Raylib.LoadShaderFromMemory(Vertex, Fragment) : Raylib.LoadShaderFromMemory(VertexLitVertex, VertexLitFragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _textured = Raylib.GetShaderLocation(Shader, "textured");
    }

    public Shader Shader { get; }

    public bool PerPixel { get; }

    /// <summary>
    /// lightDir is the way the light travels; the shader negates it to point at the sun. viewPos
    /// must be in world space, like the positions it is compared with.
    /// </summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        // The sky half of the ambient is brighter and cooler than the ground bounce.
        Raylib.SetShaderValue(Shader, _ambientSky, ambient * 1.15f, ShaderUniformDataType.Vec3);
        // The shader blends the two ambients by the normal's height: n.y = 1 gives the sky value
        // alone, n.y = -1 the ground value alone, and n.y = 0 half of each.
        Raylib.SetShaderValue(Shader, _ambientGround, ambient * new Vector3(0.75f, 0.7f, 0.62f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        _lastLit = -1;
        _lastTextured = -1;
    }

    /// <summary>
    /// The remembered value is right only while this method is the sole writer of the uniform;
    /// setting it elsewhere would make the early return skip a needed upload.
    /// </summary>
    public void SetTextured(bool textured)
    {
        var v = textured ? 1f : 0f;
        if (v == _lastTextured)
        {
            return;
        }
        _lastTextured = v;
        Raylib.SetShaderValue(Shader, _textured, v, ShaderUniformDataType.Float);
    }

    public void SetLit(bool lit)
    {
        // The switch travels as a float because the shader tests it against 0.5.
        var v = lit ? 1f : 0f;
        if (v == _lastLit)
        {
            return;
        }
        _lastLit = v;
        Raylib.SetShaderValue(Shader, _lit, v, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
