using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova.UI.Animation;

/// <summary>
/// The generic base of screen views: keeps a list of the live views of its class and remembers the start
/// position, rotation, scale and alpha that every animation starts from and returns to.
/// </summary>
[CreationOrder(-1000)]
public abstract class UIViewBase<T> : Component where T : UIViewBase<T>
{
    /// <summary>Every live view of class T.</summary>
    public static List<T> database => s_database.Value.views;

    // the live views belong to the host they run on
    private static readonly HostLocal<Database> s_database = new();

    /// <summary>Forgets the current host's list of live views (tests).</summary>
    protected static void ForgetDatabase() => s_database.Forget();

    private sealed class Database
    {
        public readonly List<T> views = new();
    }

    public Vector3 startPosition = UIAnimator.DEFAULT_START_POSITION;
    public Vector3 startRotation = UIAnimator.DEFAULT_START_ROTATION;
    public Vector3 startScale = UIAnimator.DEFAULT_START_SCALE;
    public float startAlpha = UIAnimator.DEFAULT_START_ALPHA;

    private RectTransform? _rectTransform;

    public RectTransform rectTransform => _rectTransform ??= transform as RectTransform
        ?? throw new InvalidOperationException($"View {gameObject.name} needs a RectTransform: create the object with typeof(RectTransform)");

    /// <summary>The creation hook: joins the list and captures the start values.</summary>
    protected override void Awake()
    {
        database.Add((T)this);
        UpdateStartValues();
    }

    /// <summary>The destruction hook: leaves the list.</summary>
    protected override void OnDestroy() => database.Remove((T)this);

    public virtual bool IsActive() => isActiveAndEnabled;

    public virtual void ResetToStartValues()
    {
        UIAnimator.ResetCanvasGroup(rectTransform, true, true);
        ResetPosition();
        ResetRotation();
        ResetScale();
        ResetAlpha();
    }

    public virtual void ResetPosition() => rectTransform.anchoredPosition3D = startPosition;

    public virtual void ResetRotation() => rectTransform.localEulerAngles = startRotation;

    public virtual void ResetScale() => rectTransform.localScale = new Vector3(startScale.X, startScale.Y, 1f);

    public virtual void ResetAlpha()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = startAlpha;
    }

    public virtual void UpdateStartValues()
    {
        UpdateStartPosition();
        UpdateStartRotation();
        UpdateStartScale();
        UpdateStartAlpha();
    }

    public virtual void UpdateStartPosition() => startPosition = rectTransform.anchoredPosition3D;

    public virtual void UpdateStartRotation() => startRotation = rectTransform.localEulerAngles;

    public virtual void UpdateStartScale()
    {
        var s = rectTransform.localScale;
        startScale = new Vector3(s.X, s.Y, 1f);
    }

    public virtual void UpdateStartAlpha() => startAlpha = GetComponent<CanvasGroup>()?.alpha ?? 1f;

    /// <summary>Drops destroyed entries from the list, walking from the end.</summary>
    public static void RemoveAnyNullReferencesFromTheDatabase()
    {
        for (int i = database.Count - 1; i >= 0; i--)
            if (!database[i].IsAlive()) database.RemoveAt(i);
    }
}
