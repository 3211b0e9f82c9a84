using Engine;
using Engine.Animation;
using Vantrel;

namespace Kestrova;

/// <summary>The clips of a unit by the names units ask for ("idle", "move", "attack", "die", "cover").</summary>
public sealed class AnimationClipSetData : SaveableScriptable
{
    public NamedClip[] clips = [];

    [Serializable]
    public sealed class NamedClip
    {
        public string clipName = "";
        public ClipTransition clipSettings = new();
    }

    public NamedClip? GetClip(string clipName)
    {
        foreach (var c in clips)
            if (c is not null && string.Equals(c.clipName, clipName, StringComparison.Ordinal)) return c;
        return null;
    }

    public NamedClip GetClipByName(string clipName) =>
        GetClip(clipName) ?? throw new NullReferenceException(nameof(AnimationClipSetData) + ": Can't find clip with name " + clipName + " in clips in " + name);
}
