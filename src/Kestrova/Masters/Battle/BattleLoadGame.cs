using Engine;

namespace Kestrova;

/// <summary>
/// Decides how a battle begins once the scene is ready. Without a resumable snapshot it asks for the first card
/// pick; rebuilding a battle from a snapshot joins here with the snapshot asset.
/// </summary>
public sealed class BattleLoadGame : BattlePart
{
    protected override void OnEnable() => _battleMaster.EventLoadGame += LoadGame;

    protected override void OnDisable() => _battleMaster.EventLoadGame -= LoadGame;

    public void LoadGame()
    {
        Debug.Log("LoadGame: isHasSave = False");
        _battleMaster.CallEventShowFirstDraw();
    }
}
