namespace Kestrova;

/// <summary>The phase hub's state: the current phase and whether a saved battle waits to be resumed.</summary>
public sealed class GameManagerModel
{
    public GameState state;
    /// <summary>True from start-up while a resumable snapshot is stored, until it is deleted.</summary>
    public bool hasSaveGame;

    public void SetState(GameState aState) => state = aState;
}
