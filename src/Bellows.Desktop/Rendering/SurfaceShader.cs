/*
 * Wraps one GLSL program for the scene renderer, which sets lighting once per frame and surface
 * values before each mesh, then draws with the material held here. Uniform locations are looked up
 * once in the constructor. The lighting and stripe locations are -1 for an unlit shader, which
 * turns those setters into no-ops.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Bellows.Desktop.Rendering;

/// <summary>A compiled surface shader, the raylib material that carries it, and its uniforms (set only when they change).</summary>
internal sealed class SurfaceShader : IDisposable
{
    private readonly Shader _shader;
    private readonly RlMaterial _material;
    private readonly int _uvOffset;
    private readonly int _uvScale;
    private readonly int _stripes;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    /// <summary>
    /// NaN equals nothing, itself included, so the first SetSurface uploads all the values the
    /// shader has, whatever they are.
    /// </summary>
    private Vector2 _lastOffset = new(float.NaN);
    private Vector2 _lastScale = new(float.NaN);
    private float _lastStripes = float.NaN;
    private bool _disposed;

    public unsafe SurfaceShader(string vertex, string fragment, bool lit)
    {
        _shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("A surface shader did not compile; raylib's log above says why.");
        _uvOffset = GetShaderLocation(_shader, "uvOffset");
        _uvScale = GetShaderLocation(_shader, "uvScale");
        _stripes = lit ? GetShaderLocation(_shader, "stripes") : -1;
        _lightDir = lit ? GetShaderLocation(_shader, "lightDir") : -1;
        _lightColor = lit ? GetShaderLocation(_shader, "lightColor") : -1;
        _ambient = lit ? GetShaderLocation(_shader, "ambientColor") : -1;
        _material = LoadMaterialDefault();
        // DrawMesh takes its shader from the material, so without this it would draw with raylib's
        // default one.
        _material.Shader = _shader;
        // Read now, while the slot still holds the default; drawing later puts each surface's own
        // texture there.
        WhiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public RlMaterial Material => _material;

    /// <summary>raylib's 1x1 white texture, what an untextured material samples.</summary>
    public RlTexture WhiteTexture { get; }

    public void SetLighting(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        // One location speaks for all three, as the constructor looks them up together.
        if (_lightDir < 0) return;
        SetShaderValue(_shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// A GL program keeps its uniforms between draws, so equal values can be skipped. That holds
    /// only while nothing else writes these three.
    /// </summary>
    public void SetSurface(Vector2 offset, Vector2 scale, float stripes)
    {
        if (offset != _lastOffset)
        {
            SetShaderValue(_shader, _uvOffset, offset, ShaderUniformDataType.Vec2);
            _lastOffset = offset;
        }
        if (scale != _lastScale)
        {
            SetShaderValue(_shader, _uvScale, scale, ShaderUniformDataType.Vec2);
            _lastScale = scale;
        }
        if (_stripes >= 0 && stripes != _lastStripes)
        {
            SetShaderValue(_shader, _stripes, stripes, ShaderUniformDataType.Float);
            _lastStripes = stripes;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unloading the material also unloads its shader and leaves the default texture alone.
        UnloadMaterial(_material);
    }
}
