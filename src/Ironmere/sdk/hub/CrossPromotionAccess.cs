namespace VexaCore;

/// <summary>The hub's cross-promotion service. The game calls none of its operations, so it offers none.</summary>
public sealed class CrossPromotionAccess
{
}
