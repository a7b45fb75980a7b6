/*
 * Hands BuiltinAssets a table of path and source pairs from a module initializer, which the
 * runtime runs by itself before other code in this module is used, so no start-up call is needed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Bellows.Content;

namespace Bellows.Rendering;

/// <summary>Makes the primitive meshes and the default material reachable under "Builtin/".</summary>
internal static class RenderingModule
{
    /// <summary>
    /// The attribute requires a static, parameterless, non-generic void method that is at least
    /// internal.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The builtin paths must resolve before any content loads, whoever loads it first.")]
    internal static void RegisterBuiltins()
    {
        BuiltinAssets.Register("Builtin/Meshes/Cube", PrimitiveMeshes.Cube);
        BuiltinAssets.Register("Builtin/Meshes/Sphere", PrimitiveMeshes.Sphere);
        BuiltinAssets.Register("Builtin/Meshes/Cylinder", PrimitiveMeshes.Cylinder);
        BuiltinAssets.Register("Builtin/Meshes/Capsule", PrimitiveMeshes.Capsule);
        BuiltinAssets.Register("Builtin/Meshes/Cone", PrimitiveMeshes.Cone);
        BuiltinAssets.Register("Builtin/Meshes/Torus", PrimitiveMeshes.Torus);
        BuiltinAssets.Register("Builtin/Meshes/Plane", PrimitiveMeshes.Plane);
        BuiltinAssets.Register("Builtin/Meshes/Quad", PrimitiveMeshes.Quad);
        // Passed as a delegate rather than called, so registering creates no material.
        BuiltinAssets.Register("Builtin/Materials/Default", Material.CreateDefault);
    }
}
