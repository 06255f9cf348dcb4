/*
 * Maps one page of the badge list onto the row's slots and passes a selected slot's badge to
 * BadgeTab. BadgeTab calls RefreshStaticList with its list and the page's start index, and the
 * overrides give the base picker each slot's button, record state and marker.
 */
using Nubero.Engine.UI;

/// <summary>The badge row of the badge page: six slots showing one page of badges, the first of each page selected.</summary>
public class BadgeScrollPickerManager : CollectionPicker<BadgeScrollToggleItem>
{
    public BadgeTab? badgeTab;

    public void RefreshStaticList(IReadOnlyList<BadgeData> list, int startIndex)
    {
        _currentSelected = null;
        for (int i = 0; i < _items.Count; i++)
        {
            // With startIndex 6 and 8 badges, slots 0 and 1 take records 6 and 7 and the rest are
            // cleared.
            int at = startIndex + i;
            if (at >= 0 && at < list.Count)
            {
                _items[i].gameObject.SetActive(true);
                _items[i].UpdateUI(list[at]);
            }
            else _items[i].Clear();
        }
        FinishRefresh();
    }

    protected override Button? ButtonOf(BadgeScrollToggleItem item) => item.button;

    protected override bool HasRecord(BadgeScrollToggleItem item) => item.badgeData != null;

    protected override void SetState(BadgeScrollToggleItem item, bool selected) => item.SetState(selected, false);

    protected override void OnSelected(BadgeScrollToggleItem item)
    {
        var record = item.badgeData!;
        if (badgeTab == null) return;
        badgeTab.UpdateInfo(record.badgeName, record.badgeDesc, record.icon);
        // Runs after UpdateInfo because it looks the id up in badgeDatas and rewrites the
        // description from BadgeDescMap.
        badgeTab.OnBadgeClick(record.id);
    }
}
