/*
 * Passes each query and its finger index unchanged to Lattice.Core, which is read anew on every
 * call; nothing is kept here.
 */
using VexaCore;

/// <summary>Pointer-button queries by finger, through the service hub.</summary>
public static class VexaInput
{
    public static bool GetMouseButtonDown(int fingerIndex) => Lattice.Core.GetMouseButtonDown(fingerIndex);

    public static bool GetMouseButton(int fingerIndex) => Lattice.Core.GetMouseButton(fingerIndex);

    public static bool GetMouseButtonUp(int fingerIndex) => Lattice.Core.GetMouseButtonUp(fingerIndex);
}
