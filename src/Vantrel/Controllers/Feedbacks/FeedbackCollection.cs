namespace Vantrel;

/// <summary>The feedback recipes of one unit, weapon, building or base, under short ids ("damage", "hit", ...).</summary>
[Serializable]
public sealed class FeedbackCollection
{
    public FeedbackCollectionItem[] feedbacks = [];

    /// <summary>The recipe of the first item with that id.</summary>
    /// <exception cref="NullReferenceException">No item has the id.</exception>
    public Feedback GetFeedback(string feedbackId) =>
        FindFeedback(feedbackId) ?? throw new NullReferenceException("Feedback with id " + feedbackId + " not found in FeedbackCollection");

    /// <summary>The recipe of the first item with that id, or none.</summary>
    public Feedback? FindFeedback(string feedbackId)
    {
        foreach (var item in feedbacks)
            if (item is not null && string.Equals(item.feedbackId, feedbackId, StringComparison.Ordinal))
                return item.feedback;
        return null;
    }

    [Serializable]
    public sealed class FeedbackCollectionItem
    {
        public string feedbackId = "";
        public Feedback feedback = new();
    }
}
