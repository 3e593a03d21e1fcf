/*
 * Holds the GLSL for sunlit drawing and wraps the program used for meshes drawn one at a time. The
 * constructor compiles Vertex with Fragment and looks up the uniform locations, so it needs an
 * open window with a graphics context. The renderer then calls SetLight before it draws the scene
 * and SetSurface before each mesh. Uniform values stay in the program between draws, which lets
 * SetSurface skip uploads that would change nothing. InstancedFragment is only source text here
 * and takes no part in this program.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop;

/// <summary>Lambert plus ambient lighting with an emission term; raylib itself draws meshes unlit.</summary>
internal sealed class LitShader
{
    /// <summary>
    /// raylib finds these attributes and matrices by their default names, so renaming one
    /// disconnects it. The normal is transformed with w = 0, which keeps translation out of it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matNormal;
        out vec3 fragNormal; out vec2 fragTexCoord; out vec4 fragColor;
        void main() {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation shortens normals, hence the second normalize. With lightDir (0, -1, 0), an
    /// upward normal gives d = 1 and the full lightColor; a downward one gives -1, clamped to 0,
    /// leaving only ambient. Emission is added after the lighting, so it shows in the dark too.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal; in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient; uniform vec3 emission; uniform int unlit;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = vec4(base.rgb + emission, base.a); return; }
            float d = max(dot(normalize(fragNormal), -normalize(lightDir)), 0.0);
            finalColor = vec4(base.rgb * (ambient + d * lightColor) + emission, base.a);
        }
        """;

    /// <summary>
    /// The same lighting for instanced meshes: colour and emission come per instance, and surfaces the sun's depth
    /// image puts behind something get only the ambient light (four taps 1.5 texels apart soften the edge; the bias
    /// grows as the light grazes).
    /// </summary>
    internal const string InstancedFragment = """
        #version 330
        in vec3 fragNormal; in vec2 fragTexCoord; in vec4 fragColor; in vec3 fragEmission; in vec4 fragWorld;
        uniform sampler2D texture0; uniform sampler2D shadowMap;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient; uniform int unlit;
        uniform int shadowsOn; uniform mat4 lightViewProjection; uniform float shadowTexel;
        out vec4 finalColor;
        float shadowAt(float ndl) {
            vec4 l = lightViewProjection * fragWorld;
            vec3 p = l.xyz / l.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float bias = max(0.002 * (1.0 - ndl), 0.0005);
            float z = p.z - bias, s = 0.0;
            s += z > texture(shadowMap, p.xy + vec2(-0.75, -0.75) * shadowTexel).r ? 1.0 : 0.0;
            s += z > texture(shadowMap, p.xy + vec2(0.75, -0.75) * shadowTexel).r ? 1.0 : 0.0;
            s += z > texture(shadowMap, p.xy + vec2(-0.75, 0.75) * shadowTexel).r ? 1.0 : 0.0;
            s += z > texture(shadowMap, p.xy + vec2(0.75, 0.75) * shadowTexel).r ? 1.0 : 0.0;
            return s * 0.25;
        }
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            if (unlit == 1) { finalColor = vec4(base.rgb + fragEmission, base.a); return; }
            float d = max(dot(normalize(fragNormal), -normalize(lightDir)), 0.0);
            if (shadowsOn == 1 && d > 0.0) d *= 1.0 - shadowAt(d);
            finalColor = vec4(base.rgb * (ambient + d * lightColor) + fragEmission, base.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _emission, _unlit;
    /// <summary>
    /// Differs from any emission of zero or more, so the first SetSurface uploads.
    /// </summary>
    private Vector3 _lastEmission = new(-1f);
    /// <summary>
    /// Neither 0 nor 1, so the first SetSurface uploads the flag whichever way it is set.
    /// </summary>
    private int _lastUnlit = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>
    /// The direction is the way the light travels; the shader negates and normalizes it, so its
    /// length does not matter but it must not be zero. Nothing is cached here: each call uploads
    /// all three values.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The comparisons hold only while these two uniforms are set through this method alone;
    /// setting them elsewhere would leave the remembered values stale.
    /// </summary>
    public void SetSurface(Vector3 emission, bool unlit)
    {
        if (emission != _lastEmission)
        {
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }
        // The shader tests unlit == 1, so the flag travels as an int.
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Int);
            _lastUnlit = u;
        }
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
