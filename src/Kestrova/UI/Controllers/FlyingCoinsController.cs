using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// Flies pooled coins from a start point to a currency counter and reports every landing, the last one marked.
/// Each <see cref="SpawnCoins(int, Vector3, Vector3, CurrencyNameEnum)"/> call is its own flight: the landing
/// callback registered right after it belongs to that flight alone, so two flights of one currency in the air
/// at once each credit their own amount. An overlay that is never hidden; it answers the wallet's <see cref="IFlyingCoins"/>.
/// </summary>
public sealed class FlyingCoinsController : ViewController<FlyingCoinsView>, IController, IFlyingCoins
{
    public const string ViewName = "FlyingCoinsView";

    private sealed class Flight(CurrencyNameEnum currency)
    {
        public readonly CurrencyNameEnum currency = currency;
        public Action<bool>? callback;
    }

    [Inject] private Game _game = null!;
    [Inject] private CameraController _cameraController = null!;
    /// <summary>Used by landings that have neither a flight nor a currency callback; cleared at every last landing.</summary>
    private Action<bool>? _coinCompleteCallback;
    /// <summary>A currency's callback given while none of its flights waited for one.</summary>
    private readonly Dictionary<CurrencyNameEnum, Action<bool>> _coinCompleteCallbacks = new();
    private readonly List<Flight> _flights = new();

    public bool isInitialized { get; private set; }

    /// <summary>Flights whose last coin has not landed yet.</summary>
    public int flightsInAir => _flights.Count;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<FlyingCoinsView>(_game, ViewName);
        QorInject.Container?.RegisterSingleton<IFlyingCoins>(this);
        isInitialized = true;
    }

    public void Init() { }

    public void Show(bool instant) { }

    public void Hide(bool instant) { }

    /// <summary>Flies <paramref name="aAmount"/> coins between two screen points.</summary>
    public FlyingCoinsController SpawnCoins(int aAmount, Vector3 aSpawnPos, Vector3 aTargetPos, CurrencyNameEnum coinName)
    {
        var view = this.view;
        if (aAmount <= 0) return this;
        var canvas = _game.canvas ?? throw new InvalidOperationException("FlyingCoinsController: the main canvas is not set");
        var from = canvas.ScreenToCanvasPosition(aSpawnPos);
        var to = canvas.ScreenToCanvasPosition(aTargetPos);
        var flight = new Flight(coinName);
        _flights.Add(flight);
        view.SpawnCoins(aAmount, new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), coinName, isLast => CoinMoveCompletedHandler(flight, isLast));
        return this;
    }

    /// <summary>Flies coins between two UI elements (their screen points through the UI camera, else the canvas itself).</summary>
    public FlyingCoinsController SpawnCoins(int aAmount, RectTransform aSpawnPos, RectTransform aTargetPos, CurrencyNameEnum coinName) =>
        SpawnCoins(aAmount, ScreenPoint(aSpawnPos), ScreenPoint(aTargetPos), coinName);

    /// <summary>
    /// The landing callback of the flight of <paramref name="coinName"/> spawned last that has none yet; called
    /// once per landed coin with the last-coin flag. Without such a flight it waits for the currency's next landings.
    /// </summary>
    public FlyingCoinsController OnCoinComplete(CurrencyNameEnum coinName, Action<bool> aCallback)
    {
        ArgumentNullException.ThrowIfNull(aCallback);
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            var f = _flights[i];
            if (f.currency != coinName) continue;
            if (f.callback is null)
            {
                f.callback = aCallback;
                return this;
            }
            break;
        }
        _coinCompleteCallbacks[coinName] = aCallback;
        return this;
    }

    /// <summary>The fallback for landings with no callback of their own.</summary>
    public FlyingCoinsController OnCoinComplete(Action<bool> aCallback)
    {
        _coinCompleteCallback = aCallback;
        return this;
    }

    IFlyingCoins IFlyingCoins.SpawnCoins(int aAmount, Vector2 aSpawnPos, Vector2 aTargetPos, string coinName) =>
        SpawnCoins(aAmount, new Vector3(aSpawnPos, 0f), new Vector3(aTargetPos, 0f), ParseCurrency(coinName));

    IFlyingCoins IFlyingCoins.OnCoinComplete(string coinName, Action<bool> aCallback) => OnCoinComplete(ParseCurrency(coinName), aCallback);

    public void Destroy()
    {
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    private void CoinMoveCompletedHandler(Flight flight, bool isLast)
    {
        bool own = flight.callback is not null;
        Action<bool>? callback = flight.callback;
        if (callback is null) _coinCompleteCallbacks.TryGetValue(flight.currency, out callback);
        callback ??= _coinCompleteCallback;
        callback?.Invoke(isLast);
        if (!isLast) return;
        _flights.Remove(flight);
        _coinCompleteCallback = null;
        if (!own) _coinCompleteCallbacks.Remove(flight.currency);
    }

    private Vector3 ScreenPoint(RectTransform rect)
    {
        var world = rect.position;
        var ui = _cameraController.uiCamera;
        return ui.IsAlive() ? ui!.WorldToScreenPoint(world) : world;
    }

    private static CurrencyNameEnum ParseCurrency(string coinName) =>
        Enum.TryParse<CurrencyNameEnum>(coinName, false, out var c) && Enum.IsDefined(c)
            ? c
            : throw new ArgumentOutOfRangeException(nameof(coinName), coinName, "not a currency of the wallet");

}
