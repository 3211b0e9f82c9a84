/*
 * Registers the listed components as singletons under their runtime types on Awake and unregisters
 * those types on destruction.
 */
using Engine;
using Quorvale.Inject;

namespace Kestrova;

/// <summary>Publishes a level scene's hubs in the injection container for the scene's life. Created first in its scene.</summary>
[CreationOrder(-100000)]
public sealed class SceneInjector : Component
{
    public Component[] objectsToInject = [];

    [Inject] private Game _game = null!;

    protected override void Awake()
    {
        // Must come first: it fills _game, which the Container getter reads.
        QorInject.InjectMono(this);
        var container = Container;
        foreach (var entry in objectsToInject)
            if (entry is not null) container.RegisterSingleton(entry, entry.GetType());
    }

    protected override void OnDestroy()
    {
        // Teardown returns quietly when the game or its container is gone, where the Container
        // getter would throw.
        if (_game is null || _game.injectContainer is null) return;
        foreach (var entry in objectsToInject)
            if (entry is not null) _game.injectContainer.UnRegister(entry.GetType());
    }

    private IInjectContainer Container =>
        _game.injectContainer ?? throw new InvalidOperationException("SceneInjector: the bootstrapper has no injection container");
}
