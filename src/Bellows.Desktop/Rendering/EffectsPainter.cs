/*
 * Gathers sprites and lines for one camera, then draws them, followed by the particle systems
 * handed to Draw. A pass runs in a fixed order: Reset, then AddSprite and AddLine, then Draw; the
 * lists outlive Draw, so without Reset the previous pass's entries would be drawn again. Draw sets
 * the render state and hands each item to its own method, which picks a blend mode and texture and
 * emits quads through Vertex. The scratch arrays are shared by all lines or all particle systems,
 * so each item overwrites the last one's values.
 */
using System.Numerics;
using Bellows.Rendering;
using Raylib_cs;
using Camera = Bellows.Rendering.Camera;
using EngineColor = Bellows.Color;
using Material = Bellows.Rendering.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Bellows.Desktop.Rendering;

/// <summary>
/// Sprites, lines and particles: flat quads built on the CPU every frame and sent through raylib's
/// batch, unlit, blended over the opaque scene. They test depth but do not write it, so they never
/// hide one another by draw order, and both faces show. Scratch arrays are kept, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed class EffectsPainter
{
    private readonly Func<Texture?, RlTexture?> _resolve;
    /// <summary>
    /// The fallback textures: sprites and lines use white, which leaves only their tint showing,
    /// and particles use the soft disc.
    /// </summary>
    private readonly RlTexture _white;
    private readonly RlTexture _softDisc;
    private readonly List<(SpriteRenderer Sprite, float Distance)> _sprites = new();
    private readonly List<LineRenderer> _lines = new();
    /// <summary>
    /// These three are indexed by line point and always grow together, so Grow checks only the
    /// first one's length.
    /// </summary>
    private Vector3[] _points = new Vector3[16];
    private Vector3[] _sides = new Vector3[16];
    private float[] _along = new float[16];
    /// <summary>
    /// Sort keys and the particle indices they carry. Both have the same length, and only the first
    /// n entries belong to the system being drawn.
    /// </summary>
    private float[] _depthKeys = new float[64];
    private int[] _depthOrder = new int[64];

    public EffectsPainter(Func<Texture?, RlTexture?> resolve, RlTexture white, RlTexture softDisc)
    {
        _resolve = resolve;
        _white = white;
        _softDisc = softDisc;
    }

    public void Reset()
    {
        _sprites.Clear();
        _lines.Clear();
    }

    /// <summary>
    /// The squared distance sorts the same as the real one and needs no square root. It is fixed
    /// here, so the position must be that of the camera Draw is later given.
    /// </summary>
    public void AddSprite(SpriteRenderer sprite, Vector3 cameraPosition)
        => _sprites.Add((sprite, Vector3.DistanceSquared(sprite.transform.position, cameraPosition)));

    public void AddLine(LineRenderer line) => _lines.Add(line);

    /// <summary>Draws what was added and the particle systems the camera sees; the 3D mode is on.</summary>
    public void Draw(Camera camera, IReadOnlyList<ParticleSystem> particles, ReadOnlySpan<Plane> frustum)
    {
        var eye = camera.transform.position;
        var right = camera.transform.right;
        var up = camera.transform.up;
        var forward = camera.transform.forward;

        // Draws what is already batched first; otherwise it would go out under the culling and
        // depth settings changed next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        try
        {
            // Lower orders first; within one order, the farthest first so nearer ones blend over it.
            _sprites.Sort(static (a, b) => a.Sprite.sortingOrder != b.Sprite.sortingOrder
                ? a.Sprite.sortingOrder.CompareTo(b.Sprite.sortingOrder)
                : b.Distance.CompareTo(a.Distance));
            for (int i = 0; i < _sprites.Count; i++) DrawSprite(_sprites[i].Sprite);
            // Lines are not sorted: they go over the sprites in the order they were added.
            for (int i = 0; i < _lines.Count; i++) DrawLine(_lines[i], eye, forward, camera.orthographic);
            int mask = camera.cullingMask;
            for (int i = 0; i < particles.Count; i++)
            {
                var ps = particles[i];
                // Bit n of the mask stands for layer n, so layer 3 tests the value 8. Only
                // particle systems are tested here; sprites and lines are drawn as added.
                if (ps.particleCount == 0 || (mask & (1 << ps.gameObject.layer)) == 0) continue;
                DrawParticles(ps, eye, forward, right, up, frustum);
            }
        }
        finally
        {
            // The last quads must go out before depth writes and culling come back on. Being in
            // the finally block, the state is restored even when a draw throws.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// A missing material, or one with any shader but the additive one, blends by alpha.
    /// </summary>
    private void Blend(Material? material)
    {
        var mode = material?.shader == ParticleSystem.AdditiveShader ? BlendMode.Additive : BlendMode.Alpha;
        // Changing the mode draws what is batched under the old one first.
        Rlgl.SetBlendMode(mode);
    }

    /// <summary>
    /// The fallback covers a null texture, one the resolver has no answer for, and one whose GPU id
    /// is 0.
    /// </summary>
    private RlTexture TextureOf(Texture? texture, RlTexture fallback)
        => texture is not null && _resolve(texture) is { Id: not 0 } gpu ? gpu : fallback;

    // ---- sprites -----------------------------------------------------------------------------

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.sprite;
        var material = r.MaterialForDraw(0);
        Blend(material);
        // The sprite's own texture wins over the material's; with neither, the quad is plain tint.
        var tex = TextureOf(sprite?.texture ?? material?.mainTexture, _white);
        var tint = r.color * (sprite?.tint ?? EngineColor.white) * (material?.color ?? EngineColor.white);

        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        // Turns the sprite's pixel rectangle into 0..1 coordinates: x 32 and width 16 in a texture
        // 128 wide give 0.25 to 0.375. Without a sprite texture the whole picture is used.
        if (sprite?.texture is { width: > 0, height: > 0 } t)
        {
            var rect = sprite.textureRect;
            u0 = rect.x / t.width;
            v0 = rect.y / t.height;
            u1 = (rect.x + rect.width) / t.width;
            v1 = (rect.y + rect.height) / t.height;
        }
        // Swapping coordinates mirrors the picture while the corners stay where they are.
        if (r.flipX) (u0, u1) = (u1, u0);
        if (r.flipY) (v0, v1) = (v1, v0);

        var (min, max) = r.LocalRect;
        var m = r.transform.localToWorldMatrix;
        // Corners run round the rectangle from the minimum one, the order Quad expects for its
        // texture coordinates.
        var a = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        var c = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        var d = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Quad(a, b, c, d, u0, v0, u1, v1, tint, tint);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- lines -------------------------------------------------------------------------------

    private void DrawLine(LineRenderer line, Vector3 eye, Vector3 forward, bool orthographic)
    {
        var source = line.Points;
        int n = source.Length;
        if (n < 2) return;
        // Two points cannot close: the closing segment would lie on top of the first.
        bool loop = line.loop && n > 2;
        // One slot more than the points, for the copy of the first that closes a loop.
        Grow(n + 1);
        var toWorld = line.useWorldSpace ? Matrix4x4.Identity : line.transform.localToWorldMatrix;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            _points[i] = Vector3.Transform(source[i], toWorld);
            if (i > 0) total += Vector3.Distance(_points[i - 1], _points[i]);
            // Length travelled up to this point. Points at 0, 3 and 4 on an axis store 0, 3 and 4,
            // which inv later scales to 0, 0.75 and 1.
            _along[i] = total;
        }
        int count = n;
        if (loop)
        {
            _points[n] = _points[0];
            total += Vector3.Distance(_points[n - 1], _points[0]);
            _along[n] = total;
            count = n + 1;
        }
        // A line of no length gets 0, which puts every point at the start of its width and colour
        // ranges instead of dividing by zero.
        float inv = total > 1e-6f ? 1f / total : 0f;

        for (int i = 0; i < count; i++)
        {
            // The tangent at a point runs from its neighbour before to its neighbour after, so corners join.
            Vector3 prev, next;
            if (loop)
            {
                // With n = 4, the closing copy at index 4 gets neighbours 3 and 1, the same as
                // index 0, so the ribbon's direction matches at the seam.
                prev = _points[i == 0 ? n - 1 : i - 1];
                next = _points[i >= n - 1 ? (i + 1) % n : i + 1];
            }
            else
            {
                // An open end has one neighbour, so clamping makes its tangent the single segment
                // there.
                prev = _points[Math.Max(0, i - 1)];
                next = _points[Math.Min(count - 1, i + 1)];
            }
            var tangent = next - prev;
            // Orthographic view rays are parallel, so one direction serves all points; in
            // perspective it runs from the point to the eye. The cross product then turns the
            // ribbon's flat face to the viewer.
            var view = orthographic ? -forward : eye - _points[i];
            var side = Vector3.Cross(tangent, view);
            float len = side.Length();
            // The cross product vanishes when the neighbours coincide or the line points straight
            // at the viewer; a fixed direction avoids dividing by zero.
            side = len > 1e-6f ? side / len : Vector3.UnitY;
            // Half the width goes to each side of the point.
            _sides[i] = side * (line.WidthAt(_along[i] * inv) * 0.5f);
        }

        var material = line.MaterialForDraw(0);
        Blend(material);
        var tex = TextureOf(material?.mainTexture, _white);
        var tint = material?.color ?? EngineColor.white;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < count; i++)
        {
            float t0 = _along[i] * inv, t1 = _along[i + 1] * inv;
            var c0 = line.ColorAt(t0) * tint;
            var c1 = line.ColorAt(t1) * tint;
            var p0 = _points[i];
            var p1 = _points[i + 1];
            var s0 = _sides[i];
            var s1 = _sides[i + 1];
            // Makes room for all four corners, so a full batch is drawn between quads and not in
            // the middle of one.
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(p0 - s0, t0, 0f, c0);
            Vertex(p1 - s1, t1, 0f, c1);
            Vertex(p1 + s1, t1, 1f, c1);
            Vertex(p0 + s0, t0, 1f, c0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Old contents are dropped, so this must run before the arrays are filled. From 16, a request
    /// for 20 gives 32 and one for 40 gives 40.
    /// </summary>
    private void Grow(int n)
    {
        if (_points.Length >= n) return;
        int size = Math.Max(n, _points.Length * 2);
        _points = new Vector3[size];
        _sides = new Vector3[size];
        _along = new float[size];
    }

    // ---- particles ---------------------------------------------------------------------------

    private void DrawParticles(ParticleSystem ps, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, ReadOnlySpan<Plane> frustum)
    {
        var material = ps.material;
        bool additive = material?.shader == ParticleSystem.AdditiveShader;
        Blend(material);
        // Particles are nearly always soft round blobs, so that is what a material without a texture shows.
        var tex = TextureOf(material?.mainTexture, _softDisc);
        var tint = material?.color ?? EngineColor.white;
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        var particles = ps.Particles;
        int n = particles.Length;
        // Sums do not care about order; alpha blending without depth writes needs the farthest first.
        if (!additive)
        {
            if (_depthKeys.Length < n)
            {
                _depthKeys = new float[Math.Max(n, _depthKeys.Length * 2)];
                _depthOrder = new int[_depthKeys.Length];
            }
            for (int i = 0; i < n; i++)
            {
                var c = local ? Vector3.Transform(particles[i].position, toWorld) : particles[i].position;
                // Depth is measured along the view direction and negated, because the sort is
                // ascending: depths 2 and 9 become -2 and -9, and 9 is drawn first.
                _depthKeys[i] = -Vector3.Dot(c - eye, forward);
                _depthOrder[i] = i;
            }
            // Reorders the indices along with the keys; the particles themselves stay in place.
            Array.Sort(_depthKeys, _depthOrder, 0, n);
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref particles[additive ? k : _depthOrder[k]];
            var center = local ? Vector3.Transform(p.position, toWorld) : p.position;
            float h = p.size * 0.5f;
            if (!Camera.Intersects(frustum, new Bounds(center, new Vector3(p.size)))) continue;
            // The camera's own axes span the quad, so it always faces the view.
            var r = right * h;
            var u = up * h;
            var color = p.color * tint;
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(center - r - u, 0f, 0f, color);
            Vertex(center + r - u, 1f, 0f, color);
            Vertex(center + r + u, 1f, 1f, color);
            Vertex(center - r + u, 0f, 1f, color);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- vertices ----------------------------------------------------------------------------

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u0, float v0, float u1, float v1, EngineColor bottom, EngineColor top)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a, u0, v0, bottom);
        Vertex(b, u1, v0, bottom);
        Vertex(c, u1, v1, top);
        Vertex(d, u0, v1, top);
    }

    private static void Vertex(Vector3 p, float u, float v, EngineColor c)
    {
        // Colour and texture coordinate are current state that Vertex3f picks up, so they must be
        // set before it.
        Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Out-of-range values are clamped, not wrapped: 1.2 gives 306 and is stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
