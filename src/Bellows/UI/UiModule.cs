using System.Runtime.CompilerServices;

namespace Bellows.UI;

internal static class UiModule
{
    // The core builds rect transforms for the loader and Instantiate without referring to the UI types.
#pragma warning disable CA2255 // registering a type from the same assembly is exactly what this is for
    [ModuleInitializer]
    internal static void Register() => GameObject.RectTransformType = typeof(RectTransform);
#pragma warning restore CA2255
}
