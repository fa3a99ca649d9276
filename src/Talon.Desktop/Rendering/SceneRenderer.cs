using System.Numerics;
using Raylib_cs;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using EngineMaterial = Talon.Engine.Rendering.Material;
using EngineMesh = Talon.Engine.Rendering.Mesh;
using EngineTexture = Talon.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Talon.Desktop.Rendering;

/// <summary>
/// Draws the active scene from its live camera in the Draw phase: the sky, then every active renderer that passes
/// the culling (frustum, draw distance, vegetation tier) with the one lit shader, then water, blob shadows and labels.
/// Meshes and textures are uploaded on first sight and kept. Small meshes that share a material are joined into a
/// few draws (<see cref="MeshBatcher"/>), and a tiered vegetation patch draws its quality's tiers at once. In photo
/// mode the picture goes through the <see cref="Photo"/> pass (filter, photo files) and the labels are left out.
/// </summary>
public sealed unsafe partial class SceneRenderer : IFrameSystem, IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly PhotoPass _photo = new();
    private readonly ScaledView _scaled = new();
    private readonly List<MeshRenderer> _transparent = new(16);
    private readonly List<MeshRenderer> _blobs = new(512);
    private readonly List<Pending> _batched = new(1024);
    private readonly List<EngineMaterial> _batchMaterials = new(16);
    private readonly List<MeshRenderer> _ahead = new(1024);
    private readonly MeshBatcher _batcher = new();
    private readonly RenderEnvironment _defaultEnvironment = new() { DrawSky = false, FogStart = 1e6f, FogEnd = 2e6f };
    private readonly Vector4[] _planes = new Vector4[6];
    private Shader _lit;
    private Shader _sky;
    private Shader _depth;
    private RlMaterial _depthMaterial;
    private RenderTexture2D _shadowMap;
    private int _shadowSize;
    private RlMaterial _material;
    private readonly EngineMaterial _blobMaterial = new("blob shadow", new Talon.Engine.Core.Color(0.05f, 0.07f, 0.05f, 0.4f)) { Kind = SurfaceKind.Unlit };
    private EngineMesh? _blobMesh;
    private bool _loaded;
    private Locations _at;

    /// <summary>When set, every mesh draw of a frame is added here (the benchmark replays them without the engine).</summary>
    internal List<RecordedDraw>? Recording { get; set; }

    /// <summary>The sky shader, for replaying a frame.</summary>
    internal Shader SkyShader => _sky;

    /// <summary>The shadow map and its material, for replaying a frame.</summary>
    internal (RenderTexture2D Target, RlMaterial Material) ShadowPass => (_shadowMap, _depthMaterial);

    /// <summary>The lit shader's material, for replaying recorded draws.</summary>
    internal RlMaterial LitMaterial => _material;

    /// <summary>Photo mode's filter and photo files (the host's <see cref="IPhotoCapture"/>).</summary>
    public IPhotoCapture Photo => _photo;

    /// <summary>
    /// The scale of the window the 3D view is drawn at (0.5 to 1; labels and the interface stay at full size). Photo
    /// mode draws at its own size whatever this is.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>True when the last frame drew a 3D view (a live camera was found).</summary>
    public bool DrewWorld { get; private set; }

    /// <summary>Compiles the shaders now (once the window is open), so the first frame with a camera does not.</summary>
    public void Prepare() => EnsureLoaded();

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers skipped by culling in the last frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Batches drawn again as they were the frame before, without being rebuilt, so far.</summary>
    public long BatchesReused => _batcher.Reused;

    /// <summary>Meshes and textures uploaded and kept, and the GPU meshes that batches are copied into.</summary>
    public (int Meshes, int Textures, int BatchMeshes) Uploaded => (_cache.MeshCount, _cache.TextureCount, _batcher.PoolSize);

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        UploadAhead(host);
        var camera = Camera.Live(host);
        DrawCalls = 0;
        Culled = 0;
        DrewWorld = camera != null;
        if (camera == null)
        {
            return;
        }

        EnsureLoaded();
        _batcher.BeginFrame();
        DrawPendingPortraits(RenderRegistry.Of(host));
        var view = Look(host, camera);
        if (camera.ClearColor is { } clear)
        {
            Raylib.ClearBackground(ToRl(clear));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (view.ShadowsOn)
        {
            RenderShadowMap(view.Registry, view.Quality, camera, view.SunDir, maxTier: view.Quality.MaxDetailTier);
        }

        // The screen's size for the interface; the picture's own size (larger in photo mode) for the sky.
        var scaled = !view.Photo && RenderScale < 0.999f;
        var (width, height) = (view.ScreenWidth, view.ScreenHeight);
        var background = ToRl(camera.ClearColor ?? host.Scenes.ActiveScene.ClearColor);
        if (view.Photo)
        {
            (width, height) = _photo.Begin(view.ScreenWidth, view.ScreenHeight, background);
        }
        else if (scaled)
        {
            (width, height) = _scaled.Begin(view.ScreenWidth, view.ScreenHeight, Math.Clamp(RenderScale, 0.25f, 1f), background);
        }

        SetFrameUniforms(in view);
        DrawOpaque(in view);
        if (view.Environment.DrawSky)
        {
            DrawSky(in view, width, height);
        }

        if (_blobs.Count > 0 && view.Environment.Ground != null && !view.ShadowsOn)
        {
            DrawBlobs(view.Environment);
        }

        DrawWater(view.Quality.MaxDetailTier);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (view.Photo)
        {
            _photo.End(view.ScreenWidth, view.ScreenHeight);
            return;
        }

        if (scaled)
        {
            _scaled.End(view.ScreenWidth, view.ScreenHeight);
        }

        DrawLabels(host, view.ViewProj, view.CameraPos, view.ScreenWidth, view.ScreenHeight);
    }

    // What one frame's picture is taken with: the camera's matrices, the scene's light and air, the quality's limits.
    private readonly record struct FrameView(
        RenderEnvironment Environment, RenderRegistry Registry, QualityLevel Quality, int ScreenWidth, int ScreenHeight,
        Matrix4x4 ViewProj, Matrix4x4 InvViewProj, float FarClip, Vector3 CameraPos, Vector3 SunDir, Vector3 SunColor,
        float SunShadowStrength, float Time, bool Photo, bool ShadowsOn);

    private FrameView Look(GameHost host, Camera camera)
    {
        var scene = camera.GameObject.Scene.IsKeptScene ? host.Scenes.ActiveScene : camera.GameObject.Scene;
        var registry = RenderRegistry.Of(host);
        var quality = QualitySettings.Of(host).Current;
        var sun = registry.Sun;
        var width = Raylib.GetScreenWidth();
        var height = Math.Max(1, Raylib.GetScreenHeight());
        var farClip = Math.Min(camera.FarClip, quality.DrawDistance + 200f);
        var projection = Camera.Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, farClip);
        var viewProj = camera.ViewMatrix * projection;
        Matrix4x4.Invert(viewProj, out var invViewProj);
        return new FrameView(
            scene.TryGetService<RenderEnvironment>() ?? _defaultEnvironment, registry, quality, width, height, viewProj, invViewProj, farClip,
            camera.Transform.Position,
            sun?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f)),
            sun == null ? new Vector3(1f) : ToVec3(sun.Color) * sun.Intensity,
            sun?.ShadowStrength ?? 0f,
            _photo.ShaderTime((float)Raylib.GetTime()),
            _photo.Active,
            quality.ShadowMapSize > 0 && sun != null);
    }

    private void SetFrameUniforms(in FrameView view)
    {
        var env = view.Environment;
        SetInt(_lit, _at.ShadowOn, view.ShadowsOn ? 1 : 0);
        SetFloat(_lit, _at.ShadowStrength, view.SunShadowStrength);
        _applied = default;
        _material.Maps[1].Texture = view.ShadowsOn ? _shadowMap.Texture : default;
        SetMatrix(_lit, _at.ViewProj, view.ViewProj);
        SetFloat(_lit, _at.Time, view.Time);
        SetVec3(_lit, _at.SunDir, view.SunDir);
        SetVec3(_lit, _at.SunColor, view.SunColor);
        SetVec3(_lit, _at.AmbientSky, ToVec3(env.AmbientSky));
        SetVec3(_lit, _at.AmbientGround, ToVec3(env.AmbientGround));
        SetVec3(_lit, _at.FogColor, ToVec3(env.FogColor));
        // The fog is whole before the far plane and the draw distance cut anything off: nothing ends in a visible edge.
        var fogEnd = Math.Min(env.FogEnd, Math.Min(view.Quality.DrawDistance, view.FarClip));
        SetVec2(_lit, _at.FogRange, new Vector2(Math.Min(env.FogStart, fogEnd * 0.5f), fogEnd));
        SetVec3(_lit, _at.CameraPos, view.CameraPos);
        SetVec3(_lit, _at.SkyTop, ToVec3(env.SkyTop));
        SetVec3(_lit, _at.SkyHorizon, ToVec3(env.SkyHorizon));
        SetVec3(_lit, _at.SkyGroundLit, ToVec3(env.SkyGround));
        SetInt(_lit, _at.DrawSky, env.DrawSky ? 1 : 0);
    }

    // Every renderer in view at the quality's detail: drawn now, gathered into a batch, or kept for the water pass and
    // the blob shadows.
    private void DrawOpaque(in FrameView view)
    {
        ExtractPlanes(view.ViewProj);
        _transparent.Clear();
        _blobs.Clear();
        _batched.Clear();
        var renderers = view.Registry.Renderers;
        var maxTier = view.Quality.MaxDetailTier;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.DetailTier > maxTier)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var mesh = r.MeshAt(Vector3.Distance(world.Translation, view.CameraPos));
            if (mesh == null)
            {
                Culled++;
                continue;
            }

            if (!Visible(mesh, world, view.CameraPos, view.Quality.DrawDistance * r.DistanceScale))
            {
                Culled++;
                continue;
            }

            if (r.BlobShadowRadius > 0 && view.Environment.Ground != null)
            {
                _blobs.Add(r);
            }

            if (r.Material?.Kind == SurfaceKind.Water)
            {
                _transparent.Add(r);
                continue;
            }

            if (BatchMaterial(r, mesh, world) is { } shared)
            {
                _batched.Add(new Pending(r, mesh, world, shared));
                continue;
            }

            Draw(r, mesh, world, maxTier);
        }

        DrawBatched(maxTier);
    }

    private void DrawSky(in FrameView view, int width, int height)
    {
        var env = view.Environment;
        SetMatrix(_sky, _at.SkyInvViewProj, view.InvViewProj);
        SetVec2(_sky, _at.SkyScreen, new Vector2(width, height));
        SetVec3(_sky, _at.SkyCamera, view.CameraPos);
        SetVec3(_sky, _at.SkySunDir, view.SunDir);
        SetVec3(_sky, _at.SkySunColor, view.SunColor);
        SetVec3(_sky, _at.SkyTop2, ToVec3(env.SkyTop));
        SetVec3(_sky, _at.SkyHorizon2, ToVec3(env.SkyHorizon));
        SetVec3(_sky, _at.SkyGround, ToVec3(env.SkyGround));
        SetFloat(_sky, _at.SkyTime, view.Time * env.CloudSpeed * 100f);
        SetFloat(_sky, _at.SkyCover, env.CloudCover);
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }

    // Water last, seen from both sides.
    private void DrawWater(int maxTier)
    {
        for (var i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            Rlgl.DisableBackfaceCulling();
            Draw(r, r.Mesh!, r.Transform.LocalToWorld, maxTier);
            Rlgl.EnableBackfaceCulling();
        }
    }

    // While a scene is built in the background (behind the loading screen), what each step of its build made is
    // uploaded in that frame: the new scene's first frame then has no meshes or textures left to upload.
    private void UploadAhead(GameHost host)
    {
        if (host.Scenes.BackgroundLoad is not { IsCancelled: false, IsDone: false } load)
        {
            return;
        }

        EnsureLoaded();
        var roots = load.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_ahead, includeInactive: true);
        }

        for (var i = 0; i < _ahead.Count; i++)
        {
            var r = _ahead[i];
            UploadAhead(r, r.Mesh);
            UploadAhead(r, r.FarMesh);
            UploadAhead(r, r.ShadowMesh);
            var materials = r.Materials;
            for (var m = 0; m < materials.Length; m++)
            {
                if (materials[m] is { } material)
                {
                    _cache.Texture(material.MainTexture ?? EngineTexture.White);
                    if (material.DetailTexture != null)
                    {
                        _cache.Texture(material.DetailTexture);
                    }
                }
            }
        }

        _ahead.Clear();
    }

    private void UploadAhead(MeshRenderer r, EngineMesh? mesh)
    {
        if (mesh == null)
        {
            return;
        }

        if (r.SubMeshesAreTiers)
        {
            _cache.Tiered(mesh);
        }
        else if (mesh.VertexCount <= MeshBatcher.MaxSourceVertices)
        {
            // Small meshes are drawn joined into batches: the copy the batcher takes is what they need.
            _cache.BatchSource(mesh);
        }
        else
        {
            _cache.Mesh(mesh);
        }
    }

    /// <summary>Frees everything uploaded (call before the window closes).</summary>
    public void Dispose()
    {
        _photo.Dispose();
        _scaled.Dispose();
        _cache.Dispose();
        _batcher.Dispose();
        if (_loaded)
        {
            Raylib.UnloadShader(_lit);
            Raylib.UnloadShader(_sky);
            Raylib.UnloadShader(_depth);
            if (_shadowSize > 0)
            {
                Raylib.UnloadRenderTexture(_shadowMap);
            }

            _loaded = false;
        }
    }

    private AppliedSurface _applied;

    private void Draw(MeshRenderer r, EngineMesh mesh, Matrix4x4 world, int maxTier)
    {
        var transform = Matrix4x4.Transpose(world);
        if (r.SubMeshesAreTiers)
        {
            if (r.Material is not { } tierMaterial)
            {
                return;
            }

            var tiered = _cache.Tiered(mesh);
            Apply(tierMaterial);
            for (var p = 0; p < tiered.Length; p++)
            {
                if (UpToTier(tiered[p], maxTier) is { } part)
                {
                    DrawOne(part, transform);
                }
            }

            return;
        }

        var pieces = _cache.Mesh(mesh);
        for (var p = 0; p < pieces.Length; p++)
        {
            ref readonly var piece = ref pieces[p];
            var m = r.MaterialFor(piece.SubMesh);
            if (m == null)
            {
                continue;
            }

            Apply(m);
            DrawOne(piece.Mesh, transform);
        }
    }

    private void DrawOne(Raylib_cs.Mesh mesh, Matrix4x4 transform)
    {
        Raylib.DrawMesh(mesh, _material, transform);
        Recording?.Add(Recorded(mesh, transform));
        DrawCalls++;
    }

    private void DrawShadowCaster(Raylib_cs.Mesh mesh, Matrix4x4 transform)
    {
        Raylib.DrawMesh(mesh, _depthMaterial, transform);
        Recording?.Add(new RecordedDraw(mesh, transform, default, default, default, default, Shadow: true));
        DrawCalls++;
    }

    // The first triangles of a tiered piece, those of tiers 0 to maxTier (raylib draws as many as the copy says).
    private static Raylib_cs.Mesh? UpToTier(in GpuCache.Piece piece, int maxTier)
    {
        var through = piece.TrianglesThrough!;
        var triangles = through[Math.Clamp(maxTier, 0, through.Length - 1)];
        if (triangles == 0)
        {
            return null;
        }

        var part = piece.Mesh;
        part.TriangleCount = triangles;
        return part;
    }

    // The one material a renderer draws all of its small mesh with, when that mesh can join a batch; else null.
    private static EngineMaterial? BatchMaterial(MeshRenderer r, EngineMesh mesh, in Matrix4x4 world)
    {
        if (r.SubMeshesAreTiers || mesh.VertexCount > MeshBatcher.MaxSourceVertices || world.GetDeterminant() <= 0f)
        {
            return null;
        }

        var m = r.MaterialFor(0);
        // Foliage sways by its height in its own mesh, water waves: both need their own placement in the shader.
        if (m == null || m.Kind is SurfaceKind.Foliage or SurfaceKind.Water)
        {
            return null;
        }

        for (var s = 1; s < mesh.SubMeshCount; s++)
        {
            if (!ReferenceEquals(r.MaterialFor(s), m))
            {
                return null;
            }
        }

        return m;
    }

    // Draws the frame's batchable renderers: one material at a time, each joined into as few draws as fit.
    private void DrawBatched(int maxTier)
    {
        _batchMaterials.Clear();
        for (var i = 0; i < _batched.Count; i++)
        {
            if (!_batchMaterials.Contains(_batched[i].Material))
            {
                _batchMaterials.Add(_batched[i].Material);
            }
        }

        for (var g = 0; g < _batchMaterials.Count; g++)
        {
            var material = _batchMaterials[g];
            var count = 0;
            var only = -1;
            for (var i = 0; i < _batched.Count; i++)
            {
                if (ReferenceEquals(_batched[i].Material, material))
                {
                    count++;
                    only = i;
                }
            }

            if (count == 1)
            {
                var single = _batched[only];
                Draw(single.Renderer, single.Mesh, single.World, maxTier);
                continue;
            }

            Apply(material);
            for (var i = 0; i < _batched.Count; i++)
            {
                var p = _batched[i];
                if (!ReferenceEquals(p.Material, material))
                {
                    continue;
                }

                var source = _cache.BatchSource(p.Mesh);
                if (!_batcher.TryAdd(source, p.World))
                {
                    DrawOne(_batcher.Flush(), Matrix4x4.Identity);
                    _batcher.TryAdd(source, p.World);
                }
            }

            if (!_batcher.IsEmpty)
            {
                DrawOne(_batcher.Flush(), Matrix4x4.Identity);
            }
        }
    }

    // The sun's view of a square around the camera, drawn into a packed-depth texture.
    private void RenderShadowMap(RenderRegistry registry, QualityLevel quality, Camera camera, Vector3 sunDir, int maxTier)
    {
        var size = quality.ShadowMapSize;
        if (_shadowSize != size)
        {
            if (_shadowSize > 0)
            {
                Raylib.UnloadRenderTexture(_shadowMap);
            }

            _shadowMap = Raylib.LoadRenderTexture(size, size);
            Raylib.SetTextureFilter(_shadowMap.Texture, TextureFilter.Point);
            _shadowSize = size;
        }

        var range = size >= 4096 ? 90f : size >= 2048 ? 60f : 45f;
        var cameraPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var center = camera.Transform.Position + new Vector3(forward.X, 0, forward.Z) * range * 0.6f;
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAtLeftHanded(center - sunDir * 400f, center, up);

        // Snap to whole texels so the shadows do not crawl as the camera moves.
        var texel = range * 2f / size;
        var origin = Vector3.Transform(center, lightView);
        lightView *= Matrix4x4.CreateTranslation(-(origin.X - MathF.Floor(origin.X / texel) * texel), -(origin.Y - MathF.Floor(origin.Y / texel) * texel), 0);
        var lightProj = new Matrix4x4(1f / range, 0, 0, 0, 0, 1f / range, 0, 0, 0, 0, 2f / 800f, 0, 0, 0, -1f, 1);
        var lightViewProj = lightView * lightProj;
        SetMatrix(_depth, _at.DepthLightViewProj, lightViewProj);
        SetMatrix(_lit, _at.LightViewProj, lightViewProj);
        SetFloat(_lit, _at.ShadowTexel, 1f / size);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_shadowMap);
        Raylib.ClearBackground(RlColor.White);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh == null || r.DetailTier > maxTier)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var mesh = r.Mesh;
            var c = Vector3.Transform(mesh.BoundsCenter, world) - center;
            var reach = range * 1.2f + mesh.BoundsRadius;
            if (c.X * c.X + c.Z * c.Z > reach * reach)
            {
                continue;
            }

            var caster = r.ShadowMesh ?? r.MeshAt(Vector3.Distance(world.Translation, cameraPos));
            if (caster == null)
            {
                continue;
            }

            if (!r.SubMeshesAreTiers && caster.VertexCount <= MeshBatcher.MaxSourceVertices && world.GetDeterminant() > 0f)
            {
                // Small casters all draw with the depth material: they join one batch.
                var source = _cache.BatchSource(caster);
                if (!_batcher.TryAdd(source, world))
                {
                    DrawShadowCaster(_batcher.Flush(), Matrix4x4.Identity);
                    _batcher.TryAdd(source, world);
                }

                continue;
            }

            var transform = Matrix4x4.Transpose(world);
            if (r.SubMeshesAreTiers)
            {
                var tiered = _cache.Tiered(caster);
                for (var p = 0; p < tiered.Length; p++)
                {
                    if (UpToTier(tiered[p], maxTier) is { } part)
                    {
                        DrawShadowCaster(part, transform);
                    }
                }

                continue;
            }

            var pieces = _cache.Mesh(caster);
            for (var p = 0; p < pieces.Length; p++)
            {
                DrawShadowCaster(pieces[p].Mesh, transform);
            }
        }

        if (!_batcher.IsEmpty)
        {
            DrawShadowCaster(_batcher.Flush(), Matrix4x4.Identity);
        }

        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void Apply(EngineMaterial m)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.Texture(m.MainTexture ?? EngineTexture.White);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        var surface = m.Kind switch
        {
            SurfaceKind.Foliage => 1,
            SurfaceKind.Water => 2,
            SurfaceKind.Unlit => 3,
            _ => 0,
        };
        var texOffset = m.GetTextureOffset(EngineMaterial.MainTexProperty);
        var hasDetail = m.DetailTexture != null ? 1 : 0;
        var detailOffset = m.DetailTexture != null ? m.GetTextureOffset(EngineMaterial.DetailAlbedoProperty) : _applied.DetailOffset;
        var emission = ToVec3(m.Emission);
        _material.Maps[2].Texture = _cache.Texture(m.DetailTexture ?? EngineTexture.White);

        // Most draws in a row share their surface settings (the valley's patches, the ground's chunks): a uniform is
        // only sent when it changes, as each one sent makes the driver check the program again before the next draw.
        SendSurface(new AppliedSurface(true, surface, texOffset, hasDetail, detailOffset, emission), ref _applied);
    }

    private RecordedDraw Recorded(Raylib_cs.Mesh mesh, Matrix4x4 transform) =>
        new(mesh, transform, _material.Maps[(int)MaterialMapIndex.Albedo].Texture, _material.Maps[(int)MaterialMapIndex.Albedo].Color, _material.Maps[2].Texture, _applied);

    /// <summary>Sends the lit shader the surface uniforms of <paramref name="next"/> that differ from <paramref name="last"/>
    /// (all of them when <paramref name="last"/> is not valid), and makes <paramref name="next"/> the last.</summary>
    internal void SendSurface(in AppliedSurface next, ref AppliedSurface last)
    {
        var (surface, texOffset, hasDetail, detailOffset, emission) = (next.Surface, next.TexOffset, next.HasDetail, next.DetailOffset, next.Emission);
        var first = !last.Valid;
        if (first || surface != last.Surface)
        {
            SetInt(_lit, _at.Surface, surface);
        }

        if (first || texOffset != last.TexOffset)
        {
            SetVec2(_lit, _at.TexOffset, texOffset);
        }

        if (first || hasDetail != last.HasDetail)
        {
            SetInt(_lit, _at.HasDetail, hasDetail);
        }

        if (hasDetail != 0 && (first || detailOffset != last.DetailOffset))
        {
            SetVec2(_lit, _at.DetailOffset, detailOffset);
        }

        if (first || emission != last.Emission)
        {
            SetVec3(_lit, _at.Emission, emission);
        }

        last = next;
    }

    /// <summary>The surface uniforms last sent to the lit shader in this frame's pass.</summary>
    internal readonly record struct AppliedSurface(bool Valid, int Surface, Vector2 TexOffset, int HasDetail, Vector2 DetailOffset, Vector3 Emission);

    private void DrawBlobs(RenderEnvironment env)
    {
        _blobMesh ??= BlobMesh();
        Rlgl.DisableDepthMask();
        Apply(_blobMaterial);
        var pieces = _cache.Mesh(_blobMesh);
        for (var i = 0; i < _blobs.Count; i++)
        {
            var r = _blobs[i];
            var p = r.Transform.Position;
            var ground = env.Ground!.Sample(p.X, p.Z, out var n);
            var height = p.Y - ground;
            if (height > 40f)
            {
                continue;
            }

            var size = r.BlobShadowRadius * (1f + height * 0.02f);
            var tilt = MeshBuilder.AlongY(n);
            var world = Matrix4x4.CreateScale(size, 1, size) * tilt * Matrix4x4.CreateTranslation(p.X, ground + 0.06f, p.Z);
            Raylib.DrawMesh(pieces[0].Mesh, _material, Matrix4x4.Transpose(world));
            Recording?.Add(Recorded(pieces[0].Mesh, Matrix4x4.Transpose(world)));
            DrawCalls++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static EngineMesh BlobMesh()
    {
        var b = new MeshBuilder();
        const int sides = 12;
        for (var i = 0; i < sides; i++)
        {
            var a0 = 2 * MathF.PI * i / sides;
            var a1 = 2 * MathF.PI * (i + 1) / sides;
            b.AddTriangle(Vector3.Zero, new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)), new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)));
        }

        return b.Build("blob shadow");
    }

    private bool Visible(EngineMesh mesh, Matrix4x4 world, Vector3 cameraPos, float maxDistance)
    {
        var center = Vector3.Transform(mesh.BoundsCenter, world);
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var radius = mesh.BoundsRadius * scale;
        if (Vector3.Distance(center, cameraPos) - radius > maxDistance)
        {
            return false;
        }

        for (var i = 0; i < 6; i++)
        {
            var plane = _planes[i];
            if (plane.X * center.X + plane.Y * center.Y + plane.Z * center.Z + plane.W < -radius)
            {
                return false;
            }
        }

        return true;
    }

    // Planes of the view frustum from the columns of the row-vector view-projection, normalised.
    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            _planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _at = new Locations
        {
            ViewProj = Raylib.GetShaderLocation(_lit, "viewProj"),
            Time = Raylib.GetShaderLocation(_lit, "time"),
            Surface = Raylib.GetShaderLocation(_lit, "surface"),
            TexOffset = Raylib.GetShaderLocation(_lit, "texOffset"),
            Emission = Raylib.GetShaderLocation(_lit, "emission"),
            SunDir = Raylib.GetShaderLocation(_lit, "sunDir"),
            SunColor = Raylib.GetShaderLocation(_lit, "sunColor"),
            AmbientSky = Raylib.GetShaderLocation(_lit, "ambientSky"),
            AmbientGround = Raylib.GetShaderLocation(_lit, "ambientGround"),
            FogColor = Raylib.GetShaderLocation(_lit, "fogColor"),
            FogRange = Raylib.GetShaderLocation(_lit, "fogRange"),
            CameraPos = Raylib.GetShaderLocation(_lit, "cameraPos"),
            SkyTop = Raylib.GetShaderLocation(_lit, "skyTop"),
            SkyHorizon = Raylib.GetShaderLocation(_lit, "skyHorizon"),
            SkyGroundLit = Raylib.GetShaderLocation(_lit, "skyGround"),
            DrawSky = Raylib.GetShaderLocation(_lit, "drawSky"),
            SkyInvViewProj = Raylib.GetShaderLocation(_sky, "invViewProj"),
            SkyScreen = Raylib.GetShaderLocation(_sky, "screenSize"),
            SkyCamera = Raylib.GetShaderLocation(_sky, "cameraPos"),
            SkySunDir = Raylib.GetShaderLocation(_sky, "sunDir"),
            SkySunColor = Raylib.GetShaderLocation(_sky, "sunColor"),
            SkyTop2 = Raylib.GetShaderLocation(_sky, "skyTop"),
            SkyHorizon2 = Raylib.GetShaderLocation(_sky, "skyHorizon"),
            SkyGround = Raylib.GetShaderLocation(_sky, "skyGround"),
            SkyTime = Raylib.GetShaderLocation(_sky, "time"),
            SkyCover = Raylib.GetShaderLocation(_sky, "cloudCover"),
            ShadowOn = Raylib.GetShaderLocation(_lit, "shadowOn"),
            HasDetail = Raylib.GetShaderLocation(_lit, "hasDetail"),
            DetailOffset = Raylib.GetShaderLocation(_lit, "detailOffset"),
            ShadowTexel = Raylib.GetShaderLocation(_lit, "shadowTexel"),
            ShadowStrength = Raylib.GetShaderLocation(_lit, "shadowStrength"),
            LightViewProj = Raylib.GetShaderLocation(_lit, "lightViewProj"),
            DepthLightViewProj = Raylib.GetShaderLocation(_depth, "lightViewProj"),
        };
        _loaded = true;
    }

    private static void SetMatrix(Shader s, int loc, Matrix4x4 m) => Raylib.SetShaderValueMatrix(s, loc, Matrix4x4.Transpose(m));

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetVec2(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    private static void SetInt(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);

    private static Vector3 ToVec3(Talon.Engine.Core.Color c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(Talon.Engine.Core.Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    /// <summary>A renderer waiting to join a batch of its material.</summary>
    private readonly record struct Pending(MeshRenderer Renderer, EngineMesh Mesh, Matrix4x4 World, EngineMaterial Material);

    /// <summary>One draw as the renderer issued it, with the material state it was drawn with.</summary>
    internal readonly record struct RecordedDraw(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Texture2D Texture, RlColor Color, Texture2D Detail, AppliedSurface Surface, bool Shadow = false);

    private struct Locations
    {
        public int ViewProj, Time, Surface, TexOffset, Emission, SunDir, SunColor, AmbientSky, AmbientGround, FogColor, FogRange, CameraPos, SkyTop, SkyHorizon;
        public int SkyInvViewProj, SkyScreen, SkyCamera, SkySunDir, SkySunColor, SkyTop2, SkyHorizon2, SkyGround, SkyTime, SkyCover;
        public int SkyGroundLit, DrawSky;
        public int HasDetail, DetailOffset, ShadowOn, ShadowTexel, ShadowStrength, LightViewProj, DepthLightViewProj;
    }
}
