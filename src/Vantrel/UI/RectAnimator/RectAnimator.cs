using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vantrel;

/// <summary>
/// A shared show-and-hide animation of UI rects. Every rect prepared with the asset gets an entry with its
/// resting pose, its running sequence and one-shot callbacks for the end of the next animated show or hide.
/// </summary>
public abstract class RectAnimator : DataAsset
{
    public sealed class AnimatorData
    {
        public RectTransform rectTransform = null!;
        public Action? onShow;
        public Action? onHide;
        public Vector3 originPosition;
        public Vector3 originScale = Vector3.One;
        public Vector3 originRotation;
        public CanvasGroup? canvasGroup;
        public Sequence? sequence;
        /// <summary>The fade member's visibility mark, kept per rect so several cards can share one asset.</summary>
        public bool isVisible;
    }

    [JsonIgnore] public readonly List<AnimatorData> animatorData = new();

    public virtual void Prepare(RectTransform aRectTransform)
    {
        animatorData.RemoveAll(static d => d.rectTransform is null || d.rectTransform.IsDestroyed);
        var data = Find(aRectTransform);
        if (data is null)
        {
            data = new AnimatorData { rectTransform = aRectTransform };
            animatorData.Add(data);
        }
        data.originPosition = aRectTransform.localPosition;
        data.originScale = aRectTransform.localScale;
        data.originRotation = aRectTransform.localEulerAngles;
        data.canvasGroup = aRectTransform.GetComponent<CanvasGroup>();
    }

    public abstract void Show(RectTransform rectTransform, float delay, bool instant);

    public abstract void Hide(RectTransform rectTransform, float delay, bool instant);

    public abstract void Kill(RectTransform rectTransform);

    public RectAnimator SetOnShow(RectTransform rectTransform, Action? callback)
    {
        GetData(rectTransform).onShow = callback;
        return this;
    }

    public RectAnimator SetOnHide(RectTransform rectTransform, Action? callback)
    {
        GetData(rectTransform).onHide = callback;
        return this;
    }

    public void CallOnShowComplete(RectTransform rectTransform)
    {
        var data = GetData(rectTransform);
        var callback = data.onShow;
        data.onShow = null;
        callback?.Invoke();
    }

    public void CallOnHideComplete(RectTransform rectTransform)
    {
        var data = GetData(rectTransform);
        var callback = data.onHide;
        data.onHide = null;
        callback?.Invoke();
    }

    /// <exception cref="NullReferenceException">"animatorData is null for " + the rect's object name, when it was never prepared.</exception>
    public AnimatorData GetData(RectTransform rectTransform) =>
        Find(rectTransform) ?? throw new NullReferenceException("animatorData is null for " + rectTransform.gameObject.name);

    private AnimatorData? Find(RectTransform rectTransform)
    {
        foreach (var d in animatorData)
            if (ReferenceEquals(d.rectTransform, rectTransform)) return d;
        return null;
    }

    protected static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
