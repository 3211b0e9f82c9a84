#if DEBUG
using System.Numerics;
using Engine;

namespace Vantrel;

/// <summary>
/// Opens and closes the debug console by gestures: two touches swiping down together open it, up close it; an
/// error or exception in the log opens it. Nothing drives it by itself: a caller runs <see cref="UpdateTouchInput"/>
/// each frame and hands log lines to <see cref="LogCallbackHandler"/>.
/// </summary>
public sealed class ConsoleHelper : Component
{
    public enum SwipeSide { None = 0, Up = 1, Down = 2, Left = 3, Right = 4 }
    public enum SwipeCorner { None = 0, LeftUp = 1, RightUp = 2, RightDown = 3, LeftDown = 4 }

    public struct SwipeData
    {
        public Vector2 startPosition;
        public Vector2 endPosition;
        public SwipeSide side;
        public SwipeCorner corner;
        public bool isSwiped;
    }

    private readonly SwipeData[] _swipes = new SwipeData[20];
    private float _minDistanceForSwipe = 10f;
    public bool detectSwipeOnlyAfterRelease;

    public IReadOnlyList<SwipeData> swipes => _swipes;

    public float minDistanceForSwipe { get => _minDistanceForSwipe; set => _minDistanceForSwipe = value; }

    public void UpdateTouchInput()
    {
        for (int i = 0; i < _swipes.Length; i++) _swipes[i].isSwiped = false;
        for (int t = Input.touchCount - 1; t >= 0; t--)
        {
            if (t >= _swipes.Length) continue;
            var touch = Input.GetTouch(t);
            ref var s = ref _swipes[t];
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    s.startPosition = s.endPosition = touch.position;
                    break;
                case TouchPhase.Moved when !detectSwipeOnlyAfterRelease:
                case TouchPhase.Ended:
                    s.endPosition = touch.position;
                    TestSwipe(ref s);
                    break;
            }
        }
        if (!_swipes[0].isSwiped || !_swipes[1].isSwiped || _swipes[0].side != _swipes[1].side) return;
        if (_swipes[0].side == SwipeSide.Up) Console()?.Close();
        else if (_swipes[0].side == SwipeSide.Down) Console()?.Open();
    }

    public void LogCallbackHandler(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Console()?.Open();
    }

    private void TestSwipe(ref SwipeData s)
    {
        var d = s.startPosition - s.endPosition;
        if (d.Length() <= _minDistanceForSwipe) return;
        s.isSwiped = true;
        s.side = MathF.Abs(d.Y) >= MathF.Abs(d.X)
            ? (d.Y > 0 ? SwipeSide.Down : SwipeSide.Up)
            : (d.X > 0 ? SwipeSide.Left : SwipeSide.Right);
    }

    private static DebugConsole? Console() => FindObjectOfType<DebugConsole>();
}
#endif
