/*
 * Submits extra draws of an object's meshes without moving the object itself. The public recursive
 * methods take the root's inverse matrix once, then walk the active children and hand each enabled
 * renderer to Draw, which submits one call per material slot. Plain and skinned renderers have
 * separate walks, so a model with both needs both calls. DefaultMaterials supplies materials that
 * can serve as the override.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.UI;

namespace VexaGameplay;

/// <summary>Draws an object's meshes again for this frame, elsewhere or with another material.</summary>
public static class GraphicsUtils
{
    // One list reused by every draw call, so redrawing a model each frame allocates nothing.
    private static readonly PerWorld<List<Material?>> s_materials = new(() => new List<Material?>(4));

    /// <summary>Shared highlight materials, made on first use and again if destroyed.</summary>
    public static class DefaultMaterials
    {
        private static readonly PerWorld<Material?> s_highlightOverlay = new();
        private static readonly PerWorld<Material?> s_highlightColored = new();

        // The desktop's unlit shader is the nearest to a flat overlay: it draws the colour as it stands.
        public static Material HighlightOverlay => Get(s_highlightOverlay, "HighlightOverlay");

        public static Material HighlightColored => Get(s_highlightColored, "HighlightColored");

        private static Material Get(PerWorld<Material?> slot, string name)
        {
            // The ref local points into the slot, so assigning a new material below also stores it
            // for the next caller.
            ref var material = ref slot.Value;
            if (!EngineObject.IsAlive(material)) material = new Material(Material.Unlit) { name = name };
            return material;
        }
    }

    public static void DrawMeshRecursive(GameObject go, Matrix4x4 matrix, Material? overriddenMaterial = null, Camera? camera = null)
    {
        // Multiplying by this cancels the root's own pose, so the given matrix alone decides where
        // the root lands. A child 2 units along the root's X, drawn with a translation of
        // (0,10,0), appears at (2,10,0) wherever the root stands.
        var toRoot = go.transform.worldToLocalMatrix;
        DrawFilters(go.transform, go.transform, toRoot, matrix, overriddenMaterial, camera);
    }

    /// <summary>
    /// Row-vector order: scale applies first, then rotation, then translation. Another order would
    /// scale or rotate the offset as well.
    /// </summary>
    public static void DrawMeshRecursive(GameObject go, Vector3 position, Quaternion rotation, Vector3 scale, Material? overriddenMaterial = null)
        => DrawMeshRecursive(go, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), overriddenMaterial);

    public static void DrawSkinnedMeshRecursive(GameObject go, Matrix4x4 matrix, Material? overriddenMaterial = null, Camera? camera = null)
    {
        var toRoot = go.transform.worldToLocalMatrix;
        DrawSkinned(go.transform, toRoot, matrix, overriddenMaterial, camera);
    }

    /// <summary>Copies the render texture's pixels over the size of <paramref name="source"/> into it; the caller applies it.</summary>
    public static void GetRTPixels(RenderTexture rt, Texture2D source)
    {
        // ReadPixels reads from the active render texture, so the target is switched for the read
        // and then put back for whoever was rendering.
        var previous = RenderTexture.active;
        RenderTexture.active = rt;
        source.ReadPixels(new Rect(0f, 0f, source.width, source.height), 0, 0);
        RenderTexture.active = previous;
    }

    private static void DrawFilters(Transform root, Transform t, Matrix4x4 toRoot, Matrix4x4 matrix, Material? overridden, Camera? camera)
    {
        var go = t.gameObject;
        // An inactive object ends the walk for its whole branch, and an inactive root draws
        // nothing.
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<MeshFilter>() is { sharedMesh: { } mesh } && go.GetComponent<MeshRenderer>() is { enabled: true } renderer)
            Draw(mesh, renderer, t.localToWorldMatrix * toRoot * matrix, go.layer, overridden, camera);
        for (int i = 0; i < t.childCount; i++) DrawFilters(root, t.GetChild(i), toRoot, matrix, overridden, camera);
    }

    private static void DrawSkinned(Transform t, Matrix4x4 toRoot, Matrix4x4 matrix, Material? overridden, Camera? camera)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // A disabled renderer or a missing mesh skips this object's draw but not its children.
        if (go.GetComponent<SkinnedMeshRenderer>() is { enabled: true, sharedMesh: { } mesh } renderer)
            Draw(mesh, renderer, t.localToWorldMatrix * toRoot * matrix, go.layer, overridden, camera);
        for (int i = 0; i < t.childCount; i++) DrawSkinned(t.GetChild(i), toRoot, matrix, overridden, camera);
    }

    private static void Draw(Mesh mesh, Renderer renderer, Matrix4x4 placement, int layer, Material? overridden, Camera? camera)
    {
        // The list is shared, so it is filled, used and cleared within one call; clearing also
        // stops it from holding references to the materials.
        var materials = s_materials.Value;
        renderer.GetSharedMaterials(materials);
        // The slot index doubles as the submesh index. An override replaces the material in every
        // slot, yet the renderer's own slot count still decides how many draws are made.
        for (int k = 0; k < materials.Count; k++) Graphics.DrawMesh(mesh, placement, overridden ?? materials[k], layer, camera, k);
        materials.Clear();
    }
}
