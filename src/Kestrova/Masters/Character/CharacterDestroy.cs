using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Quorvale.Inject;
using Vantrel;
using Vantrel.Audio;

namespace Kestrova;

/// <summary>
/// Removes a unit from the battle: at death (feedback, collider off, "die", out of the round's list, the kill
/// counted, fade or one-frame wait, destroyed), when a player unit walks into the Destroy area (its energy
/// back), and when surviving player units turn into energy at the end of a wave.
/// </summary>
public sealed class CharacterDestroy : CharacterPart, IPrepareAtBuild
{
    public const int TRANSFORM_SOUND_CHANCE = 25;

    public string energyTrailPoolName = "energy_trail";
    public string energyCollectSoundName = "energy_collect";
    public TweenSettings energyJumpTween = new(0.6f, Vector3.Zero, Ease.InQuad) { jumpPower = 1.5f, jumpsCount = 1 };
    /// <summary>Its value is the target scale.</summary>
    public TweenSettings modelHideTween = new(0.35f, new Vector3(0.1f, 0.1f, 1f), Ease.InBack);
    /// <summary>Its value is the offset of the slide.</summary>
    public TweenSettings modelMoveTween = new(0.35f, new Vector3(0f, 0.6f, 0f), Ease.OutQuad);
    public Vector2 transformdDelayRange = new(0f, 1f);
    public TweenSettings fadeTween = new(0.4f, Vector3.Zero, Ease.InQuad);

    [Inject] private FeedbackController _feedbackController = null!;
    [Inject] private AsyncPooler _asyncPooler = null!;
    [Inject] private SoundManager _soundManager = null!;
    [Inject] private BattleMaster _battleMaster = null!;

    protected override void Awake()
    {
        base.Awake();
        QorInject.Inject(this);
    }

    private readonly Action<bool> _destroyUnitCall;
    private readonly Action _areaChangedHandlerCall;
    private readonly Action<bool> _transformIntoEnergyCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterDestroy()
    {
        _destroyUnitCall = DestroyUnit;
        _areaChangedHandlerCall = AreaChangedHandler;
        _transformIntoEnergyCall = TransformIntoEnergy;
        _destroySelf = DestroySelf;
        _destroySelfLater = _ => DestroySelf();
        _arriveAsEnergy = ArriveAsEnergy;
        _playEnergySound = () => PlayEnergySound(_forceEnergySound);
        _hideModel = () => HideModel(_characterMaster.refs.model!);
    }

    private readonly Action _destroySelf;
    private readonly Action<int> _destroySelfLater;
    private readonly SpriteFades _fades = new();
    // the turn into energy: its callbacks and its model's slide and shrink, made with the unit
    private readonly Action _arriveAsEnergy;
    private readonly Action _playEnergySound;
    private readonly Action _hideModel;
    private Tweener<Vector3>? _slide, _shrink;
    private bool _sent, _forceEnergySound;

    /// <summary>Makes the fade-out of each model sprite and the model's turn into energy when the unit is built, held until they play.</summary>
    public void PrepareAtBuild()
    {
        if (GetComponent<CharacterMaster>() is not { } unit) return;
        _fades.Make(unit.model.modelSprites, 0f, fadeTween);
        if (unit.refs.model is not { } model) return;
        (_slide = model.DoMove(modelMoveTween.value, modelMoveTween)).Hold();
        (_shrink = model.DoScale(modelHideTween.value, modelHideTween)).Hold();
    }

    private void DestroySelf() => Destroy(gameObject);

    protected override void OnEnable()
    {
        _characterMaster.EventDestroy += _destroyUnitCall;
        _characterMaster.EventAreaChanged += _areaChangedHandlerCall;
        _characterMaster.EventTransformIntoEnergy += _transformIntoEnergyCall;
    }

    protected override void OnDisable()
    {
        _characterMaster.EventDestroy -= _destroyUnitCall;
        _characterMaster.EventAreaChanged -= _areaChangedHandlerCall;
        _characterMaster.EventTransformIntoEnergy -= _transformIntoEnergyCall;
    }

    public void DestroyUnit(bool playFeedback)
    {
        var data = _characterMaster.model.data ?? throw new NullReferenceException("data is null on character " + gameObject.name);
        if (playFeedback) _feedbackController.PlayAllFeedbacks(data.GetFeedback("destroy"), transform.position);
        if (_characterMaster.refs.collider is { } collider) collider.enabled = false;
        _characterMaster.CallEventPlayAnimation("die", 1f);
        RemoveUnitFromList();
        if (!data.isPlayer) _battleMaster.CallEventEnemyKilled(_characterMaster);
        if (playFeedback) FadeOutThenDestroy();
        // a frame later, on a pooled timer
        else EngineTask.AfterFrames(1, _destroySelfLater);
    }

