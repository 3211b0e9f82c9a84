namespace Kestrova;

/// <summary>The build's scene list; a value's name is the scene's name.</summary>
public enum ScenesEnum
{
    Boot = 0,
    Main = 1,
    Game = 2,
    Game2 = 3,
    LogConsole = 4,
}
