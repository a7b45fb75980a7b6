namespace VexaCore;

/// <summary>
/// The hub's market service. This program sells nothing; its only reach into the game is the change
/// notices of <see cref="MarketEvents"/>.
/// </summary>
public sealed class MarketAccess
{
}
