using System.Runtime.CompilerServices;
using Engine;

namespace Kestrova.Tests;

internal static class TestProcess
{
    /// <summary>
    /// The suite plays many battles at once on its threads: a fight's region without collections is process-wide
    /// and would span the other tests' frames (their allocation counts among them), so none begins but in the tests
    /// that ask for one, which have the process to themselves.
    /// </summary>
    [ModuleInitializer]
    internal static void Start() => NoCollectionRegion.Enabled = false;
}
