namespace Engine.Animation;

/// <summary>Components on a <see cref="ClipPlayer"/>'s object that hear its clips' named events.</summary>
public interface IClipEventListener
{
    void OnClipEvent(string name);
}
