using System.Numerics;
using Raylib_cs;
using EngineColor = Quillmoor.Engine.Color;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// Draws many copies of a mesh in one instanced call. Each instance carries its world matrix, colour and emission in
/// one shared instance buffer whose attributes (locations 10–15, clear of raylib's fixed ones) are wired once into
/// every mesh's vertex array; the shader computes normals from the instance matrix. Instances queue with
/// <see cref="Add"/> and go out with <see cref="Flush"/>, a call per run of the same mesh, texture and lighting mode.
/// </summary>
internal sealed unsafe class InstancedMeshes
{
    private const int FloatsPerInstance = 24;
    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int MaxPerCall = 1024;
    private const int GlFloat = 0x1406;

    /// <summary>
    /// The instanced vertex stage. Its <c>mvp</c> is the camera's view-projection (no model matrix: each instance
    /// carries its own), which is also what raylib's DrawMeshInstanced sets under that name.
    /// </summary>
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceEmission;
        uniform mat4 mvp;
        out vec3 fragNormal; out vec2 fragTexCoord; out vec4 fragColor; out vec3 fragEmission; out vec4 fragWorld;
        void main() {
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = instanceColor;
            fragEmission = instanceEmission.rgb;
            fragWorld = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = mvp * fragWorld;
        }
        """;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 viewProjection;
        void main() { gl_Position = viewProjection * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly Shader _shader;
    private readonly Shader _depthShader;
    private readonly int _viewProjection, _texture0, _unlit, _depthViewProjection;
    private readonly int _shadowsOn, _lightViewProjection, _shadowMap, _shadowTexel;
    private readonly int _lightDir, _lightColor, _ambient;
    private readonly HashSet<uint> _wired = new();
    private readonly uint _buffer;
    private readonly float[] _staging = new float[MaxPerCall * FloatsPerInstance];
    private float[] _data = new float[256 * FloatsPerInstance];
    private Key[] _keys = new Key[256];
    private int[] _order = new int[256];
    private int _count;
    private bool _sorted;

    public InstancedMeshes()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, LitShader.InstancedFragment);
        _viewProjection = Raylib.GetShaderLocation(_shader, "mvp");
        _texture0 = Raylib.GetShaderLocation(_shader, "texture0");
        _unlit = Raylib.GetShaderLocation(_shader, "unlit");
        _shadowsOn = Raylib.GetShaderLocation(_shader, "shadowsOn");
        _lightViewProjection = Raylib.GetShaderLocation(_shader, "lightViewProjection");
        _shadowMap = Raylib.GetShaderLocation(_shader, "shadowMap");
        _shadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
        _depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _depthViewProjection = Raylib.GetShaderLocation(_depthShader, "viewProjection");
        _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _buffer = Rlgl.LoadVertexBuffer(null, MaxPerCall * Stride, true);
    }

    /// <summary>Instanced calls issued since the counter was last reset.</summary>
    public int Calls { get; set; }

    /// <summary>Instanced calls of the shadow pass since the counter was last reset.</summary>
    public int DepthCalls { get; set; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(_shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Queues one instance; <paramref name="mesh"/> and <paramref name="texture"/> must stay loaded until the flush.</summary>
    public void Add(Raylib_cs.Mesh mesh, uint texture, bool unlit, in Matrix4x4 world, EngineColor color, Vector3 emission)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _order, _count * 2);
            Array.Resize(ref _data, _count * 2 * FloatsPerInstance);
        }
        _keys[_count] = new Key(mesh, texture, unlit);
        fixed (float* d = &_data[_count * FloatsPerInstance])
        {
            // System.Numerics rows are GL's columns: a mat4 attribute read from this memory is the column-vector form.
            *(Matrix4x4*)d = world;
            d[16] = color.R;
            d[17] = color.G;
            d[18] = color.B;
            d[19] = color.A;
            d[20] = emission.X;
            d[21] = emission.Y;
            d[22] = emission.Z;
            d[23] = 0f;
        }
        _order[_count] = _count;
        _count++;
        _sorted = false;
    }

    /// <summary>
    /// Draws the queued instances' depth only, with <paramref name="viewProjection"/> (the shadow pass), and keeps
    /// the queue for the lit pass. Unlit instances (glows, decals) cast no shadow.
    /// </summary>
    public void DrawDepth(Matrix4x4 viewProjection)
    {
        if (_count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Sort();
        Rlgl.EnableShader(_depthShader.Id);
        Rlgl.SetUniformMatrix(_depthViewProjection, viewProjection);
        DrawRuns(depthOnly: true);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Draws what was queued (inside BeginMode3D, with the camera's matrices current), lit and shadowed by
    /// <paramref name="shadows"/> when given, and empties the queue.
    /// </summary>
    public void Flush(ShadowMap? shadows = null)
    {
        if (_count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Sort();
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, viewProjection);
        int unit = 0, shadowUnit = ShadowMap.TextureUnit, on = shadows is not null ? 1 : 0;
        Rlgl.SetUniform(_texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_shadowsOn, &on, (int)ShaderUniformDataType.Int, 1);
        if (shadows is not null)
        {
            float texel = ShadowMap.TexelSize;
            Rlgl.SetUniformMatrix(_lightViewProjection, shadows.LightViewProjection);
            Rlgl.SetUniform(_shadowMap, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(_shadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
            Rlgl.ActiveTextureSlot(ShadowMap.TextureUnit);
            Rlgl.EnableTexture(shadows.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        DrawRuns(depthOnly: false);
        if (shadows is not null)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.TextureUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableShader();
        _count = 0;
        _sorted = false;
    }

    private void Sort()
    {
        if (_sorted)
            return;
        Array.Sort(_keys, _order, 0, _count);
        _sorted = true;
    }

    private void DrawRuns(bool depthOnly)
    {
        var staging = _staging;
        int start = 0;
        while (start < _count)
        {
            var key = _keys[start];
            int end = start + 1;
            while (end < _count && end - start < MaxPerCall && _keys[end].Equals(key))
                end++;
            if (!(depthOnly && key.Unlit))
            {
                int n = end - start;
                for (int i = 0; i < n; i++)
                    Array.Copy(_data, _order[start + i] * FloatsPerInstance, staging, i * FloatsPerInstance, FloatsPerInstance);
                Draw(key, staging, n, depthOnly);
            }
            start = end;
        }
    }

    private void Draw(Key key, float[] instances, int n, bool depthOnly)
    {
        var mesh = key.Mesh;
        Wire(mesh.VaoId);
        if (!depthOnly)
        {
            int unlit = key.Unlit ? 1 : 0;
            Rlgl.SetUniform(_unlit, &unlit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(key.Texture);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (float* p = instances)
            Rlgl.UpdateVertexBuffer(_buffer, p, n * Stride, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
        Rlgl.DisableVertexArray();
        if (depthOnly)
            DepthCalls++;
        else
        {
            Rlgl.DisableTexture();
            Calls++;
        }
    }

    // A mesh's vertex array learns where the instance attributes live once; the buffer is the same for every mesh.
    private void Wire(uint vao)
    {
        if (!_wired.Add(vao))
            return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(_buffer);
        for (uint c = 0; c < 4; c++)
            Attribute(10 + c, (int)c * 16);
        Attribute(14, 64);
        Attribute(15, 80);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Unload()
    {
        Rlgl.UnloadVertexBuffer(_buffer);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_depthShader);
        _wired.Clear();
    }

    private readonly struct Key(Raylib_cs.Mesh mesh, uint texture, bool unlit) : IComparable<Key>, IEquatable<Key>
    {
        public Raylib_cs.Mesh Mesh { get; } = mesh;

        public uint Texture { get; } = texture;

        public bool Unlit { get; } = unlit;

        private long Order => ((long)Mesh.VaoId << 33) | ((long)Texture << 1) | (Unlit ? 1L : 0L);

        public int CompareTo(Key other) => Order.CompareTo(other.Order);

        public bool Equals(Key other) => Order == other.Order;

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => Order.GetHashCode();
    }
}
