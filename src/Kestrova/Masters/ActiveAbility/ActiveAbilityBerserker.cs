using System.Numerics;
using Engine;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Places a wall at the aimed point for a time that grows with energy; a new cast replaces a standing wall at
/// once, a wall whose time ran out plays its hide and goes a second later.
/// </summary>
public sealed class ActiveAbilityBerserker : HeroActiveAbility
{
    public const float HideSeconds = 1f;

    /// <summary>The wall's template address.</summary>
    public AssetReference wallPrefab = new();

    private GameObject? _wall;
    private IShowHideAbility? _showHideAbility;
    private CancellationTokenSource? _destroyToken;

    public GameObject? wall => _wall.IsAlive() ? _wall : null;

    protected override void OnDisable()
    {
        base.OnDisable();
        if (wall is not null) DestroyWall(0f);
        CancelRemoval();
    }

    protected override void ActivateAbility(Vector3 point)
    {
        if (!IsCurrentAbility()) return;
        if (wall is not null)
        {
            DestroyWall(0f);
            CancelRemoval();
        }
        _wall = SpawnWall(point);
        _showHideAbility = _wall.GetComponent<IShowHideAbility>();
        _showHideAbility?.Show();
        PlaySound();
        DestroyWallAfterDelay().Forget();
    }

    private GameObject SpawnWall(Vector3 point)
    {
        var go = Templates.Get(wallPrefab.address).Instantiate(_activeAbilityMaster.refs.abilitiesContainer);
        go.transform.localPosition = point;
        go.transform.localRotation = Quaternion.Identity;
        return go;
    }

    /// <summary>Hides the wall and destroys it after the delay (at the end of the frame for 0).</summary>
    private void DestroyWall(float delay)
    {
        _showHideAbility?.Hide();
        if (_wall.IsAlive())
        {
            if (delay > 0f) EngineObject.Destroy(_wall!, delay);
            else EngineObject.Destroy(_wall!);
        }
        _wall = null;
    }

    private async Task DestroyWallAfterDelay()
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
            Debug.Log("DestroyWallAftterDelay: 1");
            return;
        }
        Debug.Log("DestroyWallAftterDelay: 2");
        DestroyWall(HideSeconds);
    }

    private void CancelRemoval()
    {
        _destroyToken?.Cancel();
        _destroyToken = null;
    }
}
