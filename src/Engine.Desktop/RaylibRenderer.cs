using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Raylib_cs;
using EngineCamera = Quillmoor.Engine.Rendering.Camera;
using EngineColor = Quillmoor.Engine.Color;
using EngineMaterial = Quillmoor.Engine.Rendering.Material;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// Draws a frame from the engine's components: the sun's shadow map, the background, lit meshes (opaque ones
/// instanced, then see-through ones far to near), blob shadows while real-time shadows are off, particles, world-space
/// text, and the canvases (world canvases, then screen canvases).
/// Must run inside raylib's BeginDrawing/EndDrawing.
/// </summary>
public sealed unsafe class RaylibRenderer : IEngineModule
{
    // How far ahead of the camera the shadow map centres: about where the top-down game camera meets the floor.
    private const float ShadowFocusDistance = 18f;

    private readonly GpuCache _gpu = new();
    private readonly UiRenderer _ui;
    private readonly List<ColliderOutline> _outlines = new(256);
    private InstancedMeshes? _instanced;
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private int _transparentCount;
    private int _meshDraws;
    private MeshRenderer?[] _transparent = new MeshRenderer?[64];
    private float[] _transparentKeys = new float[64];
    private LitShader? _shader;
    private readonly DebugOverlay _overlay = new();
    private Raylib_cs.Material _material;
    private bool _loaded;
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;

    /// <summary>Creates the renderer; GPU resources load at the first frame.</summary>
    public RaylibRenderer() => _ui = new UiRenderer(_gpu);

    /// <summary>Meshes drawn in the last frame (each instance of an instanced call counts).</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>UI graphics drawn in the last frame.</summary>
    public int UiItemsDrawn { get; private set; }

    /// <summary>Shows the frame rate and draw calls in the top-left corner (F3 on the desktop).</summary>
    public bool ShowStats { get; set; }

    /// <summary>Draw calls of the last frame: single mesh draws, instanced batches and UI batches.</summary>
    public DrawCallCounts DrawCalls { get; private set; }

    /// <inheritdoc />
    public void Render()
    {
        var shader = EnsureLoaded();
        _meshDraws = 0;
        var instanced = _instanced!;
        instanced.Calls = instanced.DepthCalls = 0;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var camera = EngineCamera.Main;
        // The sun's depth pass renders into a target of its own, so it runs before the scene's target is bound.
        ShadowMap? shadows = null;
        if (camera is not null)
        {
            SetLight(shader, out var sun);
            QueueMeshes(camera);
            if (ShadowsWanted && EnsureShadowMap() is { } map)
            {
                var t = camera.Transform;
                map.Render(instanced, sun, t.Position + t.Forward * ShadowFocusDistance);
                shadows = map;
            }
        }
        // A lowered render scale draws the scene into a smaller image stretched over the window; UI stays sharp.
        int rw = Math.Clamp((int)MathF.Round(w * Display.RenderScale, MidpointRounding.ToEven), 1, Math.Max(1, w));
        int rh = Math.Clamp((int)MathF.Round(h * Display.RenderScale, MidpointRounding.ToEven), 1, Math.Max(1, h));
        bool scaled = rw < w || rh < h;
        SceneTargetSize = scaled ? (rw, rh) : (0, 0);
        if (scaled)
        {
            EnsureSceneTarget(rw, rh);
            Raylib.BeginTextureMode(_sceneTarget);
        }
        DrawBackground(camera, scaled ? rw : w, scaled ? rh : h);
        if (camera is not null)
        {
            var cam3 = ToRaylib(camera);
            Raylib.BeginMode3D(cam3);
            DrawMeshes(shader, shadows);
            if (shadows is null)
                DrawShadows();
            DrawParticles(cam3);
            DrawColliderOutlines();
            Raylib.EndMode3D();
        }
        if (scaled)
        {
            Raylib.EndTextureMode();
            // Render textures are stored bottom-up: a negative source height flips the image upright.
            var texture = _sceneTarget.Texture;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, w, h),
                Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        if (camera is not null)
            DrawWorldTexts(camera, h);
        var ui = UiSystem.Current;
        _ui.Batches = 0;
        if (ui is not null)
        {
            ui.Collect();
            _ui.Draw(ui.Items, h);
            UiItemsDrawn = ui.Items.Count;
        }
        DrawCalls = new DrawCallCounts(_meshDraws, instanced.Calls, _ui.Batches, instanced.DepthCalls);
        if (ShowStats)
            _overlay.Draw(DrawCalls, MeshesDrawn, _ui.Batches);
    }

    /// <summary>The size of the image the scene was drawn into in the last frame at a lowered render scale; (0, 0) at full scale.</summary>
    public (int Width, int Height) SceneTargetSize { get; private set; }

