namespace Engine;

public sealed partial class EngineHost
{
    // the starts of held scenes' components, in the order they would have run
    private readonly List<Component> _heldStarts = new();
    // what a held load woke: held with its scene wherever it is (an object moved out of the scene too)
    private readonly List<Component> _wokenHeld = new();
    // while a held load wakes its scene, every start it queues waits, wherever the object was put
    private bool _holdingStarts;
    private int _heldScenes;

    /// <summary>True while some scene is built but held (<see cref="AsyncOperation.allowSceneStart"/>).</summary>
    internal bool AnySceneHeld => _heldScenes > 0;

    internal void HoldScene(Scene scene)
    {
        scene.isHeld = true;
        _heldScenes++;
        _holdingStarts = true;
    }

    internal void EndHoldingStarts() => _holdingStarts = false;

    /// <summary>Lets a held scene go: its components' starts join the queue, after those already waiting.</summary>
    internal void ReleaseHeldScene(Scene scene)
    {
        if (!scene.isHeld) return;
        scene.isHeld = false;
        _heldScenes--;
        for (int i = 0; i < _wokenHeld.Count; i++) _wokenHeld[i]._held = false;
        _wokenHeld.Clear();
        if (_heldScenes > 0)
        {
            // another scene stays held: only this one's starts go
            for (int i = 0; i < _heldStarts.Count; i++)
                if (!IsHeld(_heldStarts[i])) _pendingStart.Add(_heldStarts[i]);
            _heldStarts.RemoveAll(c => !IsHeld(c));
            return;
        }
        _pendingStart.AddRange(_heldStarts);
        _heldStarts.Clear();
    }

    /// <summary>A held load woke the component, or it lies in a held scene: it does not start, and it draws nothing.</summary>
    internal bool IsHeld(Component c) => _heldScenes > 0 && (c._held || c.gameObject.transform.root.gameObject._scene is { isHeld: true });

    /// <summary>Where a component enabled now queues its start: a held load's wake holds it.</summary>
    private List<Component> StartQueue(Component c)
    {
        if (!_holdingStarts) return _pendingStart;
        c._held = true;
        _wokenHeld.Add(c);
        return _heldStarts;
    }
}
