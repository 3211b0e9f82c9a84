using Engine;

namespace Kestrova;

/// <summary>Screen controllers looked up once by the game's components, with an error that names who missed what.</summary>
internal static class Screens
{
    public static T Require<T>(Component who) where T : class =>
        Menu.Get<T>() ?? throw new NullReferenceException($"{who.GetType().Name}: the screen controller {typeof(T).Name} is not created (Menu)");
}
