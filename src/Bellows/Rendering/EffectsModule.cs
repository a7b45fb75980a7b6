using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Bellows.Content;

namespace Bellows.Rendering;

/// <summary>Textures effects need so often that content gets them under "Builtin/Textures/" without files.</summary>
internal static class EffectsModule
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The builtin paths must resolve before any content loads, whoever loads it first.")]
    internal static void RegisterBuiltins()
    {
        BuiltinAssets.Register("Builtin/Textures/Particle", SoftDisc);
        BuiltinAssets.Register("Builtin/Textures/White", static () => new Texture2D(2, 2) { name = "White" });
    }

    /// <summary>A white disc whose alpha falls smoothly to nothing at the rim: the usual spark or puff.</summary>
    internal static Texture2D SoftDisc()
    {
        const int size = 64;
        var texture = new Texture2D(size, size) { name = "Particle", wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = 1f - d * d * (3f - 2f * d);
                pixels[y * size + x] = new Color(1f, 1f, 1f, a);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
