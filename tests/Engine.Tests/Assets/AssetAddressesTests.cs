/*
 * Checks loading, instantiating and releasing by address through AssetAddresses, and reading
 * AssetReference fields from JSON. Each test has its own content folder with a generated
 * half-second sound, and a host with one template, "Test/Box". Requests are only started by the
 * call; the test must step the host before their result, failure or destruction can be seen.
 */
using Engine.Audio;

namespace Engine.Tests.DataAssets;

/// <summary>
/// Exists only for the tests: a data asset with one reference and a list of them, to be filled from
/// JSON.
/// </summary>
public sealed class AddressedAsset : DataAsset
{
    public AssetReference? template;
    public AssetReference[] sounds = [];
}

public sealed class AssetAddressesTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ContentFolder _content = new();
    private readonly EngineHost _host;

    public AssetAddressesTests()
    {
        // The sound is written before the host is built on the folder, so the content is complete
        // from the start.
        Directory.CreateDirectory(Path.Combine(_content.Root, "sounds"));
        File.WriteAllBytes(Path.Combine(_content.Root, "sounds", "beep.wav"), Wav(0.5f));
        _host = new EngineHost(new EngineHostOptions { ContentRoot = _content.Root });
        _host.Templates.Register("Test/Box", () => new GameObject("Box"));
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    // 8 kHz mono 8-bit silence
    private static byte[] Wav(float seconds)
    {
        // One byte per sample at 8000 samples a second: 0.5 s gives 4000 bytes, behind a header of
        // 44.
        int n = (int)(8000 * seconds);
        var bytes = new byte[44 + n];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes of the file: 44 + n - 8 = 36 + n, so 4036 for
        // half a second.
        BitConverter.GetBytes(36 + n).CopyTo(bytes, 4);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The format block is 16 bytes long: PCM, one channel, sample rate, bytes per second,
        // bytes per sample frame, bits per sample. The rates are both 8000 because a sample frame
        // is a single byte; changing the channels or bits means changing the derived fields too.
        BitConverter.GetBytes(16).CopyTo(bytes, 16);
        BitConverter.GetBytes((short)1).CopyTo(bytes, 20);
        BitConverter.GetBytes((short)1).CopyTo(bytes, 22);
        BitConverter.GetBytes(8000).CopyTo(bytes, 24);
        BitConverter.GetBytes(8000).CopyTo(bytes, 28);
        BitConverter.GetBytes((short)1).CopyTo(bytes, 32);
        BitConverter.GetBytes((short)8).CopyTo(bytes, 34);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BitConverter.GetBytes(n).CopyTo(bytes, 40);
        return bytes;
    }

    [Fact]
    public void A_load_completes_on_the_next_frame_and_later_requests_share_it_until_the_last_holder_lets_go()
    {
        var first = AssetAddresses.LoadAssetAsync<AudioClip>("sounds/beep.wav");
        Assert.False(first.IsDone);
        _host.Step(Frame);
        Assert.True(first.IsDone);
        Assert.Equal(AssetLoadStatus.Succeeded, first.Status);
        var clip = first.Result!;
        Assert.Equal(0.5f, clip.length, 3);

        // The same address gives back the same handle with its count raised to 2, so each request
        // needs a Release of its own.
        var second = AssetAddresses.LoadAssetAsync<AudioClip>("sounds/beep.wav");
        Assert.Same(first, second);
        Assert.Equal(2, first.ReferenceCount);
        bool called = false;
        second.Completed += _ => called = true;
        Assert.True(called); // a finished load answers at once

        AssetAddresses.Release(first);
        // The step gives a pending destruction the chance to happen, so the clip being alive
        // afterwards proves the second holder keeps it.
        _host.Step(Frame);
        Assert.False(clip.IsDestroyed);
        AssetAddresses.Release(second);
        _host.Step(Frame);
        Assert.True(clip.IsDestroyed);
        // The finished load is forgotten along with its clip, not kept at a count of zero.
        Assert.Equal(0, AssetAddresses.LoadCount);
    }

    [Fact]
    public void A_load_that_fails_completes_with_nothing_and_says_why()
    {
        // A missing file doesn't throw: the handle completes as failed, so callers have to look at
        // Status or Result.
        var h = AssetAddresses.LoadAssetAsync<AudioClip>("sounds/missing.wav");
        _host.Step(Frame);
        Assert.True(h.IsDone);
        Assert.Null(h.Result);
        Assert.Equal(AssetLoadStatus.Failed, h.Status);
        Assert.Contains(_host.Log.Entries, e => e.type == LogType.Error && e.message.Contains("sounds/missing.wav"));
    }

    [Fact]
    public async Task An_instance_is_made_on_a_later_frame_under_its_parent_and_only_tracked_instances_are_released()
    {
        var parent = new GameObject("Parent").transform;
        var task = AssetAddresses.InstantiateAsync("Test/Box", parent);
        Assert.False(task.IsCompleted);
        _host.Step(Frame);
        Assert.True(task.IsCompletedSuccessfully);
        // The task has already completed during the step, so this await returns at once and no
        // further frame is needed.
        var box = await task;
        Assert.Same(parent, box.transform.parent);

        // An object made directly was never tracked, so the call returns false for it; the box
        // from InstantiateAsync gives true and is gone after the next step.
        Assert.False(AssetAddresses.ReleaseInstance(new GameObject("Other")));
        Assert.True(AssetAddresses.ReleaseInstance(box));
        _host.Step(Frame);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void Instantiating_an_address_without_a_template_fails_the_task_naming_it()
    {
        var task = AssetAddresses.InstantiateAsync("Test/Nothing");
        _host.Step(Frame);
        Assert.True(task.IsFaulted);
        // Task.Exception is an AggregateException, so the message that names the address is on the
        // inner one.
        Assert.Contains("Test/Nothing", task.Exception!.InnerException!.Message);
    }

    [Fact]
    public void A_reference_is_read_from_its_address_text_and_its_identifier_is_that_address()
    {
        // References are written as plain address strings. "hit" is neither a file nor a template
        // here, which shows that reading a reference doesn't load its target.
        _content.Data<AddressedAsset>("refs", """{ "template": "Test/Box", "sounds": ["sounds/beep.wav", "hit"] }""");
        var asset = Engine.Assets.Load<AddressedAsset>("refs");
        Assert.Equal("Test/Box", asset.template!.AssetGUID);
        Assert.Equal("Box", asset.template.SubObjectName);
        Assert.True(asset.template.RuntimeKeyIsValid());
        Assert.Equal(["sounds/beep.wav", "hit"], asset.sounds.Select(s => s.address));

        // An object in place of the address string is refused, and the error names the field.
        _content.Data<AddressedAsset>("bad", """{ "template": { "address": "x" } }""");
        var e = Assert.Throws<DataAssetLoadException>(() => Engine.Assets.Load<AddressedAsset>("bad"));
        Assert.Contains("template", e.Message);
    }
}
