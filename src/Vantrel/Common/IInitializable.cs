namespace Vantrel;

/// <summary>A data asset that must be prepared once at start-up (see <see cref="Settings.InitializeSettings"/>).</summary>
public interface IInitializable
{
    void Initialize();
}
