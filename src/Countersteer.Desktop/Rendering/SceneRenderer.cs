/*
 * Draws one frame of the 3D world through the main camera, into the window or into an offscreen
 * target that is then stretched over it. Render drives the frame: Collect fills the draw lists,
 * the shadow map is drawn from the casters, and the opaque, sky, blended and particle passes
 * follow in that order before Present shows an offscreen result. The passes share one lit material
 * and rlgl's global state, so each one flushes the batch and puts back what it changed. The mesh
 * and texture caches are aged once at the end of each frame.
 */
using System.Numerics;
using Countersteer.Desktop.Stats;
using Countersteer.Engine;
using Raylib_cs;
using Camera = Countersteer.Engine.Camera;
using EngineColor = Countersteer.Engine.Color;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Countersteer.Desktop.Rendering;

/// <summary>
/// Forward renderer for a runtime's main camera: sky, sun shadows, lit opaque meshes, blended meshes, particles,
/// then the camera's image effects. Our world is left-handed; the camera's own projection takes it straight to
/// OpenGL clip space, which leaves our clockwise front faces counter-clockwise-back in GL terms, so the GL
/// "front" faces are the ones culled.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Begin3D selects CullFront and End3D goes back to CullBack, so the reversed culling applies
    /// only to the 3D passes.
    /// </summary>
    const int CullFront = 0, CullBack = 1;
    const int Quads = 0x0007;
    // Metres of bounding radius past which a renderer is drawn after the nearer small ones.
    const float LargeRadius = 40f;

    readonly GpuMeshes _meshes = new();
    readonly GpuTextures _textures = new();
    readonly ShadowMap _shadows = new();
    Shader _lit, _depth, _post, _vertexColour;
    /// <summary>
    /// One lit material serves the whole view: DrawRenderer overwrites its colour and texture
    /// before each sub-mesh.
    /// </summary>
    Material _litMaterial, _depthMaterial;
    Raylib_cs.Texture2D _particleTexture;
    /// <summary>
    /// Created by EnsureTarget when a frame first needs it; an Id of 0 means there is none yet.
    /// </summary>
    RenderTexture2D _target;
    /// <summary>
    /// The lists are kept between frames to reuse their storage, and Collect empties them before
    /// filling them again.
    /// </summary>
    readonly List<(MeshRenderer Renderer, float Distance)> _opaque = new(), _blended = new();
    readonly List<(ParticleEmitter Emitter, float Distance)> _emitters = new();
    readonly List<MeshRenderer> _casters = new();
    /// <summary>
    /// Uniform locations by shader id and name, filled by Loc so that the driver is asked once per
    /// pair.
    /// </summary>
    readonly Dictionary<string, int> _locations = new();

    /// <summary>Mesh draws of the last frame into the view and into the shadow map.</summary>
    public int Draws { get; private set; }
    public int ShadowDraws { get; private set; }

    /// <summary>Where each pass's time goes, when someone measures.</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>
    /// Needs an open raylib window, since shaders and textures are created on the GPU here.
    /// </summary>
    public SceneRenderer()
    {
        // The lit fragment source is told whether glTexParameteri was found, because depth
        // comparison on the shadow map can only be switched on through it.
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(NativeGl.CanSetTextureParameters));
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _post = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostFragment);
        _vertexColour = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.VertexColourFragment);
        // DrawMesh sends the model and normal matrices through these two slots of the location
        // table.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;

        // A soft round dot: particles fade toward their edge.
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.GenTextureMipmaps(ref _particleTexture);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Trilinear);
    }

    /// <summary>True when every shader compiled; otherwise raylib's fallback draws flat colour.</summary>
    public bool ShadersReady => Raylib.IsShaderValid(_lit) && _lit.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Meshes on the GPU now (for diagnostics).</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Draws the frame's 3D view into the whole window. Call between BeginDrawing and the UI.</summary>
    public void Render(Runtime runtime, int screenWidth, int screenHeight)
    {
        // Reset before the early return, so a frame without a camera reports zero draws.
        Draws = ShadowDraws = 0;
        var camera = Camera.Main(runtime);
        if (camera is null || screenWidth <= 0 || screenHeight <= 0)
        {
            Raylib.ClearBackground(RlColor.Black);
            // The caches age even when nothing is drawn, so meshes and textures of a scene that
            // has gone are still freed.
            EndFrame();
            return;
        }

        var quality = runtime.Rendering.Quality;
        var effects = camera.GetComponent<ImageEffects>();
        // An enabled effects component with both tone mapping and overlay off does not count,
        // which avoids an offscreen pass that would change nothing.
        bool post = effects is { IsActiveAndEnabled: true } && (effects.ToneMapping || effects.ScreenOverlay);
        // Anti-aliasing is an edge filter on the finished view: multisampling or drawing at twice the size costs
        // a software or integrated GPU most of its frame.
        bool edgeFilter = quality.AntiAliasing >= 2;
        float scale = quality.ResolutionScale;
        // Scales within 0.01 of 1 count as native size and do not force a target by themselves. A
        // 1280x720 window at scale 0.75 is drawn at 960x540, and Max keeps very small windows at
        // one pixel or more.
        bool offscreen = post || edgeFilter || MathF.Abs(scale - 1f) > 0.01f;
        int width = offscreen ? Math.Max(1, (int)(screenWidth * scale)) : screenWidth;
        int height = offscreen ? Math.Max(1, (int)(screenHeight * scale)) : screenHeight;

        float aspect = width / (float)height;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        var cameraPosition = camera.Transform.DrawnPosition;
        float drawDistance = MathF.Min(camera.FarClip, quality.DrawDistance);

        var sun = Light.Sun(runtime);
        // Shadows have to pass three tests: the quality setting together with a sun, a map that is
        // ready after Load, and at least one caster found by Collect. Failing any of them skips
        // the shadow pass and sets shadowOn to 0.
        bool shadows = quality.Shadows && sun is not null;
        Matrix4x4 lightView = Matrix4x4.Identity, lightProjection = Matrix4x4.Identity;
        if (shadows)
        {
            _shadows.Load(quality.Level >= 2 ? ShadowMap.HighSize : ShadowMap.MediumSize);
            // The focus lies 0.6 half-extents ahead of the camera, so more of the map is spent on
            // what is in view than on what lies behind.
            var focus = cameraPosition + camera.Transform.Forward * (ShadowMap.HalfExtent * 0.6f);
            (lightView, lightProjection) = ShadowMap.SunMatrices(focus, sun!.Direction, _shadows.Size);
            shadows = _shadows.Ready;
        }
        // Passing null for the light view leaves the caster list empty. System.Numerics multiplies
        // row vectors, so view comes before projection in the product.
        Collect(runtime, cameraPosition, drawDistance, view * projection, shadows ? lightView : null);
        shadows &= _casters.Count > 0;
        var lightViewProj = lightView * lightProjection;
        // The map has to be complete before the opaque pass samples it, and it is drawn before the
        // view's own target is bound.
        if (shadows) DrawShadowMap(lightView, lightProjection);
        Stats?.Mark(FramePass.Shadows);

        if (offscreen)
        {
            EnsureTarget(width, height);
            Raylib.BeginTextureMode(_target);
        }
        var settings = runtime.Rendering;
        // Clears whichever target is bound now, so it has to follow BeginTextureMode. With no
        // clear colour the horizon colour is used and the sky pass later covers it.
        Raylib.ClearBackground(ToRl(camera.ClearColor ?? settings.SkyHorizon));
        SetFrameUniforms(settings, sun, cameraPosition, lightViewProj, shadows, quality.Level >= 2 ? 4 : 1);

        // These are the matrices 2D drawing uses; End3D puts them back so that the quad in Present
        // and the UI land in screen coordinates.
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Begin3D(view, projection);
        // Opaque surfaces replace what is behind them, so the blend unit (a read of every pixel) stays off.
        Rlgl.DisableColorBlend();
        int textureLimit = quality.TextureLimit;
        foreach (var (r, _) in _opaque) DrawRenderer(r, textureLimit, blended: false);
        Rlgl.DrawRenderBatchActive();
        Stats?.Mark(FramePass.Opaque);
        // The sky goes in after the opaque world, at the far plane, so it fills only the pixels left uncovered.
        if (camera.ClearColor is null)
        {
            // The inverse takes clip-space points back to the world, which lets the sky colours
            // follow the camera's direction.
            Matrix4x4.Invert(view * projection, out var inverse);
            // Colour straight from the vertices: the default shader would read a white texture for every pixel.
            Raylib.BeginShaderMode(_vertexColour);
            SkyGradient.Draw(inverse, settings.SkyTop, settings.SkyHorizon);
            Raylib.EndShaderMode();
            // Set again so that blended meshes and particles use the camera's matrices, whatever
            // the sky drawing left behind.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        Stats?.Mark(FramePass.Sky);
        Rlgl.EnableColorBlend();
        if (_blended.Count > 0)
        {
            // Farthest first, because blending mixes with what is already drawn. The order goes by
            // the centre of each renderer's bounds, so the triangles within one mesh are not
            // sorted.
            _blended.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            // Blended surfaces are still tested against opaque depth but write none, so one does
            // not cut out another that overlaps it.
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _blended) DrawRenderer(r, textureLimit, blended: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawParticles(camera);
        // Flushes and restores the 3D state while the offscreen target is still bound; after
        // EndTextureMode the queued particles would land in the window.
        End3D(saved);
        Stats?.Mark(FramePass.Blended);

        if (offscreen)
        {
            Raylib.EndTextureMode();
            Present(post ? effects : null, edgeFilter, screenWidth, screenHeight);
            // Flushed here so that the full-screen quad is submitted before the Post mark.
            Rlgl.DrawRenderBatchActive();
        }
        Stats?.Mark(FramePass.Post);
        EndFrame();
    }

    /// <summary>
    /// Render calls this on both of its exits, so the caches' frame counters advance once per call.
    /// </summary>
    void EndFrame()
    {
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    // ---- gathering -----------------------------------------------------------------------------

    /// <summary>
    /// Gathers what this frame draws: renderers inside the view and the draw distance, and shadow casters inside
    /// the sun's square. Whole scenes go through here, so nothing depends on how a track is laid out.
    /// </summary>
    void Collect(Runtime runtime, Vector3 eye, float drawDistance, Matrix4x4 viewProjection, Matrix4x4? lightView)
    {
        _opaque.Clear(); _blended.Clear(); _casters.Clear(); _emitters.Clear();
        var frustum = new ViewFrustum(viewProjection);
        foreach (var component in runtime.AllComponents)
        {
            if (!component.IsActiveAndEnabled) continue;
            // The later passes use r.Mesh without a null check because this test keeps renderers
            // with no mesh, no vertices or no materials out of the lists.
            if (component is MeshRenderer r && r.Mesh is { VertexCount: > 0 } mesh && r.Materials.Count > 0)
            {
                var bounds = mesh.Bounds.Transformed(r.Transform.DrawnLocalToWorld);
                // The length of the extents is used as the radius of a sphere around the box:
                // extents (3, 4, 12) give 13.
                float radius = bounds.Extents.Length();
                // Tested before the view culling below, since an object outside the view can still
                // throw its shadow into it.
                if (r.CastShadows && lightView is { } light && ShadowMap.Covers(light, bounds.Center, radius)) _casters.Add(r);
                float distance = Vector3.Distance(eye, bounds.Center);
                // Measures to the near side of the sphere: at distance 520 with radius 30, a
                // renderer is kept for a draw distance of 500.
                if (distance - radius > drawDistance || !frustum.Sees(bounds.Center, radius)) continue;
                // A mesh with both kinds of material goes into both lists, and DrawRenderer picks
                // the matching sub-meshes in each pass.
                bool anyBlended = false, anyOpaque = false;
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    if (r.MaterialFor(s)!.IsBlended) anyBlended = true; else anyOpaque = true;
                }
                // Nearest first, so the depth test spares the shading of what is hidden behind; things so big
                // that little can be behind them (the ground, long walls) go last.
                if (anyOpaque) _opaque.Add((r, radius > LargeRadius ? distance + 1e5f : distance));
                if (anyBlended) _blended.Add((r, distance));
            }
            else if (component is ParticleEmitter e && e.ParticleCount > 0)
                _emitters.Add((e, Vector3.Distance(eye, e.Transform.Position)));
        }
        // With the offset for large radii, a ground mesh of radius 60 at distance 10 sorts as
        // 100010, after a small object at 400. Blended renderers and emitters are sorted later,
        // just before they are drawn.
        _opaque.Sort((a, b) => a.Distance.CompareTo(b.Distance));
    }

    // ---- passes --------------------------------------------------------------------------------

    void DrawShadowMap(Matrix4x4 lightView, Matrix4x4 lightProjection)
    {
        _shadows.Begin();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        // raylib lays matrices out for column vectors, so a System.Numerics matrix is transposed
        // on its way in. The saved pair came from rlgl and goes back unchanged.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();
        // Both sides go in: thin shells such as a car's roof must still cast.
        Rlgl.DisableBackfaceCulling();
        foreach (var r in _casters)
        {
            var model = Matrix4x4.Transpose(r.Transform.DrawnLocalToWorld);
            // Get also marks the mesh as used, so a caster outside the view keeps its GPU copy.
            var pieces = _meshes.Get(r.Mesh!);
            for (int s = 0; s < pieces.Length; s++)
            {
                // Blended sub-meshes cast no shadow, even when the renderer's opaque ones do.
                if (r.MaterialFor(s)!.IsBlended) continue;
                foreach (var piece in pieces[s]) { Raylib.DrawMesh(piece, _depthMaterial, model); ShadowDraws++; }
            }
        }
        // Flushed before culling and matrices are restored, so that queued geometry is drawn with
        // the light's state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(saved.Item1);
        Rlgl.SetMatrixModelView(saved.Item2);
        _shadows.End();
    }

    /// <summary>
    /// Sends the values that hold for the whole frame; the ones that vary by material are set in
    /// DrawRenderer.
    /// </summary>
    void SetFrameUniforms(RenderSettings settings, Light? sun, Vector3 eye, Matrix4x4 lightViewProj, bool shadows, int shadowTaps)
    {
        // Without a sun the light colour is black, but the direction still gets a unit vector, so
        // the shader is not given a zero one.
        var direction = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(sun.Direction);
        var sunColor = sun is null ? EngineColor.Black : sun.Color * sun.Intensity;
        SetVec3(_lit, "sunDirection", direction);
        SetColor3(_lit, "sunColor", sunColor);
        SetColor3(_lit, "ambientSky", settings.AmbientColor);
        SetColor3(_lit, "ambientGround", settings.GroundAmbientColor);
        SetVec3(_lit, "cameraPosition", eye);
        SetColor3(_lit, "fogColor", settings.FogColor);
        SetVec2(_lit, "fogRange", new Vector2(settings.FogStart, settings.FogEnd));
        SetInt(_lit, "fogOn", settings.Fog ? 1 : 0);
        SetInt(_lit, "shadowOn", shadows ? 1 : 0);
        SetInt(_lit, "shadowTaps", shadowTaps);
        // Max avoids a division by zero while the shadow map has no size yet.
        SetFloat(_lit, "shadowTexel", 1f / Math.Max(1, _shadows.Size));
        Raylib.SetShaderValueMatrix(_lit, Loc(_lit, "lightViewProj"), Matrix4x4.Transpose(lightViewProj));
    }

    void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // Draws what was queued so far with the old matrices before they are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>
    /// Undoes Begin3D. The flush comes first because queued vertices take the matrices and culling
    /// in force when the batch is drawn, not when they were added.
    /// </summary>
    static void End3D((Matrix4x4 Projection, Matrix4x4 ModelView) saved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.ModelView);
    }

    /// <summary>
    /// Draws only the sub-meshes whose material matches the blended flag, so a renderer with both
    /// kinds comes through here twice a frame. The caller sets blending and depth writes.
    /// </summary>
    void DrawRenderer(MeshRenderer r, int textureLimit, bool blended)
    {
        var pieces = _meshes.Get(r.Mesh!);
        var model = Matrix4x4.Transpose(r.Transform.DrawnLocalToWorld);
        for (int s = 0; s < pieces.Length; s++)
        {
            var material = r.MaterialFor(s)!;
            if (material.IsBlended != blended || pieces[s].Count == 0) continue;
            // Points into the unmanaged map array of the shared material, so no pinning is needed.
            // Overwriting it is harmless to earlier draws because DrawMesh submits at once.
            var map = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = ToRl(material.EffectiveColor);
            // Without a texture raylib's default white pixel is bound, which leaves the material's
            // colour as it is.
            map->Texture = material.Texture is { } t ? _textures.Get(t, textureLimit) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetColor3(_lit, "emission", material.Emission);
            SetInt(_lit, "unlit", material.Unlit ? 1 : 0);
            SetFloat(_lit, "gloss", material.Glossiness);
            BindShadowMap();
            // Counts pieces, so one large sub-mesh split by GpuMeshes adds several draws.
            foreach (var piece in pieces[s]) { Raylib.DrawMesh(piece, _litMaterial, model); Draws++; }
        }
    }

    void BindShadowMap()
    {
        // Slot 0 is the material's texture, which DrawMesh binds; the map sits in slot 5.
        const int slot = 5;
        // SetUniform writes to the shader in use, so the lit shader has to be enabled first.
        Rlgl.EnableShader(_lit.Id);
        Rlgl.ActiveTextureSlot(slot);
        // With no shadow map ready the slot still gets a valid texture; shadowOn is 0 in that
        // case.
        Rlgl.EnableTexture(_shadows.Ready ? _shadows.DepthTexture.Id : Rlgl.GetTextureIdDefault());
        // A constant has no address, hence the local copy.
        int value = slot;
        Rlgl.SetUniform(Loc(_lit, "shadowMap"), &value, (int)ShaderUniformDataType.Int, 1);
        // Slot 0 is made active again because later texture binds expect it.
        Rlgl.ActiveTextureSlot(0);
    }

    void DrawParticles(Camera camera)
    {
        if (_emitters.Count == 0) return;
        // Far emitters come first, but particles within one emitter keep their own order. As a
        // group they follow the blended meshes, whatever the distances.
        _emitters.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        // Building the quads from the camera's right and up vectors turns each particle to face
        // the view.
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (e, _) in _emitters)
        {
            Raylib.BeginBlendMode(e.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(Quads);
            foreach (var p in e.Particles)
            {
                var centre = e.WorldPosition(p);
                // Corners lie half a size from the centre along both axes: size 0.4 spans 0.2 each
                // way.
                float half = e.SizeOf(p) * 0.5f;
                var c = e.ColorOf(p);
                Rlgl.Color4ub(GpuMeshes.Byte(c.R), GpuMeshes.Byte(c.G), GpuMeshes.Byte(c.B), GpuMeshes.Byte(c.A));
                // Top left, bottom left, bottom right, top right: a quad needs its corners in
                // order around the edge, with texture coordinates to match.
                Corner(centre - right * half + up * half, 0f, 0f);
                Corner(centre - right * half - up * half, 0f, 1f);
                Corner(centre + right * half - up * half, 1f, 1f);
                Corner(centre + right * half + up * half, 1f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        // Flushed while depth writes and culling are still off; restoring them first would apply
        // them to the last particles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        static void Corner(Vector3 p, float u, float v)
        {
            // The coordinate has to be set first, since Vertex3f stores the current one with the
            // vertex.
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    void EnsureTarget(int width, int height)
    {
        // The target is reused until the window or the resolution scale changes its size; then the
        // old one is unloaded before its handle is overwritten.
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    void Present(ImageEffects? effects, bool edgeFilter, int screenWidth, int screenHeight)
    {
        // OpenGL keeps render textures bottom row first, so the negative height flips the picture
        // upright.
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(0, 0, screenWidth, screenHeight);
        // When only the resolution scale asked for the target, it is stretched to the window
        // without the post shader.
        bool shade = effects is not null || edgeFilter;
        if (shade)
        {
            SetInt(_post, "edgeFilter", edgeFilter ? 1 : 0);
            // The size of one pixel of the target, not of the window: 1/960 across for a target
            // 960 wide.
            SetVec2(_post, "texel", new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height));
            SetInt(_post, "toneMapping", effects is { ToneMapping: true } ? 1 : 0);
            // Without effects the exposure is a neutral 1; the floor of 0.01 keeps a zero or
            // negative setting from turning the view black.
            SetFloat(_post, "exposure", MathF.Max(0.01f, effects?.Exposure ?? 1f));
            SetInt(_post, "overlay", effects is { ScreenOverlay: true } ? 1 : 0);
            var o = effects?.OverlayColor ?? EngineColor.Black;
            SetVec4(_post, "overlayColor", new Vector4(o.R, o.G, o.B, o.A));
            Raylib.BeginShaderMode(_post);
        }
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        if (shade) Raylib.EndShaderMode();
    }

    // ---- uniforms ------------------------------------------------------------------------------

    int Loc(Shader shader, string name)
    {
        // The id is part of the key because the same name can sit at different locations in
        // different shaders.
        string key = shader.Id + ":" + name;
        if (!_locations.TryGetValue(key, out int loc))
        {
            loc = Raylib.GetShaderLocation(shader, name);
            _locations[key] = loc;
        }
        return loc;
    }

    /// <summary>
    /// The value is a parameter on the stack, so its address can be taken without pinning;
    /// SetShaderValue reads it before returning.
    /// </summary>
    void SetInt(Shader s, string name, int v) => Raylib.SetShaderValue(s, Loc(s, name), &v, ShaderUniformDataType.Int);
    void SetFloat(Shader s, string name, float v) => Raylib.SetShaderValue(s, Loc(s, name), &v, ShaderUniformDataType.Float);
    void SetVec2(Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Loc(s, name), &v, ShaderUniformDataType.Vec2);
    void SetVec3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Loc(s, name), &v, ShaderUniformDataType.Vec3);
    void SetVec4(Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Loc(s, name), &v, ShaderUniformDataType.Vec4);
    /// <summary>
    /// Alpha is dropped, as the shader takes these colours as three components.
    /// </summary>
    void SetColor3(Shader s, string name, EngineColor c) => SetVec3(s, name, new Vector3(c.R, c.G, c.B));

    /// <summary>
    /// Byte clamps before scaling, so 1.7 becomes 255 and 0.5 becomes 128.
    /// </summary>
    internal static RlColor ToRl(EngineColor c) => new(GpuMeshes.Byte(c.R), GpuMeshes.Byte(c.G), GpuMeshes.Byte(c.B), GpuMeshes.Byte(c.A));

    /// <summary>
    /// Has to run while the raylib window is still open, because the unload calls need its GL
    /// context.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shadows.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadTexture(_particleTexture);
        // Materials from LoadMaterialDefault own their map array; their shaders are unloaded on their own.
        _litMaterial.Shader = default;
        _depthMaterial.Shader = default;
        // raylib allocated the map arrays, so they go back through its own allocator.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_post);
        Raylib.UnloadShader(_vertexColour);
    }
}
