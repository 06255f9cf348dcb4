namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage.Gifts;

/// <summary>What the send-gift popup shows: its cells, the gifts of its shown cells and the one marked as selected.</summary>
public static class SendGiftPopupScreen
{
    /// <summary>The gift cells under the list, hidden ones included, in their order on the list.</summary>
    public static List<GiftItemView> Cells(SendGiftPopupView view) =>
        view.giftListContent!.GetComponentsInChildren<GiftItemView>(true).ToList();

    public static List<GiftStoreItem> ShownGifts(SendGiftPopupView view) =>
        Cells(view).Where(c => c.gameObject.activeSelf && c.GetBoundData() != null).Select(c => c.GetBoundData()!).ToList();

    public static GiftStoreItem? SelectedGift(SendGiftPopupView view) =>
        Cells(view).FirstOrDefault(c => c.gameObject.activeSelf && c.IsMarked)?.GetBoundData();
}
