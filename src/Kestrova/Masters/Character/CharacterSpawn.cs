using System.Numerics;
using Engine;
using Engine.Tweening;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Fades the unit's sprites in when it is prepared (wave enemies), or shows them at once; keeps the tweens of the
/// unit's other moves of its own (a summon's grow-in, the victory move at a won battle's end).
/// </summary>
public sealed class CharacterSpawn : CharacterPart, IPrepareAtBuild
{
    public TweenSettings fadeTween = new(0.35f, Vector3.Zero, Ease.OutQuad);
    /// <summary>The length of the grow-in a summoned unit plays (a brute's brood), for the tween kept for it.</summary>
    public TweenSettings growTween = new(0.45f, Vector3.Zero, Ease.OutBack);


    private readonly Action _fadeOnSpawnCall;

    // the handlers the unit's events call, made with the unit rather than at each subscription
    public CharacterSpawn()
    {
        _fadeOnSpawnCall = FadeOnSpawn;
    }

    protected override void OnEnable() => _characterMaster.EventPrepare += _fadeOnSpawnCall;

    protected override void OnDisable() => _characterMaster.EventPrepare -= _fadeOnSpawnCall;

    private readonly SpriteFades _fades = new();
    private Tweener<Vector3>? _grow;
    private Tweener<Vector3>? _victory;

    /// <summary>Makes the fade-in of each model sprite and the grow-in when the unit is built, held until they play.</summary>
    public void PrepareAtBuild()
    {
        if (GetComponent<CharacterMaster>() is { } unit) _fades.Make(unit.model.modelSprites, 1f, fadeTween);
        (_grow = transform.DoScale(Vector3.One, growTween)).Hold();
        if (GetComponent<CharacterMaster>()?.refs.model is { } model) (_victory = model.DoMove(Vector3.Zero, growTween)).Hold();
    }

    /// <summary>
    /// The victory move of the unit's model: <paramref name="settings"/>' offset from where the model stands, after
    /// <paramref name="delay"/> seconds, on the kept tween (a tween made anew from the settings when none is kept).
    /// </summary>
    public Tweener<Vector3> Celebrate(Transform model, TweenSettings settings, float delay)
    {
        var move = _victory is not null && ReferenceEquals(_victory.target, model)
            ? _victory.ReplayAnyLength(settings.value, settings)
            : model.DoMove(settings.value, settings);
        _victory = move;
        return move.SetRelative().SetDelay(delay);
    }

    /// <summary>Grows the unit to its full size with a summon's settings (a brute's brood, a slinger's whistle), on the kept tween.</summary>
    public Tweener<Vector3> GrowIn(TweenSettings settings) =>
        _grow = _grow is not null && ReferenceEquals(_grow.target, transform)
            ? _grow.ReplayAnyLength(Vector3.One, settings)
            : transform.DoScale(Vector3.One, settings);

    public void FadeOnSpawn()
    {
        var sprites = _characterMaster.model.modelSprites;
        for (int i = 0; i < sprites.Length; i++)
        {
            var sprite = sprites[i];
            if (_characterMaster.model.fadeOnSpawn)
            {
                sprite.KillTweens();
                sprite.SetAlpha(0f);
                _fades.Play(sprites, i, 1f, fadeTween);
            }
            else sprite.SetAlpha(1f);
        }
    }
}

/// <summary>A marker with no behaviour.</summary>
public sealed class CharacterTestSelect : Component
{
}
