using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The tutorial hub on the persistent main scene: it keeps the list of completed steps in the settings record
/// and raises the start events. Its steps are the <see cref="TutorialBase"/> components beside it; their names
/// are checked once, before the first of them looks itself up in the completion list.
/// </summary>
public sealed class TutorialMaster : Component
{
    /// <summary>The completion list is stored as one text joined by this character.</summary>
    public const char NameSeparator = '|';

#if DEBUG
    /// <summary>The step the debug key starts.</summary>
    public string debugTutorialName = "";
    public KeyCode debugHotKey = KeyCode.T;
#endif

    public event Action<string>? EventForceStartTutorial;
    public event Action<string>? EventTryStartTutorial;

    private HashSet<TutorialBase>? _refused;

    public void CallEventForceStartTutorial(string tutorialName) => EventForceStartTutorial?.Invoke(tutorialName);

    public void CallEventTryStartTutorial(string tutorialName)
    {
        if (IsTutorialCompete(tutorialName)) return;
        EventTryStartTutorial?.Invoke(tutorialName);
    }

    /// <summary>True when the step is in the completion list, read fresh from the preference store.</summary>
    public bool IsTutorialCompete(string tutorialName)
    {
        var done = SaveBoxLoader.Load().completedTutorials;
        return done is { Length: > 0 } && Array.IndexOf(done, tutorialName) >= 0;
    }

    /// <summary>Appends the step to the completion list and writes the whole settings record at once.</summary>
    public void CompleteTutorial(string tutorialName)
    {
        var box = SaveBoxLoader.Load();
        // an empty list reads back as one empty entry; it is no name
        var done = (box.completedTutorials ?? []).Where(n => n.Length > 0).ToList();
        done.Add(tutorialName);
        box.completedTutorials = done.ToArray();
        SaveBoxLoader.Write(box);
    }

    /// <summary>
    /// False for a step whose name is empty, holds the list's separator, or was taken by an earlier step of this
    /// hub: such a step would be remembered wrongly (or together with another), so it never runs.
    /// </summary>
    public bool Accepts(TutorialBase step)
    {
        _refused ??= CheckNames();
        return !_refused.Contains(step);
    }

    private HashSet<TutorialBase> CheckNames()
    {
        var refused = new HashSet<TutorialBase>();
        var seen = new Dictionary<string, TutorialBase>(StringComparer.Ordinal);
        foreach (var step in GetComponents<TutorialBase>())
        {
            var name = step.tutorialName;
            string? fault = null;
            if (string.IsNullOrWhiteSpace(name))
                fault = $"Tutorial step {step.GetType().Name} on {gameObject.name} has an empty name: it is refused.";
            else if (name.Contains(NameSeparator))
                fault = $"Tutorial step name \"{name}\" ({step.GetType().Name}) holds '{NameSeparator}': it is refused.";
            else if (seen.TryGetValue(name, out var first))
                fault = $"Tutorial step name \"{name}\" of {step.GetType().Name} is already used by {first.GetType().Name}: it is refused.";
            else
                seen.Add(name, step);
            if (fault is null) continue;
            refused.Add(step);
            Debug.LogError(fault);
        }
        return refused;
    }

#if DEBUG
    protected override void Update()
    {
        if (Input.GetKeyDown(debugHotKey)) EventForceStartTutorial?.Invoke(debugTutorialName);
    }
#endif
}
