using System.Runtime.CompilerServices;
using Engine;
using Engine.Animation;

namespace Kestrova;

/// <summary>
/// Plays the unit's clips by name from its clip list on the model's clip player, and records the name and
/// length of the clip it starts in the hub's model (the attack sequence reads them).
/// </summary>
public sealed class CharacterClipPlayer : Component, IPrepareAtBuild
{
    public string startAnimation = "cover";
    public AnimationClipSetData? animationData;

    private CharacterMaster? _characterMaster;
    private ClipPlayer? clipPlayer;
    private readonly Dictionary<ClipState, StateCallbacks> _callbacks = new(ReferenceEqualityComparer.Instance);

    public ClipPlayer? player => clipPlayer;

    protected override void Awake()
    {
        FindPlayer();
        if (clipPlayer is null) enabled = false;
    }

    private void FindPlayer()
    {
        _characterMaster = GetComponent<CharacterMaster>();
        var model = _characterMaster?.refs.model;
        clipPlayer = model?.GetComponentInChildren<ClipPlayer>(includeInactive: true);
    }

    /// <summary>
    /// Binds every clip of the unit's list on the model's clip player when the unit is built, with its end
    /// callbacks: the first play of each clip makes nothing then.
    /// </summary>
    public void PrepareAtBuild()
    {
        FindPlayer();
        if (clipPlayer is null || animationData is null) return;
        foreach (var entry in animationData.clips)
            if (entry?.clipSettings.clip is { } clip) CallbacksOf(clipPlayer.Prepare(clip));
    }

    private readonly Action<string, float> _playAnimationCall;
    private readonly Action<string, float> _addAnimationCall;
    private readonly Action<string, string, float> _playAnimationSequenceCall;
    private readonly Action<float> _updateAnimationSpeedCall;
    private readonly Action _stopAnimationCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterClipPlayer()
    {
        _playAnimationCall = PlayAnimation;
        _addAnimationCall = AddAnimation;
        _playAnimationSequenceCall = PlayAnimationSequence;
        _updateAnimationSpeedCall = UpdateAnimationSpeed;
        _stopAnimationCall = StopAnimation;
    }

    protected override void OnEnable()
    {
        if (_characterMaster is null) return;
        _characterMaster.EventPlayAnimation += _playAnimationCall;
        _characterMaster.EventAddAnimation += _addAnimationCall;
        _characterMaster.EventPlayAnimationSequence += _playAnimationSequenceCall;
        _characterMaster.EventUpdateAnimationSpeed += _updateAnimationSpeedCall;
        _characterMaster.EventStopAnimation += _stopAnimationCall;
    }

    protected override void OnDisable()
    {
        if (_characterMaster is null) return;
        _characterMaster.EventPlayAnimation -= _playAnimationCall;
        _characterMaster.EventAddAnimation -= _addAnimationCall;
        _characterMaster.EventPlayAnimationSequence -= _playAnimationSequenceCall;
        _characterMaster.EventUpdateAnimationSpeed -= _updateAnimationSpeedCall;
        _characterMaster.EventStopAnimation -= _stopAnimationCall;
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(startAnimation) && clipPlayer is not null && !clipPlayer.IsPlaying)
            PlayAnimation(startAnimation, CharacterMaster.KeepClipSpeed);
    }

    private AnimationClipSetData Data => animationData ?? throw new NullReferenceException($"animationData is null on character {gameObject.name}");

    // hot in a battle: compiled optimised ahead, by the battle warm-up (OptimisedCodeWarmUp)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void PlayAnimation(string clipName, float speed)
    {
        var entry = Data.GetClipByName(clipName);
        var clip = ClipOf(entry, clipName);
        var player = clipPlayer!;
        // a repeated request restarts the clip from its beginning
        player.Stop(clip);
        var model = _characterMaster!.model;
        model.activeAnimationName = clipName;
        model.activeAnimationClipLength = clip.length;
        var state = player.Play(entry.clipSettings);
        if (speed != CharacterMaster.KeepClipSpeed) state.speed = MathF.Max(0f, speed);
        state.SetOnEnd(CallbacksOf(state).ended);
    }

    public void AddAnimation(string clipName, float speed)
    {
        var current = clipPlayer!.CurrentState;
        if (current is null || !current.isPlaying)
        {
            PlayAnimation(clipName, speed);
            return;
        }
        var callbacks = CallbacksOf(current);
        callbacks.queuedName = clipName;
        callbacks.queuedSpeed = speed;
        current.SetOnEnd(callbacks.playQueued);
    }

    private StateCallbacks CallbacksOf(ClipState state)
    {
        if (!_callbacks.TryGetValue(state, out var callbacks)) _callbacks.Add(state, callbacks = new StateCallbacks(this, state));
        return callbacks;
    }

    /// <summary>
    /// The end callbacks of one clip's state, made once: a unit starts and queues clips on every attack. A state
    /// holds one end callback at a time, so the clip it queues can live here beside it.
    /// </summary>
    private sealed class StateCallbacks
    {
        /// <summary>A clip started by <see cref="PlayAnimation"/> ended: a clip that does not loop leaves the model's name.</summary>
        public readonly Action ended;
        /// <summary>Starts the clip <see cref="AddAnimation"/> queued after this one.</summary>
        public readonly Action playQueued;
        public string queuedName = "";
        public float queuedSpeed;

        public StateCallbacks(CharacterClipPlayer owner, ClipState state)
        {
            var model = owner._characterMaster!.model;
            ended = () =>
            {
                if (!state.clip.loop) model.activeAnimationName = "";
                state.SetOnEnd(null);
            };
            playQueued = () =>
            {
                state.SetOnEnd(null);
                owner.PlayAnimation(queuedName, queuedSpeed);
            };
        }
    }

    public void PlayAnimationSequence(string clip1Name, string clip2Name, float speed)
    {
        var first = Data.GetClipByName(clip1Name);
        ClipOf(first, clip1Name);
        var model = _characterMaster!.model;
        model.activeAnimationName = clip1Name;
        var state1 = clipPlayer!.Play(first.clipSettings);
        if (speed != CharacterMaster.KeepClipSpeed) state1.speed = MathF.Max(0f, speed);
        state1.SetOnEnd(() =>
        {
            var second = Data.GetClipByName(clip2Name);
            var clip2 = ClipOf(second, clip2Name);
            model.activeAnimationName = clip2Name;
            var state2 = clipPlayer.Play(second.clipSettings);
            if (speed != CharacterMaster.KeepClipSpeed) state2.speed = MathF.Max(0f, speed);
            state2.SetOnEnd(() =>
            {
                if (!clip2.loop) model.activeAnimationName = "";
                state2.SetOnEnd(null);
            });
            state1.SetOnEnd(null);
        });
    }

    public void UpdateAnimationSpeed(float speed)
    {
        var current = clipPlayer?.CurrentState;
        if (current is not null) current.speed = MathF.Max(0f, speed);
    }

    public void StopAnimation()
    {
        var current = clipPlayer?.CurrentState;
        if (current is not null)
        {
            current.SetOnEnd(null);
            current.Stop();
        }
        if (_characterMaster is not null) _characterMaster.model.activeAnimationName = "";
    }

    private AnimationClip ClipOf(AnimationClipSetData.NamedClip entry, string clipName) =>
        entry.clipSettings.clip ?? throw new NullReferenceException(nameof(AnimationClipSetData) + ": clip " + clipName + " has no animation in " + Data.name);
}
