/*
 * Tells delivery which callback of a touching pair to call.
 */
namespace Bellows.Physics;

internal enum ContactEventKind : byte
{
    Enter,
    Stay,
    Exit,
}
