using Engine;
using Engine.Tasks;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>At the battle's prepare event: the game camera, then the transition cover lifts after half a second of real time.</summary>
public sealed class BattlePrepare : BattlePart
{
    public const float CoverDelay = 0.5f;

    [Inject] private CameraController _cameraController = null!;

    protected override void Awake()
    {
        base.Awake();
        QorInject.InjectMono(this);
    }

    protected override void OnEnable() => _battleMaster.EventPrepare += PrepareBattle;

    protected override void OnDisable() => _battleMaster.EventPrepare -= PrepareBattle;

    public void PrepareBattle() => PrepareBattleAsync().Forget();

    private async Task PrepareBattleAsync()
    {
        _cameraController.SwitchCamera(VirtualCameraName.Game);
        if (await AwaitEx.Delay(CoverDelay, this, ignoreTimeScale: true)) return;
        Menu.Get<TransitionController>()?.Hide(true);
    }
}
