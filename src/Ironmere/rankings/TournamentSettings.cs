namespace VexaGameSettings.GameSettings;

/// <summary>Authored settings of one tournament.</summary>
[Serializable]
public class Tournament
{
    public string tournamentClientID = "";
    public int playersEliminatedPerRound;
    public int playerStartAmount;
    public int numberOfRounds;
}

/// <summary>Authored settings of the tournament series.</summary>
[Serializable]
public class TournamentSettings
{
    public bool tournamentIsActive;
    public int tournamentResetIndex;
    public Tournament[] tournaments = [];
}
