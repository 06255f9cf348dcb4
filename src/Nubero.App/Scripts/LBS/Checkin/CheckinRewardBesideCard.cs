using Nubero.Engine.UI;

/// <summary>
/// While the check-in's reward card shows, the success card steps up and shrinks so that the reward card stands
/// below it instead of over its photo and summary; both come back to their places when the reward card goes.
/// </summary>
public sealed class CheckinRewardBesideCard : MonoBehaviour
{
    public RectTransform? successCard;
    public float successScale = 0.7f;
    /// <summary>The success card's and the reward card's centres while both show, in the panel's units.</summary>
    public Vector2 successPosition = new(0f, 330f), rewardPosition = new(0f, -490f);

    Vector2 restPosition, rewardRestPosition;
    Vector3 restScale;

    protected override void OnEnable()
    {
        if (successCard == null) return;
        var reward = (RectTransform)transform;
        (restPosition, restScale, rewardRestPosition) = (successCard.anchoredPosition, successCard.localScale, reward.anchoredPosition);
        successCard.anchoredPosition = successPosition;
        successCard.localScale = Vector3.One * successScale;
        reward.anchoredPosition = rewardPosition;
    }

    protected override void OnDisable()
    {
        if (successCard == null) return;
        successCard.anchoredPosition = restPosition;
        successCard.localScale = restScale;
        ((RectTransform)transform).anchoredPosition = rewardRestPosition;
    }
}
