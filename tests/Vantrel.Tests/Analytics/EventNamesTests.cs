namespace Vantrel.Tests.Analytics;

/// <summary>
/// An event's name first looked up after its names were prepared (a battle's result, named in the battle's last
/// frame) makes nothing: preparing made the table and what its lookups need.
/// </summary>
public sealed class EventNamesTests
{
    private enum Outcome { Won, Lost, Left }

    [OptimizedBuildFact]
    public void The_first_name_looked_up_after_the_names_were_prepared_makes_nothing()
    {
        EventNames<Outcome>.Prepare();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var name = EventNames<Outcome>.Of(Outcome.Lost);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Lost", name);
        Assert.Equal(0, bytes);
    }
}
