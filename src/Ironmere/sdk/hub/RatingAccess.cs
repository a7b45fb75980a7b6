namespace VexaCore;

/// <summary>The hub's rating service. The game calls none of its operations, so it offers none.</summary>
public sealed class RatingAccess
{
}
