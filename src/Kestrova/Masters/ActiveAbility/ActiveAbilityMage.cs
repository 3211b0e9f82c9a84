using System.Numerics;
using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>Places a wall that carries a debuff zone at the aimed point for a time that grows with energy; a new cast replaces it.</summary>
public sealed class ActiveAbilityMage : HeroActiveAbility
{
    /// <summary>The wall's template address; the template carries a <see cref="DebuffZone"/>.</summary>
    public AssetReference wallPrefab = new();

    private GameObject? _wall;
    private CancellationTokenSource? _destroyToken;

    public GameObject? wall => _wall.IsAlive() ? _wall : null;

    protected override void OnDisable()
    {
        base.OnDisable();
        if (wall is not null) DestroyWall();
        CancelRemoval();
    }

    protected override void ActivateAbility(Vector3 point)
    {
        if (!IsCurrentAbility()) return;
        if (wall is not null)
        {
            DestroyWall();
            CancelRemoval();
        }
        _wall = SpawnWall(point);
        PlaySound();
        DestroyWallAftterDelay().Forget();
    }

    private GameObject SpawnWall(Vector3 point)
    {
        var go = Templates.Get(wallPrefab.address).Instantiate(_activeAbilityMaster.refs.abilitiesContainer);
        go.transform.localPosition = point;
        go.transform.localRotation = Quaternion.Identity;
        return go;
    }

    /// <summary>The zone hides and goes two frames later.</summary>
    private void DestroyWall()
    {
        var zone = _wall.IsAlive() ? _wall!.GetComponentInChildren<DebuffZone>(includeInactive: true) : null;
        if (zone is null && _wall.IsAlive()) throw new NullReferenceException("The Mage wall " + _wall!.name + " has no DebuffZone");
        zone?.DestroyZone();
        _wall = null;
    }

    private async Task DestroyWallAftterDelay()
    {
        float duration = GetModifiedValue();
        var source = new CancellationTokenSource();
        _destroyToken = source;
        try
        {
            await AwaitEx.Delay(duration, source.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        DestroyWall();
    }

    private void CancelRemoval()
    {
        _destroyToken?.Cancel();
        _destroyToken = null;
    }
}
