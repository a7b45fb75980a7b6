/*
 * Draws one frame of a world through raylib. Draw hooks the pixel reader to the world's registry,
 * sorts the cameras, sets the light and then runs DrawCamera for each one. That culls, draws
 * opaque parts at once and holds blended parts and effects back in lists. Single parts end in
 * DrawPart, which writes a shared raylib material and draws straight away. The frame number set at
 * the start of Draw stamps cache entries and scroll states, so the helpers rely on Draw having run
 * first, and Sweep uses it to find old ones.
 */
using System.Numerics;
using Bellows.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Bellows.Rendering.Camera;
using EngineColor = Bellows.Color;
using EngineTexture2D = Bellows.Rendering.Texture2D;
using Material = Bellows.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RenderTexture = Bellows.Rendering.RenderTexture;
using RlTexture = Raylib_cs.Texture2D;
using Texture = Bellows.Rendering.Texture;

namespace Bellows.Desktop.Rendering;

/// <summary>
/// The 3D pass: cameras that draw into render textures first, then the screen's, each in depth order;
/// each clears and draws every enabled renderer of the world's registry that it sees and the meshes
/// queued for the frame, opaque ones first, then blended surfaces, then sprites, lines and particles.
/// Steady state allocates nothing: meshes, textures and scroll states are cached, and scratch lists are reused.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Bands per unit of v. Being whole, it hides the wrap of a scroll offset from 1 to 0, which
    /// moves the pattern by exactly ten periods.
    /// </summary>
    private const float DefaultStripes = 10f;
    private const int SweepEvery = 120;

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly RenderTargetCache _targets = new();
    private readonly EngineTexture2D _softDiscSource = EffectsModule.SoftDisc();
    private readonly EffectsPainter _effects;
    private readonly List<(MeshDrawCommand Command, int SubMesh)> _transparentQueued = new();
    /// <summary>
    /// The registry whose PixelReader was last pointed at our targets, kept so the hook can be
    /// taken back when the world changes or on Dispose.
    /// </summary>
    private RenderRegistry? _readerOn;
    private readonly SurfaceShader _lit;
    private readonly SurfaceShader _unlit;
    private readonly RlTexture _white;
    private readonly Dictionary<Material, ScrollState> _scroll = new();
    private readonly List<Material> _staleScroll = new();
    private readonly List<(Renderer Renderer, int SubMesh)> _transparent = new();
    /// <summary>
    /// Shader names already warned about. Add returns false for a repeat, so a material drawn each
    /// frame logs one line and not one per draw.
    /// </summary>
    private readonly HashSet<string> _unknownShaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Stands in wherever a renderer's part or a queued mesh has no material.
    /// </summary>
    private readonly Material _fallback = Material.CreateDefault();
    /// <summary>
    /// Filled by SortCameras and valid only during Draw, up to the count it returned.
    /// </summary>
    private Camera[] _order = new Camera[4];
    private int _frame;
    private float _deltaTime;

    private sealed class ScrollState
    {
        public Vector2 Offset;
        /// <summary>
        /// Differs from any real frame number, so the first use of a state already moves it.
        /// </summary>
        public int Frame = -1;
    }

    public SceneRenderer()
    {
        _lit = new SurfaceShader(ShaderSources.Vertex, ShaderSources.LitFragment, lit: true);
        _unlit = new SurfaceShader(ShaderSources.Vertex, ShaderSources.UnlitFragment, lit: false);
        _white = _lit.WhiteTexture;
        _effects = new EffectsPainter(ResolveTexture, _white, _textures.Get(_softDiscSource));
    }

    public MeshCache Meshes => _meshes;

    /// <summary>The GPU texture behind an engine texture (an in-memory picture or a render target), or null; a destroyed one shows as none.</summary>
    public RlTexture? ResolveTexture(Texture? texture)
    {
        switch (texture)
        {
            case EngineTexture2D { IsDestroyed: true } t:
                _textures.Release(t);
                return null;
            case EngineTexture2D t:
                return _textures.Get(t);
            case RenderTexture { IsDestroyed: true } rt:
                _targets.Release(rt);
                return null;
            case RenderTexture rt:
                return _targets.Get(rt, clearNow: false).Texture;
            default:
                return null;
        }
    }

    /// <summary>
    /// Call once per frame and outside any texture or 3D mode, since it opens and closes both
    /// itself.
    /// </summary>
    public void Draw(World world)
    {
        var registry = RenderRegistry.For(world);
        if (!ReferenceEquals(_readerOn, registry))
        {
            // The old registry is unhooked only if it still points at our targets, so a reader set
            // by someone else stays in place.
            if (_readerOn is not null && ReferenceEquals(_readerOn.PixelReader, _targets)) _readerOn.PixelReader = null;
            registry.PixelReader = _targets;
            _readerOn = registry;
        }
        _frame = world.Time.frameCount;
        // Must come before the first camera, because clearing a target opens and closes a texture
        // mode of its own.
        _targets.ClearNew();
        _deltaTime = world.Time.deltaTime;
        int count = SortCameras(registry);
        bool anyOnScreen = false;
        // With no camera on the screen, including no camera at all, nothing below would wipe the
        // last frame, so the next line does.
        for (int i = 0; i < count; i++) anyOnScreen |= _order[i].targetTexture is null;
        if (!anyOnScreen) ClearBackground(new RlColor(22, 22, 26, 255));

        var light = registry.MainLight;
        // Without a light the direction is a unit vector pointing down and the color is zero. The
        // lit shader then shows ambient light only, and its dot product still gets a usable
        // direction.
        var lightDir = light is null ? -Vector3.UnitY : Vector3.Normalize(light.transform.forward);
        var lightColor = light is null ? Vector3.Zero : Rgb(light.color) * light.intensity;
        _lit.SetLighting(lightDir, lightColor, Rgb(registry.AmbientLight));

        // Render textures first, so screen cameras that show them on a surface see this frame's picture.
        for (int i = 0; i < count; i++)
        {
            var camera = _order[i];
            if (camera.targetTexture is not { } target) continue;
            // A camera whose target was destroyed draws nowhere, rather than over the screen.
            if (target.IsDestroyed)
            {
                _targets.Release(target);
                continue;
            }
            // Fetched before BeginTextureMode, since making a target clears it in a texture mode
            // of its own, and ending that would unbind ours.
            var rt = _targets.Get(target);
            BeginTextureMode(rt);
            try
            {
                Clear(camera, true, target.width, target.height);
                DrawCamera(camera, registry);
            }
            finally
            {
                // In a finally block so that a throw while drawing cannot leave later drawing
                // going into this texture.
                EndTextureMode();
            }
        }
        // Stays true until one screen camera has cleared, so a later one with depth-only flags
        // draws over the earlier picture.
        bool first = true;
        for (int i = 0; i < count; i++)
        {
            var camera = _order[i];
            if (camera.targetTexture is not null) continue;
            Clear(camera, first, GetScreenWidth(), GetScreenHeight());
            first = false;
            DrawCamera(camera, registry);
        }
        // Drops the references so the scratch array does not keep removed cameras alive.
        Array.Clear(_order, 0, count);

        if (_frame % SweepEvery == 0) Sweep();
    }

    private int SortCameras(RenderRegistry registry)
    {
        var cameras = registry.Cameras;
        int n = cameras.Count;
        // Nothing is copied on growth because the loop refills each slot. Five cameras turn 4
        // slots into 8, and twenty turn them into 20.
        if (_order.Length < n) _order = new Camera[Math.Max(n, _order.Length * 2)];
        // Insertion sort, stable: cameras of equal depth draw in the order they were enabled.
        for (int i = 0; i < n; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            // The strict comparison is what keeps the sort stable: depths 1, 0, 1 come out as 0,
            // first 1, second 1.
            while (j >= 0 && _order[j].depth > c.depth)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = c;
        }
        return n;
    }

    /// <summary>
    /// Runs before LeftHandedView.Begin, so the gradient is plain 2D and is flushed behind the
    /// scene when the 3D mode starts.
    /// </summary>
    private static void Clear(Camera camera, bool first, int width, int height)
    {
        var bg = camera.backgroundColor;
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // Moves each channel 45% of the way to white: 0.2 becomes 0.2 + 0.8 * 0.45 = 0.56.
                // The gradient runs from the plain color at the top to this at the bottom.
                var horizon = EngineColor.Lerp(bg, EngineColor.white, 0.45f);
                ClearBackground(ToRl(horizon));
                DrawRectangleGradientV(0, 0, width, height, ToRl(bg), ToRl(horizon));
                break;
            case CameraClearFlags.SolidColor:
                ClearBackground(ToRl(bg));
                break;
            default:
                // raylib cannot clear depth alone, so "depth" and "nothing" draw over what is there;
                // only the first camera of the frame wipes the leftovers of the last one.
                if (first) ClearBackground(ToRl(bg));
                break;
        }
    }

    private void DrawCamera(Camera camera, RenderRegistry registry)
    {
        Span<Plane> frustum = stackalloc Plane[6];
        // Row-vector order: the view applies first, then the projection, which gives planes that
        // world-space bounds can be tested against.
        Camera.GetFrustumPlanes(camera.worldToCameraMatrix * camera.projectionMatrix, frustum);
        int mask = camera.cullingMask;
        // The lists are shared by all cameras, so what the previous one saw has to go before this
        // one collects.
        _transparent.Clear();
        _transparentQueued.Clear();
        _effects.Reset();
        var eye = camera.transform.position;
        LeftHandedView.Begin(camera);
        try
        {
            var renderers = registry.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                // Layer n is bit n of the mask, so layer 3 is drawn when bit value 8 is set.
                if ((mask & (1 << r.gameObject.layer)) == 0) continue;
                if (!Camera.Intersects(frustum, r.bounds)) continue;
                // Sprites and lines are only gathered here; they are drawn by the effects painter
                // after both blended lists.
                if (r is SpriteRenderer sprite) _effects.AddSprite(sprite, eye);
                else if (r is LineRenderer line) _effects.AddLine(line);
                else if (r.RenderedMesh is not null) DrawRenderer(r, -1);
            }
            DrawQueued(camera, registry.QueuedMeshes, frustum);
            // Blended surfaces last, so what lies behind them is already there.
            for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i].Renderer, _transparent[i].SubMesh);
            for (int i = 0; i < _transparentQueued.Count; i++) DrawQueuedPart(_transparentQueued[i].Command, _transparentQueued[i].SubMesh);
            _effects.Draw(camera, registry.ParticleSystems, frustum);
        }
        finally
        {
            // Restores back-face culling even after a throw; otherwise the 2D drawn next would be
            // culled the wrong way.
            LeftHandedView.End();
        }
    }

    /// <summary>Draws every opaque part (queueing the blended ones) or, with a sub-mesh index, that one part.</summary>
    private void DrawRenderer(Renderer r, int onlySubMesh)
    {
        var mesh = r.RenderedMesh!;
        // A morphed renderer needs its own GPU copy because its vertices differ from the mesh's;
        // the others share one copy per mesh.
        var gpu = r is SkinnedMeshRenderer skinned && skinned.IsMorphed
            ? _meshes.ForMorph(skinned, mesh, _frame)
            : _meshes.ForMesh(mesh, _frame);
        var model = LeftHandedView.Model(r.transform.localToWorldMatrix);
        // With -1 the loop covers 0 up to PartCount; with 2 it covers just part 2, and the blend
        // test below is skipped so the part is drawn instead of queued again.
        int from = onlySubMesh < 0 ? 0 : onlySubMesh;
        int to = onlySubMesh < 0 ? gpu.PartCount : onlySubMesh + 1;
        for (int s = from; s < to; s++)
        {
            if (!gpu.TryGetPart(s, out var part)) continue;
            var m = r.MaterialForDraw(s) ?? _fallback;
            // Alpha from 0.999 up rounds to byte 255 in ToRl, so what counts as opaque here is
            // also written as fully opaque.
            if (onlySubMesh < 0 && m.color.a < 0.999f)
            {
                _transparent.Add((r, s));
                continue;
            }
            DrawPart(part, m, model);
        }
    }

    /// <summary>The meshes Graphics.DrawMesh queued that this camera sees: opaque parts now, blended ones queued.</summary>
    private void DrawQueued(Camera camera, IReadOnlyList<MeshDrawCommand> queued, ReadOnlySpan<Plane> frustum)
    {
        int mask = camera.cullingMask;
        for (int i = 0; i < queued.Count; i++)
        {
            var cmd = queued[i];
            // A command without a camera is meant for every camera.
            if (cmd.Camera is not null && !ReferenceEquals(cmd.Camera, camera)) continue;
            if ((mask & (1 << cmd.Layer)) == 0) continue;
            // The mesh's bounds are local, so they are carried into world space by the command's
            // matrix before the test.
            if (!Camera.Intersects(frustum, Renderer.Transformed(cmd.Mesh.bounds, cmd.Matrix))) continue;
            var gpu = _meshes.ForMesh(cmd.Mesh, _frame);
            var m = cmd.Material ?? _fallback;
            // A part the mesh lacks draws nothing, as a renderer's materials beyond its parts draw nothing.
            bool all = cmd.SubMeshIndex < 0;
            int from = all ? 0 : cmd.SubMeshIndex;
            // For index 5 of a 3-part mesh this gives from 5, to 3, and the loop does not run.
            int to = all ? gpu.PartCount : Math.Min(cmd.SubMeshIndex + 1, gpu.PartCount);
            for (int s = from; s < to; s++)
            {
                if (m.color.a < 0.999f) _transparentQueued.Add((cmd, s));
                else DrawQueuedPart(cmd, s);
            }
        }
    }

    private void DrawQueuedPart(in MeshDrawCommand cmd, int subMesh)
    {
        // Looked up again rather than stored with the queued part; an unchanged mesh costs one
        // dictionary lookup and no upload.
        var gpu = _meshes.ForMesh(cmd.Mesh, _frame);
        if (gpu.TryGetPart(subMesh, out var part)) DrawPart(part, cmd.Material ?? _fallback, LeftHandedView.Model(cmd.Matrix));
    }

    /// <summary>
    /// Materials using the same shader share one raylib material, so color, texture and surface
    /// values are written before each draw. DrawMesh draws at once, which lets the next part
    /// overwrite them.
    /// </summary>
    private unsafe void DrawPart(RlMesh part, Material m, Matrix4x4 model)
    {
        var shader = ShaderFor(m);
        var offset = m.mainTextureOffset;
        float stripes = m.floats.TryGetValue("stripes", out var s) ? s : 0f;
        if (m.shader == Material.Scroll)
        {
            offset += ScrollOffset(m);
            // Without a texture the movement could not be seen, so bands are added unless the
            // material sets its own count.
            if (m.mainTexture is null && stripes == 0f) stripes = DefaultStripes;
        }
        shader.SetSurface(offset, m.mainTextureScale, stripes);
        // Material returns a copy of the struct, but Maps is a pointer, so writes through it also
        // reach the copy handed to DrawMesh.
        var map = &shader.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(m.color);
        map->Texture = ResolveTexture(m.mainTexture) ?? _white;
        DrawMesh(part, shader.Material, model);
    }

    private SurfaceShader ShaderFor(Material m)
    {
        switch (m.shader)
        {
            case Material.Lit:
            case Material.Scroll:
                return _lit;
            case Material.Unlit:
            case ParticleSystem.AdditiveShader:
            case ParticleSystem.AlphaShader:
                return _unlit;
            default:
                if (_unknownShaders.Add(m.shader)) Log.Warning($"Material '{m.name}' asks for shader '{m.shader}', which the desktop does not have; it is drawn lit.");
                return _lit;
        }
    }

    /// <summary>The uv slide of a scrolling material: its "speed" per second, summed over the frames so a speed change never jumps.</summary>
    private Vector2 ScrollOffset(Material m)
    {
        if (!_scroll.TryGetValue(m, out var state))
        {
            state = new ScrollState();
            _scroll[m] = state;
        }
        // Moves the offset once per frame however often the material is drawn: three parts seen by
        // two cameras ask six times and get the same offset.
        if (state.Frame != _frame)
        {
            state.Frame = _frame;
            var speed = m.GetVector("speed");
            // Offset 0.95 at speed 0.5 over 0.2 s gives 1.05, kept as 0.05. Going backwards, -0.05
            // becomes 0.95, since Floor rounds down to -1.
            var o = state.Offset + new Vector2(speed.X, speed.Y) * _deltaTime;
            // Kept within one tile so precision does not wear away over a long run.
            state.Offset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
        }
        return state.Offset;
    }

    private void Sweep()
    {
        _meshes.Sweep(_frame);
        _textures.Sweep();
        _targets.Sweep();
        foreach (var (material, state) in _scroll)
        {
            // Not drawn for more than 480 frames. If such a material returns, its scroll starts
            // again from zero.
            if (_frame - state.Frame > SweepEvery * 4) _staleScroll.Add(material);
        }
        foreach (var m in _staleScroll) _scroll.Remove(m);
        _staleScroll.Clear();
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Rounds and then clamps, so values outside 0 to 1 saturate instead of wrapping in the byte
    /// cast: 1.2 gives 306, then 255.
    /// </summary>
    internal static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        // Unhooked before the targets are released, so the registry cannot read pixels through a
        // disposed cache.
        if (_readerOn is not null && ReferenceEquals(_readerOn.PixelReader, _targets)) _readerOn.PixelReader = null;
        _readerOn = null;
        _targets.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _unlit.Dispose();
    }
}
