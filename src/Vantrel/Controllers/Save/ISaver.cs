namespace Vantrel;

/// <summary>Writes and reads the saved members of an object under a key prefix.</summary>
public interface ISaver
{
    void Load(object aObject, string aKeyPrefix);
    void Save(object aObject, string aKeyPrefix);
    bool Contains(object aObject, string aKeyPrefix);
}
