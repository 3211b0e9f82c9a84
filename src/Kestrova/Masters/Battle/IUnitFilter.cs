namespace Kestrova;

/// <summary>A candidate test for the nearest-unit search; a struct, so a search allocates nothing.</summary>
public interface IUnitFilter
{
    bool Accept(CharacterMaster unit);
}