    /// <inheritdoc />
    public void Shutdown()
    {
        if (!_loaded || !Raylib.IsWindowReady())
            return;
        if (_hasSceneTarget)
        {
            Raylib.UnloadRenderTexture(_sceneTarget);
            _hasSceneTarget = false;
        }
        _gpu.Unload();
        _shader?.Unload();
        _instanced?.Unload();
        _instanced = null;
        _shadowMap?.Unload();
        _shadowMap = null;
        _shadowMapFailed = false;
        _loaded = false;
    }

    // One target, remade only when the wanted size changes (a new quality level or a resized window).
    private void EnsureSceneTarget(int width, int height)
    {
        if (_hasSceneTarget && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height)
            return;
        if (_hasSceneTarget)
            Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _hasSceneTarget = true;
    }

    private LitShader EnsureLoaded()
    {
        if (_loaded && _shader is { } loaded)
            return loaded;
        _gpu.Load();
        var shader = new LitShader();
        _shader = shader;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        _instanced = new InstancedMeshes();
        _loaded = true;
        return shader;
    }

    /// <summary>Wire outlines of every collider while the physics world's debug flag is on (F3 on the desktop).</summary>
    private void DrawColliderOutlines()
    {
        if (!EngineHost.HasCurrent || !EngineHost.Current.PhysicsWorld.ShowDebugOutlines)
            return;
        _outlines.Clear();
        EngineHost.Current.PhysicsWorld.CollectOutlines(_outlines);
        foreach (var o in _outlines)
        {
            var color = o.IsTrigger ? new Raylib_cs.Color(255, 210, 40, 255)
                : o.Collider is CharacterController ? new Raylib_cs.Color(60, 220, 255, 255)
                : new Raylib_cs.Color(80, 255, 120, 255);
            switch (o.Kind)
            {
                case ColliderShapeKind.Sphere:
                    Raylib.DrawSphereWires(o.Center, o.Radius, 8, 12, color);
                    break;
                case ColliderShapeKind.Capsule:
                    var axis = Vector3.Transform(Vector3.UnitY, o.Rotation) * MathF.Max(o.Height * 0.5f - o.Radius, 0f);
                    Raylib.DrawCapsuleWires(o.Center - axis, o.Center + axis, o.Radius, 12, 4, color);
                    break;
                default:
                    var q = o.Rotation;
                    float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
                    float s = MathF.Sqrt(MathF.Max(1f - q.W * q.W, 0f));
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(o.Center.X, o.Center.Y, o.Center.Z);
                    if (s > 1e-5f)
                        Rlgl.Rotatef(angle * (180f / MathF.PI), q.X / s, q.Y / s, q.Z / s);
                    Raylib.DrawCubeWires(Vector3.Zero, o.BoxSize.X, o.BoxSize.Y, o.BoxSize.Z, color);
                    Rlgl.PopMatrix();
                    break;
            }
        }
    }

