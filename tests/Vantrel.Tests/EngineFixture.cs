/*
 * Gives each test its own host: the static facades are reset before the host is created and again
 * after it is disposed, so state does not leak between tests. Tests that need assets call
 * UseTempContent, then WriteContent, and Dispose deletes the folder.
 */
using Engine;
using Engine.Storage;

namespace Vantrel.Tests;

/// <summary>A headless host with an in-memory preference store; every facade these tests touch starts clean.</summary>
public abstract class EngineFixture : IDisposable
{
    protected readonly MemoryPreferenceStore Prefs = new();
    protected readonly EngineHost Host;
    /// <summary>
    /// Null until UseTempContent runs; WriteContent refuses to work before that.
    /// </summary>
    private string? _contentRoot;

    protected EngineFixture()
    {
        VantrelFacades.ResetAll();
        Host = new EngineHost(new EngineHostOptions { Prefs = Prefs });
    }

    /// <summary>Points the asset facade at a fresh temp content folder and returns its path.</summary>
    protected string UseTempContent()
    {
        _contentRoot = Path.Combine(Path.GetTempPath(), "vantrel-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_contentRoot);
        Engine.Assets.ContentRoot = _contentRoot;
        return _contentRoot;
    }

    protected void WriteContent(string relative, string text)
    {
        var path = Path.Combine(_contentRoot ?? throw new InvalidOperationException("call UseTempContent first"), relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so it includes entries logged since the last look.
    /// </summary>
    protected IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.type == LogType.Warning).Select(e => e.message);
    protected IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.type == LogType.Error).Select(e => e.message);

    /// <summary>
    /// An override must call this base method, or the host and the temp folder stay behind.
    /// </summary>
    public virtual void Dispose()
    {
        Host.Dispose();
        VantrelFacades.ResetAll();
        if (_contentRoot is not null && Directory.Exists(_contentRoot)) Directory.Delete(_contentRoot, recursive: true);
        GC.SuppressFinalize(this);
    }
}
