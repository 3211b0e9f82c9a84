namespace Engine.Tasks;

/// <summary>
/// On a method marked <c>[MethodImpl(MethodImplOptions.AggressiveOptimization)]</c> that the start or the lobby
/// runs too (the frame's update and draw, the UI's walk): the start-up warm-up compiles it, on its own thread
/// while the window opens, so neither the logos' first frame nor the lobby's compiles it on the game's thread.
/// A marked method without it is compiled by the battle warm-up, which starts when the lobby first shows.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, Inherited = false)]
public sealed class CompiledAtStartAttribute : Attribute;
