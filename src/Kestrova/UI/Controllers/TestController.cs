#if DEBUG
using Engine;
using Kestrova;
using Quorvale.Inject;

namespace Vantrel.UI;

/// <summary>
/// The debug test panel (debug builds only): it re-raises the panel's requests for the battle to answer and gives
/// the unit overlay its switches. Showing it leaves game time alone; hiding it resumes game time.
/// </summary>
public sealed class TestController : ViewController<TestView>, IController, IUnitDebugSettings
{
    public const string ViewName = "TestView";

    public event Action<int>? EventSpawnPlayerUnit;
    public event Action? EventDrawNewCards;
    public event Action<int>? EventSpawnBuilding;
    public event Action<string>? EventAddCard;
    public event Action? EventDestroyAllPlayerUnit;
    public event Action<CharacterData>? EventSpawnEnemyUnit;
    public event Action? EventDestroyAllEnemyUnit;

    [Inject] private Game _game = null!;
    private bool _subscribed;

    public bool isVisible => _view is not null && (_view.IsVisible || _view.IsShowing);
    public TestData testData => view.testData;
    UnitDebugSwitches IUnitDebugSettings.units => testData.units;
    UnitDebugSwitches IUnitDebugSettings.enemies => testData.enemies;

    public void Create()
    {
        QorInject.Inject(this);
        _view = ControllerViews.Create<TestView>(_game, ViewName);
        _view.HideView(true);
    }

    public void Init() { }

    public void Show(bool instant)
    {
        Subscribe();
        UpdateView();
        view.Show(instant);
    }

    public void Hide(bool instant)
    {
        TimeScaleWrapper.ResumeTime();
        Unsubscribe();
        view.Hide(instant);
    }

    public void Destroy()
    {
        Unsubscribe();
        if (_view is not null) EngineObject.Destroy(_view.gameObject);
        _view = null;
    }

    public void UpdateView() => view.UpdateView();

    public void SetUnit(CharacterMaster unit) => view.SetUnit(unit);

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        var v = view;
        v.EventSpawnPlayerUnit += SpawnPlayerUnit;
        v.EventDrawNewCards += DrawNewCards;
        v.EventSpawnBuilding += SpawnBuilding;
        v.EventAddCard += AddCard;
        v.EventDestroyAllPlayerUnit += DestroyAllPlayerUnit;
        v.EventSpawnEnemyUnit += SpawnEnemyUnit;
        v.EventDestroyAllEnemyUnit += DestroyAllEnemyUnit;
        v.EventClose += Close;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _view is null) return;
        _subscribed = false;
        _view.EventSpawnPlayerUnit -= SpawnPlayerUnit;
        _view.EventDrawNewCards -= DrawNewCards;
        _view.EventSpawnBuilding -= SpawnBuilding;
        _view.EventAddCard -= AddCard;
        _view.EventDestroyAllPlayerUnit -= DestroyAllPlayerUnit;
        _view.EventSpawnEnemyUnit -= SpawnEnemyUnit;
        _view.EventDestroyAllEnemyUnit -= DestroyAllEnemyUnit;
        _view.EventClose -= Close;
    }

    private void SpawnPlayerUnit(int slot) => EventSpawnPlayerUnit?.Invoke(slot);
    private void DrawNewCards() => EventDrawNewCards?.Invoke();
    private void SpawnBuilding(int index) => EventSpawnBuilding?.Invoke(index);
    private void AddCard(string cardId) => EventAddCard?.Invoke(cardId);
    private void DestroyAllPlayerUnit() => EventDestroyAllPlayerUnit?.Invoke();
    private void SpawnEnemyUnit(CharacterData enemy) => EventSpawnEnemyUnit?.Invoke(enemy);
    private void DestroyAllEnemyUnit() => EventDestroyAllEnemyUnit?.Invoke();
    private void Close() => Hide(false);
}
#endif
