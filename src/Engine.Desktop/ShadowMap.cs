using System.Numerics;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// The sun's depth image for real-time shadows: an orthographic view along the light, centred where the main camera
/// looks, drawn from the same instances as the lit pass. The lit shader compares each fragment's depth from the light
/// with it (four taps). rlgl's near and far planes and cull face are global state: set for the pass, then restored.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>Texture unit the lit shaders sample the depth image from, clear of every material map.</summary>
    public const int TextureUnit = 10;

    private const int Resolution = 2048;
    private const float Extent = 44f;
    private const float LightDistance = 40f;
    private const double Near = 1.0, Far = 80.0;
    private const double DefaultNear = 0.01, DefaultFar = 1000.0;

    private RenderTexture2D _target;

    public ShadowMap()
    {
        _target.Id = Rlgl.LoadFramebuffer();
        _target.Texture.Width = Resolution;
        _target.Texture.Height = Resolution;
        _target.Depth.Id = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        _target.Depth.Width = Resolution;
        _target.Depth.Height = Resolution;
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(_target.Id);
    }

    /// <summary>False when the driver refused the depth target; the scene is then drawn without shadows.</summary>
    public bool IsValid { get; }

    /// <summary>The light's view-projection of the last pass (raylib's matrix layout).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>One texel of the depth image in texture coordinates.</summary>
    public static float TexelSize => 1f / Resolution;

    public uint DepthTexture => _target.Depth.Id;

    /// <summary>
    /// Renders the queued instances' depth as seen from the sun. <paramref name="focus"/> is the world point the
    /// image centres on; it is snapped to whole texels so the shadows' edges do not crawl as the camera glides.
    /// </summary>
    public void Render(InstancedMeshes instances, Vector3 lightDirection, Vector3 focus)
    {
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var lightUp = Vector3.Cross(right, dir);
        float texel = Extent / Resolution;
        focus -= right * (Vector3.Dot(focus, right) % texel) + lightUp * (Vector3.Dot(focus, lightUp) % texel);
        var camera = new Camera3D(focus - dir * LightDistance, focus, lightUp, Extent, CameraProjection.Orthographic);

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(Near, Far);
        Raylib.BeginMode3D(camera);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Back faces only: the depth kept is the far side of each solid, so lit faces need almost no bias.
        Rlgl.SetCullFace(0);
        instances.DrawDepth(LightViewProjection);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(DefaultNear, DefaultFar);
        Raylib.EndTextureMode();
    }

    public void Unload() => Rlgl.UnloadFramebuffer(_target.Id);
}
