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
    private Routine? _closeRoutine;
    private int _unitsInsideCount;

    public bool isOpened => _isOpened;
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
        _closeRoutine = this.StartRoutine(CloseDoorAfterDelay);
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

    private async Task CloseDoorAfterDelay(CancellationToken ct)
    {
        await EngineTask.Delay(closeDelay, ct);
        _closeRoutine = null;
        Close();
    }

    private void StopClose()
    {
        if (_closeRoutine is { IsRunning: true }) _closeRoutine.Stop();
        _closeRoutine = null;
    }
}
