using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>
/// Every static facade of the game and the layers below it, back to its start-up state. A host that is made
/// again in the same process (the tests make one per case) calls this before and after; a new facade is reset in
/// the reset of its own layer (<see cref="VantrelFacades"/>, <see cref="Quorvale.Utils.QorFacades"/>,
/// <see cref="Engine.EngineFacades"/>), and the test <c>StaticStateTests</c> names any that is missed.
/// </summary>
public static class Facades
{
    public static void ResetAll()
    {
        VantrelFacades.ResetAll();
        Menu.Reset();
    }
}
