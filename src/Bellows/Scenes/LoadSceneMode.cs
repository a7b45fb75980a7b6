/*
 * Chooses whether a load replaces the loaded scenes or joins them.
 */
namespace Bellows;

public enum LoadSceneMode
{
    Single,
    Additive,
}
