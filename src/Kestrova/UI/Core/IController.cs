/// <summary>What the controller registry knows of a screen controller.</summary>
public interface IController
{
    /// <summary>Sets up the controller and creates its view; called once, by <see cref="Menu.Create{T}"/>.</summary>
    void Create();

    /// <summary>Fetches data assets and other controllers; called once, after every controller was created.</summary>
    void Init();

    void Show(bool instant);

    void Hide(bool instant);

    /// <summary>Destroys the view object and drops the reference to it.</summary>
    void Destroy();
}
