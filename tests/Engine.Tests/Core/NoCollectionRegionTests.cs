using System.Runtime;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// A region without garbage collections runs until its owner ends it: what is allocated in it up to its room
/// collects nothing, another owner can neither begin one over it nor end it, and a collection asked for in it ends
/// it without its owner's end failing.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class NoCollectionRegionTests : IDisposable
{
    private readonly object _owner = new(), _other = new();

    public void Dispose()
    {
        NoCollectionRegion.End(_owner);
        NoCollectionRegion.End(_other);
    }

    [Fact]
    public void Allocations_within_the_room_collect_nothing_until_the_owner_ends_the_region()
    {
        Assert.True(NoCollectionRegion.Begin(_owner, 16L << 20));
        int before = GC.CollectionCount(0);
        var kept = new object[16];
        // more than the young generation's budget of most machines, within the room
        for (int i = 0; i < (12 << 20) / 64; i++) kept[i & 15] = new byte[40];

        Assert.Equal(before, GC.CollectionCount(0));
        Assert.Same(_owner, NoCollectionRegion.Owner);
        NoCollectionRegion.End(_owner);
        Assert.Null(NoCollectionRegion.Owner);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void Another_owner_neither_begins_a_region_over_a_running_one_nor_ends_it()
    {
        Assert.True(NoCollectionRegion.Begin(_owner, 1L << 20));

        Assert.False(NoCollectionRegion.Begin(_other, 1L << 20));
        NoCollectionRegion.End(_other);
        Assert.Same(_owner, NoCollectionRegion.Owner);

        // the owner's own next region replaces its first
        Assert.True(NoCollectionRegion.Begin(_owner, 1L << 20));
        Assert.Same(_owner, NoCollectionRegion.Owner);
    }

    [Fact]
    public void A_process_that_turned_regions_off_begins_none()
    {
        NoCollectionRegion.Enabled = false;
        try
        {
            Assert.False(NoCollectionRegion.Begin(_owner, 1L << 20));
            Assert.Null(NoCollectionRegion.Owner);
        }
        finally { NoCollectionRegion.Enabled = true; }
    }

    [Fact]
    public void A_collection_asked_for_ends_the_region_and_a_new_owner_may_begin_one()
    {
        Assert.True(NoCollectionRegion.Begin(_owner, 1L << 20));

        GC.Collect(0, GCCollectionMode.Forced, blocking: true);

        Assert.Null(NoCollectionRegion.Owner);
        NoCollectionRegion.End(_owner);
        Assert.True(NoCollectionRegion.Begin(_other, 1L << 20));
        Assert.Same(_other, NoCollectionRegion.Owner);
    }
}