    private static Camera3D ToRaylib(EngineCamera camera)
    {
        var t = camera.Transform;
        var pos = t.Position;
        return new Camera3D(pos, pos + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
    }

    private static void DrawBackground(EngineCamera? camera, int w, int h)
    {
        if (camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            return;
        }
        if (camera.ClearMode == CameraClearMode.SkyGradient)
        {
            Raylib.ClearBackground(camera.HorizonColor.ToRaylib());
            Raylib.DrawRectangleGradientV(0, 0, w, h, camera.SkyColor.ToRaylib(), camera.HorizonColor.ToRaylib());
            Rlgl.DrawRenderBatchActive();
        }
        else
            Raylib.ClearBackground(camera.BackgroundColor.ToRaylib());
    }

    private void SetLight(LitShader shader, out Vector3 direction)
    {
        var light = Light.Main;
        direction = light is not null ? light.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var lc = light is not null ? light.Color * light.Intensity : EngineColor.White;
        var amb = light?.AmbientColor ?? new EngineColor(0.35f, 0.37f, 0.42f);
        var color = new Vector3(lc.R, lc.G, lc.B);
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        shader.SetLight(direction, color, ambient);
        _instanced!.SetLight(direction, color, ambient);
    }

    // Opaque meshes queue as instances (grouped by mesh, texture and lighting mode when drawn); see-through ones are
    // kept aside to be drawn one by one, far to near, after them.
    private void QueueMeshes(EngineCamera camera)
    {
        var instanced = _instanced!;
        var renderers = DrawLists.MeshRenderers;
        var eye = camera.Transform.Position;
        int transparent = 0;
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh)
                continue;
            var material = r.Material;
            drawn++;
            if (material.Color.A < 0.999f)
            {
                if (transparent == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparent * 2);
                    Array.Resize(ref _transparentKeys, transparent * 2);
                }
                _transparent[transparent] = r;
                _transparentKeys[transparent++] = -Vector3.DistanceSquared(eye, r.Transform.Position);
                continue;
            }
            var e = material.Emission;
            uint texture = material.Texture is { } tex ? _gpu.Texture(tex).Id : _gpu.White.Id;
            instanced.Add(_gpu.Mesh(mesh), texture, material.Unlit, r.Transform.LocalToWorldMatrix, material.Color, new Vector3(e.R, e.G, e.B));
        }
        _transparentCount = transparent;
        MeshesDrawn = drawn;
    }

    private void DrawMeshes(LitShader shader, ShadowMap? shadows)
    {
        _instanced!.Flush(shadows);
        int transparent = _transparentCount;
        Array.Sort(_transparentKeys, _transparent, 0, transparent);
        // Drawn far to near without writing depth: a see-through surface (and the clear corners of its texture)
        // must not hide another one drawn after it, such as two overlapping decals on the ground.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent; i++)
        {
            // Filled with renderers that have a mesh; cleared again so the array holds no stale references.
            if (_transparent[i] is { Mesh: { } mesh } r)
                Draw(shader, mesh, r.Material, r.Transform.LocalToWorldMatrix);
            _transparent[i] = null;
        }
        Rlgl.EnableDepthMask();
        _transparentCount = 0;
    }

    /// <summary>Real-time sun shadows, drawn while the scene renders at full scale; a lowered render scale (the
    /// frame rate's live tuning) drops them for the blob shadows.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    private bool ShadowsWanted => ShadowsEnabled && Display.RenderScale >= 0.999f;

    private ShadowMap? EnsureShadowMap()
    {
        if (_shadowMap is null && !_shadowMapFailed)
        {
            var map = new ShadowMap();
            if (map.IsValid)
                _shadowMap = map;
            else
            {
                map.Unload();
                _shadowMapFailed = true;
                if (EngineHost.HasCurrent)
                    EngineHost.Current.Log.Warning("The shadow map's depth target is not supported here; drawing without real-time shadows.");
            }
        }
        return _shadowMap;
    }

    private void Draw(LitShader shader, Quillmoor.Engine.Rendering.Mesh mesh, EngineMaterial material, Matrix4x4 world)
    {
        var e = material.Emission;
        shader.SetSurface(new Vector3(e.R, e.G, e.B), material.Unlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = material.Color.ToRaylib();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.Texture is { } tex ? _gpu.Texture(tex) : _gpu.White;
        Raylib.DrawMesh(_gpu.Mesh(mesh), _material, Matrix4x4.Transpose(world));
        _meshDraws++;
    }

    // Blob shadows are see-through discs of one mesh and texture: one instanced call, with depth writes off.
    private void DrawShadows()
    {
        var shadows = DrawLists.BlobShadows;
        if (shadows.Count == 0)
            return;
        var plane = _gpu.Mesh(PrimitiveMeshes.Get(PrimitiveType.Plane));
        uint soft = _gpu.Texture(SpriteLibrary.Get("soft")!).Id;
        var instanced = _instanced!;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var p = s.Transform.Position;
            float d = s.Radius * 2f;
            instanced.Add(plane, soft, unlit: true, Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(p.X, s.GroundHeight + 0.02f, p.Z),
                EngineColor.Black.WithAlpha(s.Opacity), Vector3.Zero);
        }
        Rlgl.DisableDepthMask();
        instanced.Flush();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(Camera3D cam3)
    {
        var effects = DrawLists.ParticleEffects;
        if (effects.Count == 0)
            return;
        var tex = _gpu.Texture(SpriteLibrary.Get("soft")!);
        Rlgl.DisableDepthMask();
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            for (int i = 0; i < fx.ParticleCount; i++)
            {
                var p = fx.GetParticle(i);
                Raylib.DrawBillboard(cam3, tex, p.Position, p.Size, p.Color.ToRaylib());
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawWorldTexts(EngineCamera camera, int h)
    {
        var texts = DrawLists.WorldTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Text))
                continue;
            float size = t.ScreenFontSize(camera);
            if (size < 3f)
                continue;
            var face = Fonts.For(t.Bold);
            var font = _gpu.Font(face);
            var p = camera.WorldToScreenPoint(t.Transform.Position);
            float width = face.Measure(t.Text, size);
            var at = new Vector2(MathF.Round(p.X - width / 2f), MathF.Round(h - p.Y - size / 2f));
            if (t.OutlineColor.A > 0f)
            {
                // The face's grown glyphs drawn once under the text; the outline fades with the text.
                float o = MathF.Max(1f, size * t.OutlineWidth);
                var outline = _gpu.OutlineFont(face, (int)MathF.Round(o / size * GpuCache.AtlasFontSize));
                var oc = (t.OutlineColor with { A = t.OutlineColor.A * t.Color.A }).ToRaylib();
                Raylib.DrawTextEx(outline, t.Text, at, size, 0f, oc);
            }
            Raylib.DrawTextEx(font, t.Text, at, size, 0f, t.Color.ToRaylib());
        }
    }
}
