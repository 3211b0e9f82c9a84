namespace Vantrel;

/// <summary>Forwards loading and saving to its saver.</summary>
public sealed class GameSaver(ISaver aSaver)
{
    private readonly ISaver _saver = aSaver;

    public void Load(object aObject, string aKeyPrefix) => _saver.Load(aObject, aKeyPrefix);
    public void Save(object aObject, string aKeyPrefix) => _saver.Save(aObject, aKeyPrefix);
}
