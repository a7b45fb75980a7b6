/*
 * Hands out the progress manager built at start-up, through which ShopCosmeticAnalytics reads the
 * current level and stage.
 */
namespace VexaCore;

/// <summary>The hub's game-core service: stage progress.</summary>
public sealed class GameCoreAccess
{
    public readonly ProgressManagerAccess m_progressManagerAccess;

    public GameCoreAccess(ProgressManagerAccess progressManagerAccess) => m_progressManagerAccess = progressManagerAccess;

    public ProgressManagerAccess ProgressManager => m_progressManagerAccess;
}
