namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage.Gifts;

/// <summary>What the send-gift popup shows: the gifts of its shown cells and the one marked as selected.</summary>
public static class SendGiftPopupScreen
{
    public static List<GiftStoreItem> ShownGifts(SendGiftPopupView view) =>
        view.GiftItemViews.Where(c => c.gameObject.activeSelf && c.GetBoundData() != null).Select(c => c.GetBoundData()!).ToList();

    public static GiftStoreItem? SelectedGift(SendGiftPopupView view) =>
        view.GiftItemViews.FirstOrDefault(c => c.gameObject.activeSelf && c.IsMarked)?.GetBoundData();
}
