namespace Kestrova;

/// <summary>The application's phase; only Lobby and Prepare are ever assigned.</summary>
public enum GameState
{
    None = 0,
    Lobby = 1,
    Prepare = 2,
    Game = 3,
    Debriefing = 4,
}
