/*
 * States whether a message must find a receiver or not.
 */
namespace Bellows;

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
