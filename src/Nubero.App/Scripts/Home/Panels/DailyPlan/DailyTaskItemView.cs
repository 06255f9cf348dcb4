/*
 * Fills one task row from a TaskItem. DailyTaskPanelView builds rows through its factory, reuses
 * them by index and calls Bind on every render. Bind keeps the item in task, so a button click
 * only hands back the row and the panel reads the task from it to claim or jump.
 */
using Nubero.Engine.UI;

/// <summary>One row of the task centre: the task, its progress and reward, and its action button.</summary>
public class DailyTaskItemView : MonoBehaviour
{
    public RichText? titleText;
    public RichText? descriptionText;
    public RichText? progressText;
    public RichText? rewardText;
    public Image? rewardIcon;
    public Button? actionButton;
    public Image? actionImage;
    public RichText? actionText;

    public TaskItem? task { get; private set; }

    /// <summary>Shows a task; <paramref name="onAction"/> runs on the button for a task that is not claimed yet.</summary>
    public void Bind(TaskItem item, WalletBalancesResponse? wallet, Action<DailyTaskItemView> onAction)
    {
        task = item;
        if (titleText != null) titleText.text = string.IsNullOrWhiteSpace(item.Title) ? item.TaskCode ?? "" : item.Title;
        if (descriptionText != null) descriptionText.text = item.Description ?? "";
        // Progress is capped at the target, and a negative target counts as 0: 7 of 5 reads "5/5".
        // Negative progress is shown as it is.
        if (progressText != null) progressText.text = Math.Min(item.Progress, Math.Max(item.Target, 0)) + "/" + Math.Max(item.Target, 0);
        // Only the first non-null reward is shown; later ones do not appear in the row.
        var reward = item.Rewards?.FirstOrDefault(r => r != null);
        if (rewardText != null)
        {
            string points = item.Points > 0 ? "活跃度+" + item.Points + "  " : "";
            rewardText.text = points + (reward == null ? "" : GlobalRewardPopupService.ResolveDisplayName(reward, wallet) + "×" + reward.Amount);
        }
        if (rewardIcon != null)
        {
            rewardIcon.sprite = reward?.Code == "DIAMOND" ? RewardIconArt.Diamond() : RewardIconArt.Coin();
            rewardIcon.enabled = reward != null;
        }
        string label;
        Color fill, ink;
        if (item.IsClaimed) { label = "已领取"; fill = Nubero.UI.UIStyle.Hex(0xF1E8DC); ink = Nubero.UI.UIStyle.Secondary; }
        else if (item.CanClaim) { label = "领取"; fill = Nubero.UI.UIStyle.Accent; ink = Color.white; }
        else { label = "去完成"; fill = Nubero.UI.UIStyle.Primary; ink = Color.white; }
        if (actionText != null) { actionText.text = label; actionText.color = ink; }
        if (actionImage != null) actionImage.color = fill;
        if (actionButton != null)
        {
            actionButton.interactable = !item.IsClaimed;
            // Rows are bound again on each render, so without this one click would run onAction
            // once for every earlier Bind.
            actionButton.onClick.RemoveAllListeners();
            actionButton.onClick.AddListener(() => onAction(this));
        }
    }
}