    /// <summary>What <see cref="FadeModel"/> does with the destruction as its callback, on the fades kept for the sprites.</summary>
    private void FadeOutThenDestroy()
    {
        var sprites = _characterMaster.model.modelSprites;
        if (sprites.Length == 0)
        {
            FadeModel(_destroySelf);
            return;
        }
        for (int i = 0; i < sprites.Length; i++)
        {
            var sprite = sprites[i];
            sprite.KillTweens();
            sprite.SetAlpha(1f);
            var fade = _fades.Play(sprites, i, 0f, fadeTween);
            // together they end in one frame: the last one to end destroys the unit
            if (i == sprites.Length - 1) fade.OnComplete(_destroySelf);
        }
    }


    public void RemoveUnitFromList()
    {
        var model = _battleMaster.model;
        if (model.enemyUnits.Remove(_characterMaster)) return;
        model.playerUnits.Remove(_characterMaster);
    }

    /// <summary>Fades every model sprite out together on game time, then runs the callback.</summary>
    public void FadeModel(Action callback)
    {
        var sequence = Tween.Sequence();
        foreach (var sprite in _characterMaster.model.modelSprites)
        {
            sprite.KillTweens();
            sprite.SetAlpha(1f);
            sequence.Insert(0f, sprite.DoFade(0f, fadeTween));
        }
        sequence.OnComplete(callback);
    }

    public void AreaChangedHandler()
    {
        var data = _characterMaster.model.data;
        if (data is null) return;
        if (data.isPlayer && _characterMaster.model.areaType == UnitAreaType.Destroy)
        {
            _battleMaster.CallEventChangeEnergy(data.energyOnHide);
            _characterMaster.CallEventDestroy(false);
        }
    }

    /// <summary>The unit stops, then turns into energy: its model slides up and shrinks while a trail jumps to the energy bar.</summary>
    public void TransformIntoEnergy(bool forcePlaySound)
    {
        _characterMaster.CallEventStopMove();
        _characterMaster.CallEventPlayAnimation("idle", CharacterMaster.KeepClipSpeed);
        ValueTask<IPoolObject?> spawning;
        try { spawning = _asyncPooler.SpawnAsync(energyTrailPoolName, transform.position); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return;
        }
        // an idle trail is there at once (the common case): nothing waits
        if (spawning.IsCompletedSuccessfully) SendAsEnergy(spawning.Result, forcePlaySound);
        else SendWhenSpawned(spawning, forcePlaySound).Forget();
    }

    private async Task SendWhenSpawned(ValueTask<IPoolObject?> spawning, bool forcePlaySound) => SendAsEnergy(await spawning, forcePlaySound);

    private void SendAsEnergy(IPoolObject? trail, bool forcePlaySound)
    {
        if (!this.IsAlive()) return;
        float d = Rng.Range(transformdDelayRange.X, transformdDelayRange.Y);
        var target = UnitScreens.GetEnergyBar()?.GetEnegryBarPosition() ?? transform.position;

        if (trail is null)
        {
            // without a trail there is nothing to wait for: the unit still leaves and its energy still counts
            Debug.LogError($"CharacterDestroy on {gameObject.name}: the pool {energyTrailPoolName} gave no energy trail");
            ArriveAsEnergy();
        }
        else
        {
            trail.transform.DoJump(target, energyJumpTween).SetDelay(MathF.Max(0f, d - 0.5f)).SetUpdate(true).OnComplete(_arriveAsEnergy);
        }

        var model = _characterMaster.refs.model;
        if (model is null) return;
        if (_sent)
        {
            // turned into energy once more before it left: tweens and callbacks of this call's own, beside the first
            model.DoMove(modelMoveTween.value, modelMoveTween).SetRelative().SetDelay(d).SetUpdate(true)
                .OnStart(() => PlayEnergySound(forcePlaySound));
            model.DoScale(modelHideTween.value, modelHideTween).SetDelay(d).SetUpdate(true).OnComplete(() => HideModel(model));
            return;
        }
        _sent = true;
        _forceEnergySound = forcePlaySound;
        _slide = Replayed(_slide, model, modelMoveTween, static (m, s) => m.DoMove(s.value, s)).SetRelative().SetDelay(d).SetUpdate(true).OnStart(_playEnergySound);
        _shrink = Replayed(_shrink, model, modelHideTween, static (m, s) => m.DoScale(s.value, s)).SetDelay(d).SetUpdate(true).OnComplete(_hideModel);
    }

    /// <summary>The model's tween kept for it, played again, or made when there is none for the record's length.</summary>
    private static Tweener<Vector3> Replayed(Tweener<Vector3>? kept, Transform model, TweenSettings settings, Func<Transform, TweenSettings, Tweener<Vector3>> make) =>
        kept.CanReplay(model, settings) ? kept!.Replay(settings.value, settings) : make(model, settings);

    private void PlayEnergySound(bool forcePlaySound)
    {
        if (forcePlaySound || Rng.Range(0, 101) < TRANSFORM_SOUND_CHANCE) _soundManager.PlayAudioClip(energyCollectSoundName, 1f, false);
    }

    private static void HideModel(Transform model)
    {
        if (model.IsAlive()) model.gameObject.SetActive(false);
    }

    private void ArriveAsEnergy()
    {
        if (!this.IsAlive()) return;
        DestroyUnit(false);
        var data = _characterMaster.model.data;
        if (data is not null) _battleMaster.CallEventChangeEnergy(data.energyOnHide);
    }
}
