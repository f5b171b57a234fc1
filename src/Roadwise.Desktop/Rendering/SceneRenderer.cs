using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Diagnostics;
using Roadwise.Engine.Rendering;
using EngineCamera = Roadwise.Engine.Rendering.Camera;
using EngineColor = Roadwise.Engine.Color;
using EngineMaterial = Roadwise.Engine.Rendering.Material;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// Draws a world's scene from its main camera: the sun's shadow map, the moving things lit per
/// pixel, the merged static scenery lit per vertex (both culled to the view, nearest first), the sky
/// gradient behind them, the glows of lit lamps, and, when the camera has an effective
/// depth-of-field effect, the blur by depth as a post pass. The scene goes straight into the window
/// unless a post pass or a lower resolution needs an off-screen target. How much is drawn follows
/// the world's graphics quality.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshes _meshes;
    private readonly TextureCache _textures;
    private readonly StaticBatcher _batcher = new();
    private readonly LitProgram _lit;
    private readonly LitProgram _sceneryVertexLamps;
    private readonly LitProgram _sceneryPixelLamps;
    private LitProgram _scenery;
    private readonly Shader _dof;
    private readonly LayeredBlur _layered;
    private readonly Shader _sky;
    private readonly DiagnosticLog _log;
    private readonly ContentFolder _content;
    private DepthTarget? _target;
    private ShadowMap? _shadows;
    private readonly bool _shadowsWanted;
    private QualityProfile _profile;
    private bool _profileApplied;
    private (int, int) _failedTargetSize = (-1, -1);

    private readonly int _dofDepth, _dofTexel, _dofNear, _dofFar, _dofFocal, _dofRange, _dofMax, _dofTaps;

    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _lightColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _lightScore = new float[Shaders.MaxPointLights];
    private static readonly EngineMaterial s_defaultMaterial = new("(default)");
    // Nearest first; the ground after everything else, its highest layer first (a road before the
    // lawn under it), so what lies beneath fails the depth test before it is shaded.
    private static readonly Comparison<(float Distance, StaticBatcher.Batch Batch, Mesh Mesh)> s_nearestFirst = (a, b) =>
    {
        bool flatA = a.Batch.Mesh.Flat, flatB = b.Batch.Mesh.Flat;
        if (flatA != flatB) return flatA ? 1 : -1;
        if (flatA)
        {
            int layer = b.Batch.Mesh.Max.Y.CompareTo(a.Batch.Mesh.Max.Y);
            if (layer != 0) return layer;
        }
        return a.Distance.CompareTo(b.Distance);
    };
    private readonly List<(float Distance, StaticBatcher.Batch Batch, Mesh Mesh)> _visible = new();
    private readonly HaloPicker _halos = new();
    private readonly ShadingCounter _shading = new();
    private readonly bool _software;
    private readonly List<StaticBatcher.Entry> _ownDraw = new();
    private MovingBatch[] _moving = new MovingBatch[8];
    private Roadwise.Engine.Rendering.Texture?[] _movingTextures = new Roadwise.Engine.Rendering.Texture?[8];
    private int _movingCount;
    private int _shadowCasterVersion = -1;
    private (Vector3 Min, Vector3 Max)[] _movingPieces = new (Vector3, Vector3)[64];
    private int _movingPieceCount;
    private float _movingGroundY;

    public SceneRenderer(ContentFolder content, DiagnosticLog log, RenderStats stats)
    {
        Stats = stats;
        _log = log;
        _meshes = new GpuMeshes(log);
        _textures = new TextureCache(content, log);
        _content = content;
        _lit = new LitProgram(Shaders.Load(content, Shaders.LitVertex, Shaders.LitFragment, log));
        _sceneryVertexLamps = new LitProgram(Shaders.Load(content, Shaders.SceneryVertex, Shaders.SceneryFragment, log));
        _sceneryPixelLamps = new LitProgram(Shaders.Load(content, Shaders.SceneryVertex, Shaders.SceneryFragment, log, define: "PIXEL_LAMPS"));
        _scenery = _sceneryVertexLamps;
        _dof = Shaders.Load(content, Shaders.PostVertex, Shaders.DepthOfFieldFragment, log);
        _sky = Shaders.Load(content, Shaders.SkyVertex, Shaders.SkyFragment, log);
        _layered = new LayeredBlur(content, log);
        if (!_lit.Valid) log.Write("The lit shader did not compile; moving things are drawn with raylib's default shader.");
        if (!_sceneryVertexLamps.Valid || !_sceneryPixelLamps.Valid) log.Write("The scenery shader did not compile; scenery is drawn with raylib's default shader.");
        if (!Raylib.IsShaderValid(_dof)) log.Write("The depth-of-field shader did not compile; the effect is off.");
        if (!Raylib.IsShaderValid(_sky)) log.Write("The sky shader did not compile; the sky is one colour.");
        _software = Gl.IsSoftwareRenderer();
        // Which corners the built-in meshes share is worked out now, not when one first moves into view.
        foreach (var name in ProceduralMeshes.Names)
        {
            if (ProceduralMeshes.Get(name) is { } data) GpuMeshes.SharedCorners.Of(data);
            if (ProceduralMeshes.GetCoarse(name) is { } coarse) GpuMeshes.SharedCorners.Of(coarse);
        }
        _shadowsWanted = _lit.Valid && _sceneryVertexLamps.Valid && _sceneryPixelLamps.Valid && ShadowMap.WantedByEnvironment();
        _dofDepth = Loc(_dof, "depthTexture");
        _dofTexel = Loc(_dof, "texelSize");
        _dofNear = Loc(_dof, "nearPlane");
        _dofFar = Loc(_dof, "farPlane");
        _dofFocal = Loc(_dof, "focalDistance");
        _dofRange = Loc(_dof, "focalRange");
        _dofMax = Loc(_dof, "maxBlur");
        _dofTaps = Loc(_dof, "taps");
    }

    public RenderStats Stats { get; }
    // For measurements: a quality level for this run only, not stored.
    private static readonly GraphicsQuality? s_qualityOverride =
        GraphicsSettings.TryParse(Roadwise.Engine.EnvironmentVariables.Read(Roadwise.Engine.EnvironmentVariables.Quality), out var q) ? q : null;

    private static QualityProfile ProfileOf(World world) => QualityProfile.For(s_qualityOverride ?? world.Graphics.Quality);

    private const float MaxLampLightDistance = 45f;

    // Scenery triangles handed over to the GPU at a time (see Draw).
    private const int FlushAfterTriangles = 3000;

    /// <summary>Merged scenery farther than this is sent in its fewest faces.</summary>
    internal const float FarFormFrom = 45f;

    // Fog of that many times its distance covers everything: 1 - exp(-9) is the fog colour to the
    // last bit of a colour channel.
    private const float FogCoverage = 3f;

    /// <summary>Tallest scenery that can stand at the edge of the fog: the sky keeps the fog's colour up to its top.</summary>
    private const float FogBandHeight = 30f;

    // How far anything can be seen: the far plane, or nearer where the fog covers everything.
    private static float VisibleDistance(EngineCamera cam) =>
        cam.FogDistance > 0 ? MathF.Min(cam.Far, cam.FogDistance * FogCoverage) : cam.Far;

    /// <summary>The GPU texture of an engine texture (white for none), shared with the HUD.</summary>
    public Texture2D GetTexture(Roadwise.Engine.Rendering.Texture? texture) => _textures.Get(texture);

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>
    /// Makes everything the scene draws ready now: textures generated or read, meshes uploaded,
    /// static scenery merged. Called after a scene load, so the first frame of a level is an
    /// ordinary frame.
    /// </summary>
    public void Prepare(World world)
    {
        var registry = world.Rendering;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            _meshes.TryGet(r.Mesh, out _, out _);
            var m = r.Material;
            if (m == null) continue;
            _textures.Get(m.GetTexture(EngineMaterial.DiffuseMap));
            _textures.Get(m.GetTexture(EngineMaterial.DetailMap));
        }
        _batcher.MakeRoom(registry.KnownRenderers);
        _batcher.Update(registry, settleNow: true);
        _halos.MakeRoom(registry.KnownHalos);
        ApplyProfile(ProfileOf(world));
    }

    /// <summary>Draws the scene into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0) return; // minimised
        var registry = world.Rendering;
        Stats.DrawCalls = 0;
        Stats.VisibleRenderers = 0;
        Stats.Vertices = 0;
        Stats.SceneryTriangles = 0;
        Stats.LiveRenderers = registry.Renderers.Count;
        Stats.BeginPasses();
        if (Stats.CountShading) _shading.Collect(Stats);
        _batcher.Update(registry);
        Stats.StaticBatches = _batcher.Batches.Count;
        Stats.BatchedRenderers = _batcher.BatchedCount;
        Stats.BatchRebuilds = _batcher.Rebuilds;

        var cam = EngineCamera.Main(world);
        if (cam == null)
        {
            Raylib.ClearBackground(new Color(20, 22, 28, 255));
            Stats.EndFrame();
            return;
        }
        ApplyProfile(ProfileOf(world));

        var dof = cam.GameObject.GetComponent<DepthOfField>();
        bool gather = _profile.BlurTaps > 0 && Raylib.IsShaderValid(_dof);
        bool layered = !gather && _profile.LayeredBlur && _layered.Valid && dof != null && dof.IsEffective;
        bool wantDof = dof != null && dof.IsEffective && gather;
        float scale = _profile.ResolutionScale;
        int sw = scale < 1f ? Math.Max(1, (int)(width * scale)) : width;
        int sh = scale < 1f ? Math.Max(1, (int)(height * scale)) : height;
        // Without a post pass or a lower resolution, the scene goes straight to the window: a copy
        // of a whole screen is a pass of its own on a software renderer.
        bool offscreen = (wantDof || sw != width) && EnsureTarget(sw, sh);
        if (!offscreen)
        {
            sw = width;
            sh = height;
        }
        bool useDof = offscreen && wantDof;
        var camPos = cam.Transform.Position;
        SetFrameUniforms(world.Rendering, cam, camPos, out var sunDir);
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(sw / (float)Math.Max(sh, 1));
        var viewProj = view * proj;
        var frustum = Frustum.From(viewProj);
        float blurPixels = layered ? dof!.MaxBlur * height / 720f : 0f;
        float nearLimit = layered ? LayeredBlur.NearLimit(dof!.FocalDistance, dof.FocalRange, blurPixels) : 0f;
        float nearTop = -1f;
        bool shadowMoved = PlaceShadows(camPos, cam.Transform.Forward, sunDir, out var lightFrustum);
        float visibleUpTo = VisibleDistance(cam);
        GatherMoving(frustum, lightFrustum, camPos, visibleUpTo, sunDir);
        if (layered)
        {
            // How high on screen (-1..1) anything nearer than the near side of the blur reaches.
            var forward = cam.Transform.Forward;
            foreach (var e in _ownDraw)
            {
                _meshes.TryGet(e.Renderer.Mesh, out _, out var data);
                Bounds.Transform(data.BoundsMin, data.BoundsMax, e.Renderer.Transform.LocalToWorld, out var bmin, out var bmax);
                ReachOnScreen(bmin, bmax, camPos, forward, viewProj, nearLimit, ref nearTop);
            }
            for (int i = 0; i < _movingPieceCount; i++)
                ReachOnScreen(_movingPieces[i].Min, _movingPieces[i].Max, camPos, forward, viewProj, nearLimit, ref nearTop);
        }
        DrawShadowMap(camPos, shadowMoved, lightFrustum, width, height);
        _visible.Clear();
        foreach (var batch in _batcher.Batches)
        {
            if (!batch.Mesh.Select(frustum, camPos, out var mesh, out float tileDistance, FarFormFrom, visibleUpTo)) continue;
            // A look is placed by its nearest member in view: a tile holds a house's walls and its
            // roof alike, but the walls come nearer, and the roofs behind them fail the depth test.
            float nearest = float.MaxValue;
            bool flat = batch.Mesh.Flat;
            foreach (var e in batch.Members)
            {
                if (!frustum.Intersects(e.Min, e.Max)) continue;
                Stats.VisibleRenderers++;
                nearest = MathF.Min(nearest, Vector3.DistanceSquared(Vector3.Clamp(camPos, e.Min, e.Max), camPos));
                if (!layered || nearTop >= 1f) continue;
                // A flat surface below the camera (a road, a lawn) spreads under it: only its part
                // nearer than the blur's start counts, which is lower on screen than its line there.
                if (flat && e.Max.Y < camPos.Y)
                {
                    if (NearestDepth(e.Min, e.Max, camPos, cam.Transform.Forward) < nearLimit)
                        nearTop = MathF.Max(nearTop, LayeredBlur.SurfaceTop(cam, width / (float)height, nearLimit, e.Max.Y));
                }
                else ReachOnScreen(e.Min, e.Max, camPos, cam.Transform.Forward, viewProj, nearLimit, ref nearTop);
            }
            _visible.Add((MathF.Max(tileDistance, nearest == float.MaxValue ? 0f : nearest), batch, mesh));
        }
        _visible.Sort(s_nearestFirst);
        // A software renderer that finds the shadow map still being drawn when a lit draw needs it
        // stalls draw by draw; waiting once here, after the work above, is cheaper.
        if (_software && _shadows != null) Gl.Finish();
        Stats.EndPass(RenderPass.Shadows);

        if (offscreen) Raylib.BeginTextureMode(_target!.Target);
        var horizon = ToColor(cam.Background);
        Raylib.ClearBackground(horizon);
        if (layered && !offscreen && _layered.UsesStencil) Gl.ClearStencil();
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        var cam3 = new Camera3D(camPos, camPos + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam3);
        if (Stats.CountShading)
        {
            Rlgl.DrawRenderBatchActive();
            _shading.Begin();
        }

        // Moving things (the car, near the camera) first, then the scenery nearest first, so
        // that hidden surfaces fail the depth test before they are shaded.
        foreach (var e in _ownDraw)
        {
            var r = e.Renderer;
            _meshes.TryGet(r.Mesh, out var mesh, out _);
            _lit.Bind(r.Material ?? s_defaultMaterial, _textures, bakedColor: false);
            Raylib.DrawMesh(mesh, _lit.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
            Stats.DrawCalls++;
            Stats.Vertices += mesh.VertexCount;
        }
        for (int i = 0; i < _movingCount; i++)
        {
            var batch = _moving[i];
            if (batch.IsEmpty || !frustum.Intersects(batch.Min, batch.Max)) continue;
            _scenery.Bind(batch.Material, _textures, bakedColor: true, bakedSurface: true);
            Raylib.DrawMesh(batch.Mesh, _scenery.Material, Matrix4x4.Identity);
            Stats.DrawCalls++;
            Stats.Vertices += batch.Mesh.VertexCount;
        }
        Stats.EndPass(RenderPass.Moving);
        // Handing each part of the frame over as it is done lets the software renderer's threads
        // draw the near things while this one prepares the scenery behind them.
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
        int sentSinceFlush = 0;
        foreach (var (_, batch, mesh) in _visible)
        {
            if ((sentSinceFlush += batch.Mesh.SentTriangles) > FlushAfterTriangles)
            {
                Gl.Flush();
                sentSinceFlush = 0;
            }
            var material = batch.Material ?? s_defaultMaterial;
            var program = batch.SurfaceBaked ? _scenery : _lit;
            program.Bind(material, _textures, bakedColor: true, bakedSurface: batch.SurfaceBaked);
            Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Identity);
            Stats.DrawCalls++;
            Stats.Vertices += mesh.VertexCount;
            Stats.SceneryTriangles += batch.Mesh.SentTriangles;
        }
        if (Stats.CountShading)
        {
            Rlgl.DrawRenderBatchActive();
            _shading.End(sw * sh);
        }
        Stats.EndPass(RenderPass.Scenery);

        DrawSky(cam, sw, sh, horizon);
        Stats.EndPass(RenderPass.Sky);
        DrawHalos(registry, cam3, camPos, frustum);
        Raylib.EndMode3D();
        Stats.EndPass(RenderPass.Halos);

        if (offscreen)
        {
            Raylib.EndTextureMode();
            if (useDof) DrawDepthOfField(cam, dof!, sw, sh, width, height);
            // A copy, not a draw: the software renderer moves the pixels without shading them.
            else Gl.BlitColor(_target!.Target.Id, sw, sh, 0, width, height, linear: sw != width);
            Stats.EndPass(RenderPass.Post);
        }
        else if (layered)
        {
            Stats.DrawCalls += _layered.Draw(cam, width, height, dof!.FocalDistance, dof.FocalRange, blurPixels, GroundY(), nearTop);
            Stats.EndPass(RenderPass.Post);
        }
        Stats.EndFrame();
    }

    // Sorts this frame's moving things: paint with a second layer is drawn on its own by the
    // per-pixel shader; everything else is written into one mesh per texture.
    private const float CoarseMovingDistance = 25f;

    // How far below its lowest point a moving thing's shadow is looked for: kerbs and slopes.
    private const float ShadowDrop = 2f;

    private void GatherMoving(in Frustum frustum, in Frustum lightFrustum, Vector3 camPos, float visibleUpTo, Vector3 sunDir)
    {
        // Along the ground, how far a shadow falls from what casts it, per metre of height.
        float reach = sunDir.Y < -0.05f ? 1f / -sunDir.Y : 20f;
        var along = new Vector3(sunDir.X * reach, -1f, sunDir.Z * reach);
        _ownDraw.Clear();
        _movingPieceCount = 0;
        _movingGroundY = float.MaxValue;
        for (int i = 0; i < _movingCount; i++) _moving[i].Begin();
        foreach (var e in _batcher.Dynamic)
        {
            var r = e.Renderer;
            _meshes.TryGet(r.Mesh, out _, out var data);
            var m = r.Transform.LocalToWorld;
            Bounds.Transform(data.BoundsMin, data.BoundsMax, m, out var bmin, out var bmax);
            if (frustum.Intersects(bmin, bmax) && Vector3.DistanceSquared(Vector3.Clamp(camPos, bmin, bmax), camPos) <= visibleUpTo * visibleUpTo)
            {
                Stats.VisibleRenderers++;
                if (_movingPieceCount == _movingPieces.Length) Array.Resize(ref _movingPieces, _movingPieceCount * 2);
                _movingPieces[_movingPieceCount++] = (bmin, bmax);
            }
            // Out of view, it only counts for its shadow: in the shadowed square, and landing
            // where the camera sees it (behind the houses, a car's shadow does not).
            else if (!lightFrustum.Intersects(bmin, bmax) || !ShadowInView(frustum, bmin, bmax, along)) continue;
            _movingGroundY = MathF.Min(_movingGroundY, bmin.Y);
            var material = r.Material ?? s_defaultMaterial;
            if (material.HasColor(EngineMaterial.DetailColor))
            {
                _ownDraw.Add(e);
                continue;
            }
            // Far away, round parts (wheels) are written in their coarser form.
            if (Vector3.DistanceSquared(Vector3.Clamp(camPos, bmin, bmax), camPos) > CoarseMovingDistance * CoarseMovingDistance)
                data = ProceduralMeshes.GetCoarse(data.Name) ?? data;
            var texture = material.GetTexture(EngineMaterial.DiffuseMap);
            MovingBatch? batch = null;
            for (int i = 0; i < _movingCount && batch == null; i++)
                if (ReferenceEquals(_movingTextures[i], texture) && _moving[i].HasRoomFor(data)) batch = _moving[i];
            if (batch == null)
            {
                if (_movingCount == _moving.Length)
                {
                    Array.Resize(ref _moving, _movingCount * 2);
                    Array.Resize(ref _movingTextures, _movingCount * 2);
                }
                batch = _moving[_movingCount] ??= new MovingBatch();
                _movingTextures[_movingCount++] = texture;
                batch.Begin();
            }
            batch.Add(data, m, material, bmin, bmax);
        }
        for (int i = 0; i < _movingCount; i++) _moving[i].Upload();
    }

    // Whether the shadow of a box can reach into the view: the box swept along the sunlight down
    // to a little below its bottom.
    private static bool ShadowInView(in Frustum frustum, Vector3 min, Vector3 max, Vector3 along)
    {
        var offset = along * (max.Y - min.Y + ShadowDrop);
        return frustum.Intersects(Vector3.Min(min, min + offset), Vector3.Max(max, max + offset));
    }

    // The lowest height of the still scenery and of the moving things.
    private float GroundY()
    {
        float groundY = _movingGroundY;
        foreach (var batch in _batcher.Batches)
            if (batch.HasMesh) groundY = MathF.Min(groundY, batch.Mesh.Min.Y);
        return groundY == float.MaxValue ? 0f : groundY;
    }

    // The least depth along the view of any point of a box.
    private static float NearestDepth(Vector3 min, Vector3 max, Vector3 camPos, Vector3 forward)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        return Vector3.Dot(centre - camPos, forward) - (MathF.Abs(forward.X) * half.X + MathF.Abs(forward.Y) * half.Y + MathF.Abs(forward.Z) * half.Z);
    }

    // Raises top to the highest screen point of a box that comes nearer than nearLimit along the view.
    private static void ReachOnScreen(Vector3 min, Vector3 max, Vector3 camPos, Vector3 forward, in Matrix4x4 viewProj, float nearLimit, ref float top)
    {
        if (top >= 1f || NearestDepth(min, max, camPos, forward) >= nearLimit) return;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProj);
            if (clip.W <= 1e-3f)
            {
                top = 1f;
                return;
            }
            top = MathF.Max(top, clip.Y / clip.W);
        }
    }

    private void ApplyProfile(QualityProfile profile)
    {
        if (_profileApplied && profile == _profile) return;
        bool shadowChanged = !_profileApplied || profile.ShadowMapSize != _profile.ShadowMapSize || profile.ShadowCoverage != _profile.ShadowCoverage;
        _profile = profile;
        _profileApplied = true;
        _scenery = profile.PixelLamps ? _sceneryPixelLamps : _sceneryVertexLamps;
        _textures.SetFiltering(profile.Trilinear);
        if (!shadowChanged || !_shadowsWanted) return;
        _shadows?.Dispose();
        _shadows = ShadowMap.Create(_content, _log, profile.ShadowMapSize, profile.ShadowCoverage);
        _shadowCasterVersion = -1;
        if (_shadows == null) _log.Write("Shadows are off: this display cannot draw the sun's shadow map.");
    }

    // A gradient from the top colour down to the horizon, where the clear colour (the horizon's)
    // takes over. Drawn at the far plane after the scenery, so covered pixels are never shaded.
    // Scenery beyond the fog's reach is not drawn, so the sky keeps the fog's colour as high as
    // such scenery could reach, and nothing pops in or out against the gradient.
    private void DrawSky(EngineCamera cam, int width, int height, Color horizon)
    {
        if (!Raylib.IsShaderValid(_sky)) return;
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        var size = new Vector2(width, height);
        float horizonY, bandY;
        if (flat.LengthSquared() > 1e-6f)
        {
            horizonY = height * 0.5f;
            flat = Vector3.Normalize(flat);
            var camPos = cam.Transform.Position;
            var p = cam.WorldToScreenPoint(camPos + flat * 1000f, size);
            if (p.Z > 0 && float.IsFinite(p.Y)) horizonY = p.Y;
            bandY = horizonY;
            float reach = VisibleDistance(cam);
            if (reach < cam.Far)
            {
                var edge = camPos + flat * reach;
                edge.Y = MathF.Max(FogBandHeight, camPos.Y);
                var q = cam.WorldToScreenPoint(edge, size);
                if (q.Z > 0 && float.IsFinite(q.Y)) bandY = MathF.Min(horizonY, q.Y);
            }
        }
        else horizonY = bandY = fwd.Y < 0 ? 0 : height;
        float hy = Math.Clamp(horizonY, 0, height);
        float by = Math.Clamp(bandY, 0, hy);
        if (by <= 0) return;
        float yb = 1f - 2f * by / height; // screen space, -1 at the bottom
        var top = ToColor(cam.SkyTop);
        Raylib.BeginShaderMode(_sky);
        Rlgl.DisableBackfaceCulling();
        // Between the horizon and the band's top the clear colour is already the horizon's.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1, yb, 0);
        Rlgl.Vertex3f(1, yb, 0);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
        Stats.DrawCalls++;
    }

    // Places the sun's view for this frame; true when the still scenery's depth must be drawn
    // again. Without shadows the light's frustum takes nothing in.
    private bool PlaceShadows(Vector3 camPos, Vector3 camForward, Vector3 sunDir, out Frustum lightFrustum)
    {
        lightFrustum = Frustum.Empty;
        if (_shadows == null) return false;
        if (_batcher.CasterVersion != _shadowCasterVersion)
        {
            _shadowCasterVersion = _batcher.CasterVersion;
            _shadows.Invalidate();
        }
        bool moved = _shadows.Place(camPos, camForward, sunDir);
        lightFrustum = Frustum.From(_shadows.LightViewProjection, openGlDepth: true);
        return moved;
    }

    private void DrawShadowMap(Vector3 camPos, bool moved, in Frustum lightFrustum, int width, int height)
    {
        _lit.SetShadows(_shadows);
        _scenery.SetShadows(_shadows);
        if (_shadows == null) return;
        // The still scenery's depth is drawn again only when the square moved or the scenery changed.
        if (moved)
        {
            _shadows.BeginStatic();
            foreach (var cell in _batcher.Casters)
            {
                if (!cell.Mesh.Select(lightFrustum, camPos, out var mesh, out _, FarFormFrom)) continue;
                Raylib.DrawMesh(mesh, _shadows.Material, Matrix4x4.Identity);
                Stats.DrawCalls++;
            }
            _shadows.End(width, height);
        }
        _shadows.BeginFrame();
        foreach (var e in _ownDraw)
        {
            _meshes.TryGet(e.Renderer.Mesh, out var mesh, out var data);
            var world = e.Renderer.Transform.LocalToWorld;
            Bounds.Transform(data.BoundsMin, data.BoundsMax, world, out var bmin, out var bmax);
            _shadows.Cast(bmin, bmax);
            Raylib.DrawMesh(mesh, _shadows.Material, Matrix4x4.Transpose(world));
            Stats.DrawCalls++;
        }
        for (int i = 0; i < _movingCount; i++)
        {
            var batch = _moving[i];
            if (batch.IsEmpty || !lightFrustum.Intersects(batch.Min, batch.Max)) continue;
            _shadows.Cast(batch.Min, batch.Max);
            Raylib.DrawMesh(batch.Mesh, _shadows.Material, Matrix4x4.Identity);
            Stats.DrawCalls++;
        }
        _shadows.End(width, height);
        _lit.SetShadows(_shadows);
        _scenery.SetShadows(_shadows);
    }

    private void SetFrameUniforms(RenderRegistry registry, EngineCamera cam, Vector3 camPos, out Vector3 sunDir)
    {
        sunDir = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.35f));
        var sunColor = new Vector3(1.0f, 0.95f, 0.86f);
        int count = 0;
        var lights = registry.Lights;
        bool sunFound = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional)
            {
                if (sunFound) continue;
                sunFound = true;
                sunDir = l.Transform.Forward;
                sunColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            }
            else
            {
                var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                AddPointLight(ref count, l.Transform.Position, l.Range, c, camPos);
            }
        }
        var halos = registry.Halos;
        for (int i = 0; i < halos.Count; i++)
        {
            var h = halos[i];
            if (h.LightRange <= 0) continue;
            // A lamp far from the camera lights nothing that can be seen closely enough to matter.
            if (Vector3.DistanceSquared(h.Transform.Position, camPos) > MaxLampLightDistance * MaxLampLightDistance) continue;
            AddPointLight(ref count, h.Transform.Position, h.LightRange, new Vector3(h.Color.R, h.Color.G, h.Color.B) * 0.9f, camPos);
        }
        var frame = new FrameLighting
        {
            ViewPos = camPos,
            SunDir = sunDir,
            SunColor = sunColor,
            SkyAmbient = new Vector3(0.44f, 0.5f, 0.6f),
            GroundAmbient = new Vector3(0.3f, 0.28f, 0.26f),
            FogColor = new Vector3(cam.Background.R, cam.Background.G, cam.Background.B),
            FogDensity = cam.FogDistance > 0 ? 1f / cam.FogDistance : 0f,
            LightCount = count,
        };
        _lit.SetFrame(frame, _lightPos, _lightColor);
        _scenery.SetFrame(frame, _lightPos, _lightColor);
    }

    // Keeps the lights nearest to the camera.
    private void AddPointLight(ref int count, Vector3 pos, float range, Vector3 color, Vector3 camPos)
    {
        float score = Vector3.DistanceSquared(pos, camPos);
        int slot;
        if (count < Shaders.MaxPointLights) slot = count++;
        else
        {
            slot = 0;
            for (int i = 1; i < count; i++)
                if (_lightScore[i] > _lightScore[slot]) slot = i;
            if (_lightScore[slot] <= score) return;
        }
        _lightScore[slot] = score;
        _lightPos[slot] = new Vector4(pos, range);
        _lightColor[slot] = color;
    }

    private void DrawHalos(RenderRegistry registry, Camera3D cam3, Vector3 camPos, in Frustum frustum)
    {
        var halos = registry.Halos;
        if (halos.Count == 0) return;
        int count = _halos.Pick(halos, camPos, frustum, _profile.MaxHalos);
        if (count == 0) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            var h = _halos[i];
            var pos = h.Transform.Position;
            // Pull the glow towards the camera so the lamp's own housing does not cut it.
            var toCam = camPos - pos;
            float d = toCam.Length();
            if (d > 1e-3f) pos += toCam / d * MathF.Min(h.Size * 0.8f, d * 0.5f);
            var c = h.Color;
            Raylib.DrawBillboard(cam3, _textures.Glow, pos, h.Size * 6f, ToColor(new EngineColor(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f)));
            Raylib.DrawBillboard(cam3, _textures.Glow, pos, h.Size * 2.2f, ToColor(new EngineColor(
                MathF.Min(1f, c.R + 0.35f), MathF.Min(1f, c.G + 0.35f), MathF.Min(1f, c.B + 0.35f))));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        Stats.DrawCalls++;
    }

    // A target that could not be made at one size is tried again only at another size.
    private bool EnsureTarget(int width, int height)
    {
        if (_target != null && _target.Width == width && _target.Height == height) return true;
        if (_failedTargetSize == (width, height)) return false;
        _target?.Dispose();
        _target = DepthTarget.Create(width, height);
        _failedTargetSize = _target == null ? (width, height) : (-1, -1);
        return _target != null;
    }

    private void DrawDepthOfField(EngineCamera cam, DepthOfField dof, int sw, int sh, int width, int height)
    {
        Raylib.BeginShaderMode(_dof);
        Raylib.SetShaderValueTexture(_dof, _dofDepth, _target!.Target.Depth);
        Raylib.SetShaderValue(_dof, _dofTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_dof, _dofNear, cam.Near, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofFar, cam.Far, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofFocal, dof.FocalDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofRange, dof.FocalRange, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofMax, dof.MaxBlur * sh / 720f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofTaps, _profile.BlurTaps, ShaderUniformDataType.Int);
        var tex = _target.Target.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Stats.DrawCalls++;
    }

    public static Color ToColor(EngineColor c) => GpuMeshes.ToBytes(c);

    public void Dispose()
    {
        _batcher.Dispose();
        for (int i = 0; i < _movingCount; i++) _moving[i].Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _target?.Dispose();
        _layered.Dispose();
        _shading.Dispose();
        _shadows?.Dispose();
        _lit.Dispose();
        _sceneryVertexLamps.Dispose();
        _sceneryPixelLamps.Dispose();
        if (Raylib.IsShaderValid(_dof)) Raylib.UnloadShader(_dof);
        if (Raylib.IsShaderValid(_sky)) Raylib.UnloadShader(_sky);
    }
}
