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
/// Draws a world's scene from its main camera: a sky gradient, the lit meshes (merged static
/// scenery and one draw per moving object, both culled to the view), the glows of lit lamps, and,
/// when the camera has an effective depth-of-field effect, the blur by depth as a post pass.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshes _meshes;
    private readonly TextureCache _textures;
    private readonly StaticBatcher _batcher = new();
    private readonly Shader _lit;
    private readonly Shader _dof;
    private Raylib_cs.Material _material;
    private DepthTarget? _target;
    private readonly ShadowMap? _shadows;
    private readonly int _locLightVP, _locShadowsOn, _locShadowTexel;
    private (int, int) _failedTargetSize = (-1, -1);

    private readonly int _locDiffuse, _locDetail, _locDetailStrength, _locEmission, _locGloss, _locUvScale, _locWorldMapping;
    private readonly int _locViewPos, _locSunDir, _locSunColor, _locSky, _locGround, _locLightCount, _locLightPos, _locLightColor;
    private readonly int _locFogColor, _locFogDensity;
    private readonly int _dofDepth, _dofTexel, _dofNear, _dofFar, _dofFocal, _dofRange, _dofMax;

    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _lightColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _lightScore = new float[Shaders.MaxPointLights];
    private EngineMaterial? _boundMaterial;
    private int _boundVersion = -1;
    private bool _boundBaked;
    private static readonly EngineMaterial s_defaultMaterial = new("(default)");
    private static readonly Comparison<(float Distance, StaticBatcher.Batch Batch)> s_nearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly List<(float Distance, StaticBatcher.Batch Batch)> _visible = new();

    public SceneRenderer(ContentFolder content, DiagnosticLog log, RenderStats stats)
    {
        Stats = stats;
        _meshes = new GpuMeshes(log);
        _textures = new TextureCache(content, log);
        _lit = Shaders.Load(content, Shaders.LitVertex, Shaders.LitFragment, log);
        _dof = Shaders.Load(content, Shaders.PostVertex, Shaders.DepthOfFieldFragment, log);
        if (!Raylib.IsShaderValid(_lit)) log.Write("The lit shader did not compile; scenery is drawn with raylib's default shader.");
        if (!Raylib.IsShaderValid(_dof)) log.Write("The depth-of-field shader did not compile; the effect is off.");
        _material = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(_lit)) _material.Shader = _lit;

        _locDiffuse = Loc(_lit, "diffuseColor");
        _locDetail = Loc(_lit, "detailColor");
        _locDetailStrength = Loc(_lit, "detailStrength");
        _locEmission = Loc(_lit, "emission");
        _locGloss = Loc(_lit, "glossiness");
        _locUvScale = Loc(_lit, "uvScale");
        _locWorldMapping = Loc(_lit, "worldMapping");
        _locViewPos = Loc(_lit, "viewPos");
        _locSunDir = Loc(_lit, "sunDir");
        _locSunColor = Loc(_lit, "sunColor");
        _locSky = Loc(_lit, "skyAmbient");
        _locGround = Loc(_lit, "groundAmbient");
        _locLightCount = Loc(_lit, "lightCount");
        _locLightPos = Loc(_lit, "lightPosRange");
        _locLightColor = Loc(_lit, "lightColor");
        _locFogColor = Loc(_lit, "fogColor");
        _locLightVP = Loc(_lit, "lightVP");
        _locShadowsOn = Loc(_lit, "shadowsOn");
        _locShadowTexel = Loc(_lit, "shadowTexel");
        if (Raylib.IsShaderValid(_lit) && ShadowMap.WantedByEnvironment())
        {
            _shadows = ShadowMap.Create(content, log);
            if (_shadows == null) log.Write("Shadows are off: this display cannot draw the sun's shadow map.");
        }
        _locFogDensity = Loc(_lit, "fogDensity");
        _dofDepth = Loc(_dof, "depthTexture");
        _dofTexel = Loc(_dof, "texelSize");
        _dofNear = Loc(_dof, "nearPlane");
        _dofFar = Loc(_dof, "farPlane");
        _dofFocal = Loc(_dof, "focalDistance");
        _dofRange = Loc(_dof, "focalRange");
        _dofMax = Loc(_dof, "maxBlur");
    }

    public RenderStats Stats { get; }

    private const float MaxLampLightDistance = 45f;

    /// <summary>The GPU texture of an engine texture (white for none), shared with the HUD.</summary>
    public Texture2D GetTexture(Roadwise.Engine.Rendering.Texture? texture) => _textures.Get(texture);

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>Draws the scene into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0) return; // minimised
        var registry = world.Rendering;
        Stats.DrawCalls = 0;
        Stats.VisibleRenderers = 0;
        Stats.LiveRenderers = registry.Renderers.Count;
        _batcher.Update(registry);
        Stats.StaticBatches = _batcher.Batches.Count;
        Stats.BatchedRenderers = _batcher.BatchedCount;

        var cam = EngineCamera.Main(world);
        if (cam == null)
        {
            Raylib.ClearBackground(new Color(20, 22, 28, 255));
            Stats.EndFrame();
            return;
        }

        var dof = cam.GameObject.GetComponent<DepthOfField>();
        // The scene goes to an off-screen target even without the blur: under software GL drawing
        // there and copying once is faster than drawing into the window itself.
        bool offscreen = EnsureTarget(width, height);
        bool useDof = offscreen && dof != null && dof.IsEffective && Raylib.IsShaderValid(_dof);
        var camPos = cam.Transform.Position;
        SetFrameUniforms(registry, cam, camPos, out var sunDir);
        DrawShadowMap(camPos, cam.Transform.Forward, sunDir, width, height);

        if (offscreen) Raylib.BeginTextureMode(_target!.Target);

        DrawSky(cam, width, height);
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(width / (float)Math.Max(height, 1));
        var frustum = Frustum.From(view * proj);
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        var cam3 = new Camera3D(camPos, camPos + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam3);

        _boundMaterial = null;
        // Moving things (the car, near the camera) first, then the scenery nearest first, so
        // that hidden surfaces fail the depth test before they are shaded.
        foreach (var e in _batcher.Dynamic)
        {
            var r = e.Renderer;
            _meshes.TryGet(r.Mesh, out var mesh, out var data);
            var m = r.Transform.LocalToWorld;
            Bounds.Transform(data.BoundsMin, data.BoundsMax, m, out var bmin, out var bmax);
            if (!frustum.Intersects(bmin, bmax)) continue;
            Bind(r.Material);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(m));
            Stats.DrawCalls++;
            Stats.VisibleRenderers++;
        }
        _visible.Clear();
        foreach (var batch in _batcher.Batches)
        {
            if (!batch.HasMesh || !frustum.Intersects(batch.Min, batch.Max)) continue;
            var nearest = Vector3.Clamp(camPos, batch.Min, batch.Max);
            _visible.Add((Vector3.DistanceSquared(nearest, camPos), batch));
        }
        _visible.Sort(s_nearestFirst);
        foreach (var (_, batch) in _visible)
        {
            Bind(batch.Material, bakedColor: true);
            Raylib.DrawMesh(batch.Mesh, _material, Matrix4x4.Identity);
            Stats.DrawCalls++;
            Stats.VisibleRenderers += batch.Members.Count;
        }

        DrawHalos(registry, cam3, camPos, frustum);
        Raylib.EndMode3D();

        if (offscreen)
        {
            Raylib.EndTextureMode();
            if (useDof) DrawDepthOfField(cam, dof!, width, height);
            else
            {
                var tex = _target!.Target.Texture;
                Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, Color.White);
                Stats.DrawCalls++;
            }
        }
        Stats.EndFrame();
    }

    private void DrawSky(EngineCamera cam, int width, int height)
    {
        var horizon = ToColor(cam.Background);
        Raylib.ClearBackground(horizon);
        // Where the horizon crosses the screen, from the camera's pitch.
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        float horizonY = height * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f, new Vector2(width, height));
            if (p.Z > 0 && float.IsFinite(p.Y)) horizonY = p.Y;
        }
        else if (fwd.Y < 0) horizonY = 0;
        else horizonY = height;
        int hy = (int)Math.Clamp(horizonY, 0, height);
        if (hy > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, hy, ToColor(cam.SkyTop), horizon);
            Stats.DrawCalls++;
        }
    }

    private unsafe void DrawShadowMap(Vector3 camPos, Vector3 camForward, Vector3 sunDir, int width, int height)
    {
        if (_shadows == null)
        {
            Raylib.SetShaderValue(_lit, _locShadowsOn, 0, ShaderUniformDataType.Int);
            return;
        }
        _shadows.Place(camPos, camForward, sunDir);
        var lightFrustum = Frustum.From(_shadows.LightViewProjection, openGlDepth: true);
        _shadows.Begin();
        foreach (var batch in _batcher.Batches)
        {
            if (!batch.HasMesh || !lightFrustum.Intersects(batch.Min, batch.Max)) continue;
            Raylib.DrawMesh(batch.Mesh, _shadows.Material, Matrix4x4.Identity);
            Stats.DrawCalls++;
        }
        foreach (var e in _batcher.Dynamic)
        {
            var r = e.Renderer;
            _meshes.TryGet(r.Mesh, out var mesh, out var data);
            var m = r.Transform.LocalToWorld;
            Bounds.Transform(data.BoundsMin, data.BoundsMax, m, out var bmin, out var bmax);
            if (!lightFrustum.Intersects(bmin, bmax)) continue;
            Raylib.DrawMesh(mesh, _shadows.Material, Matrix4x4.Transpose(m));
            Stats.DrawCalls++;
        }
        _shadows.End(width, height);
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = _shadows.DepthTexture;
        Raylib.SetShaderValueMatrix(_lit, _locLightVP, Matrix4x4.Transpose(_shadows.LightViewProjection));
        Raylib.SetShaderValue(_lit, _locShadowsOn, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locShadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
    }

    private unsafe void SetFrameUniforms(RenderRegistry registry, EngineCamera cam, Vector3 camPos, out Vector3 sunDir)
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
        var sky = new Vector3(0.44f, 0.5f, 0.6f);
        var ground = new Vector3(0.3f, 0.28f, 0.26f);
        var fog = new Vector3(cam.Background.R, cam.Background.G, cam.Background.B);
        float fogDensity = cam.FogDistance > 0 ? 1f / cam.FogDistance : 0f;
        Raylib.SetShaderValue(_lit, _locViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogDensity, fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locLightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_lit, _locLightPos, _lightPos, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_lit, _locLightColor, _lightColor, ShaderUniformDataType.Vec3, count);
        }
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

    // Merged scenery has its main colour in the vertices, so it draws with a white tint.
    private unsafe void Bind(EngineMaterial? m, bool bakedColor = false)
    {
        m ??= s_defaultMaterial;
        if (ReferenceEquals(m, _boundMaterial) && m.Version == _boundVersion && bakedColor == _boundBaked) return;
        _boundMaterial = m;
        _boundVersion = m.Version;
        _boundBaked = bakedColor;
        var diffuse = bakedColor ? EngineColor.White : m.GetColor(EngineMaterial.DiffuseColor);
        var detail = m.GetColor(EngineMaterial.DetailColor);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.GetTexture(EngineMaterial.DiffuseMap));
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(255, 255, 255, 255);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _textures.Get(m.GetTexture(EngineMaterial.DetailMap));
        Raylib.SetShaderValue(_lit, _locDiffuse, new Vector4(diffuse.R, diffuse.G, diffuse.B, diffuse.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locDetail, new Vector4(detail.R, detail.G, detail.B, detail.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locDetailStrength, m.HasColor(EngineMaterial.DetailColor) ? 0.55f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locEmission, m.Emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locGloss, m.Glossiness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locUvScale, m.TextureScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locWorldMapping, m.WorldMapping ? 1 : 0, ShaderUniformDataType.Int);
    }

    private void DrawHalos(RenderRegistry registry, Camera3D cam3, Vector3 camPos, in Frustum frustum)
    {
        var halos = registry.Halos;
        if (halos.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        bool any = false;
        for (int i = 0; i < halos.Count; i++)
        {
            var h = halos[i];
            var pos = h.Transform.Position;
            var r = new Vector3(h.Size * 3f);
            if (!frustum.Intersects(pos - r, pos + r)) continue;
            // Pull the glow towards the camera so the lamp's own housing does not cut it.
            var toCam = camPos - pos;
            float d = toCam.Length();
            if (d > 1e-3f) pos += toCam / d * MathF.Min(h.Size * 0.8f, d * 0.5f);
            var c = h.Color;
            Raylib.DrawBillboard(cam3, _textures.Glow, pos, h.Size * 6f, ToColor(new EngineColor(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f)));
            Raylib.DrawBillboard(cam3, _textures.Glow, pos, h.Size * 2.2f, ToColor(new EngineColor(
                MathF.Min(1f, c.R + 0.35f), MathF.Min(1f, c.G + 0.35f), MathF.Min(1f, c.B + 0.35f))));
            any = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        if (any) Stats.DrawCalls++;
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

    private void DrawDepthOfField(EngineCamera cam, DepthOfField dof, int width, int height)
    {
        Raylib.BeginShaderMode(_dof);
        Raylib.SetShaderValueTexture(_dof, _dofDepth, _target!.Target.Depth);
        Raylib.SetShaderValue(_dof, _dofTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_dof, _dofNear, cam.Near, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofFar, cam.Far, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofFocal, dof.FocalDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofRange, dof.FocalRange, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_dof, _dofMax, dof.MaxBlur * height / 720f, ShaderUniformDataType.Float);
        var tex = _target.Target.Texture;
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Stats.DrawCalls++;
    }

    public static Color ToColor(EngineColor c) => GpuMeshes.ToBytes(c);

    public void Dispose()
    {
        _batcher.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _target?.Dispose();
        _shadows?.Dispose();
        if (Raylib.IsShaderValid(_lit)) Raylib.UnloadShader(_lit);
        if (Raylib.IsShaderValid(_dof)) Raylib.UnloadShader(_dof);
    }
}
