using Engine;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Tasks;

namespace Kestrova;

/// <summary>The city gate: opens with the first unit that enters, stays open while units are inside, closes a while after the last one left.</summary>
public sealed class CityDoor : Component, ITriggerHandler2D
{
    public LayerMask unitLayerMaskToOpen;
    public ClipPlayer? clipPlayer;
    public ClipTransition? openClip;
    public ClipTransition? closeClip;
    /// <summary>Seconds of game time the gate stays open after the last unit has left.</summary>
    public float closeDelay = 1f;

    private bool _isOpened;
    // the close that is on its way, on a pooled timer: a later exit or an entry makes the earlier one stale
    private int _closeCount;
    private readonly Action<int> _closeLater;
    private int _unitsInsideCount;

    public CityDoor() => _closeLater = CloseAfterDelay;

    public bool isOpened => _isOpened;

    // the gate's clips are ready before the first unit walks in
    protected override void Start()
    {
        if (clipPlayer is null) return;
        if (openClip?.clip is { } open) clipPlayer.Prepare(open);
        if (closeClip?.clip is { } close) clipPlayer.Prepare(close);
    }
    public int unitsInsideCount => _unitsInsideCount;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!unitLayerMaskToOpen.Contains(other.gameObject.layer)) return;
        _unitsInsideCount++;
        StopClose();
        Open();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!unitLayerMaskToOpen.Contains(other.gameObject.layer)) return;
        _unitsInsideCount--;
        if (!gameObject.activeInHierarchy || _unitsInsideCount > 0) return;
        StopClose();
        EngineTask.After(closeDelay, false, _closeLater, _closeCount);
    }

    public void Open()
    {
        if (_isOpened) return;
        _isOpened = true;
        if (clipPlayer is not null && openClip is not null) clipPlayer.Play(openClip);
    }

    public void Close()
    {
        if (!_isOpened) return;
        _isOpened = false;
        if (clipPlayer is not null && closeClip is not null) clipPlayer.Play(closeClip);
    }

    private void CloseAfterDelay(int close)
    {
        // stopped meanwhile, or the gate is gone
        if (close != _closeCount || IsDestroyed) return;
        Close();
    }

    private void StopClose() => _closeCount++;
}
