/// <summary>Whether the level or stage with this client id takes part.</summary>
public delegate bool FilterByClientId(string clientId);
