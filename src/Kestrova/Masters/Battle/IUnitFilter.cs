namespace Kestrova;

/// <summary>
/// A candidate test for the nearest-unit search; a struct, so a search allocates nothing. It only reads: the search
/// asks it about the candidates that would beat the best so far, not about every one.
/// </summary>
public interface IUnitFilter
{
    bool Accept(CharacterMaster unit);
}
