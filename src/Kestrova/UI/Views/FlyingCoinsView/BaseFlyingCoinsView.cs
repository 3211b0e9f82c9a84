using System.Numerics;
using Engine;

namespace Kestrova;

/// <summary>
/// The overlay that flies coins of kinds named by <typeparamref name="T"/>: a pool per kind, prewarmed when the
/// view is created, that reuses the first free coin and grows (never shrinks) when every coin is in the air.
/// </summary>
public abstract class BaseFlyingCoinsView<T> : Component where T : struct, Enum
{
    [Serializable]
    public struct CoinItem
    {
        public T coinName;
        public Prefab? prefab;
        public int quantity;
    }

    /// <summary>Raised at every landing; the flag marks the last coin of its <see cref="SpawnCoins"/> call.</summary>
    public event Action<T, bool>? EventCoinMoveCompleted;

    public CoinItem[] coins = [];
    /// <summary>Parent of every coin; it covers the canvas with its anchors at the canvas centre.</summary>
    public Transform? coinsContainer;

    private readonly Dictionary<T, List<FlyingCoin>> _coinsPool = new();

    public IReadOnlyList<FlyingCoin> PoolOf(T coinName) =>
        _coinsPool.TryGetValue(coinName, out var list) ? list : Array.Empty<FlyingCoin>();

    protected override void Awake() => InitializePools();

    protected override void OnDestroy()
    {
        foreach (var list in _coinsPool.Values)
            foreach (var coin in list)
                if (coin.IsAlive()) EngineObject.Destroy(coin.gameObject);
        _coinsPool.Clear();
    }

    public void InitializePools()
    {
        _coinsPool.Clear();
        foreach (var item in coins)
        {
            var list = new List<FlyingCoin>();
            _coinsPool[item.coinName] = list;
            for (int i = 0; i < item.quantity; i++) list.Add(NewCoin(item));
        }
    }

    /// <summary>
    /// Flies <paramref name="aAmount"/> coins from one canvas position to another. Each landing raises
    /// <see cref="EventCoinMoveCompleted"/> and, when given, <paramref name="onLanded"/> with the last-coin flag.
    /// </summary>
    public void SpawnCoins(int aAmount, Vector2 spawnPos, Vector2 targetPos, T coinName, Action<bool>? onLanded = null)
    {
        if (aAmount <= 0) return;
        int left = aAmount;
        for (int i = 0; i < aAmount; i++)
        {
            var coin = GetCoin(coinName);
            coin.Spawn(spawnPos, targetPos, () =>
            {
                bool isLast = left == 1;
                left--;
                onLanded?.Invoke(isLast);
                EventCoinMoveCompleted?.Invoke(coinName, isLast);
            });
        }
    }

    /// <summary>The first free coin of the kind, or a new one appended to its pool.</summary>
    /// <exception cref="NullReferenceException">The view has no coin kind of that name.</exception>
    public FlyingCoin GetCoin(T coinName)
    {
        if (_coinsPool.TryGetValue(coinName, out var list))
            for (int i = 0; i < list.Count; i++)
                if (list[i].isFree) return list[i];
        foreach (var item in coins)
        {
            if (!string.Equals(item.coinName.ToString(), coinName.ToString(), StringComparison.Ordinal)) continue;
            if (list is null) _coinsPool[coinName] = list = new List<FlyingCoin>();
            var coin = NewCoin(item);
            list.Add(coin);
            return coin;
        }
        throw new NullReferenceException("Coin " + coinName + " not found in coins of " + GetType().Name);
    }

    private FlyingCoin NewCoin(CoinItem item)
    {
        var prefab = item.prefab ?? throw new NullReferenceException("Coin " + item.coinName + " has no prefab in " + GetType().Name);
        var coin = prefab.Instantiate<FlyingCoin>(coinsContainer ?? transform);
        coin.gameObject.SetActive(false);
        coin.isFree = true;
        return coin;
    }
}
