namespace Engine;

/// <summary>
/// The engine's static facades back to their start-up state. Each layer has its own such reset and calls the one of
/// the layer below it, so a test project resets what it builds on without knowing the layers above.
/// </summary>
public static class EngineFacades
{
    public static void ResetAll()
    {
        Assets.Reset();
        Rng.Reset();
    }
}
