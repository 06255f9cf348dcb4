/*
 * Remembers the one open ScheduleSwipeItem and closes it when another row asks to open, when a
 * caller wants it shut or when the group is disabled. Rows report through RequestOpen and
 * NotifyClosed, and the group answers by calling their SnapTo.
 */
using Nubero.Engine.UI;

/// <summary>Keeps at most one row of a schedule list swiped open.</summary>
public class ScheduleSwipeGroup : MonoBehaviour
{
    public ScrollRect? scrollRect;
    ScheduleSwipeItem? openedItem;

    protected override void Awake()
    {
        if (scrollRect == null) scrollRect = GetComponentInChildren<ScrollRect>(true);
    }

    protected override void OnDisable() => CloseOpened(false);

    public void Register(ScheduleSwipeItem item)
    {
        if (item != null && item.ParentScrollRect == null && scrollRect != null) item.ParentScrollRect = scrollRect;
    }

    public void Unregister(ScheduleSwipeItem item) => NotifyClosed(item);

    public void NotifyClosed(ScheduleSwipeItem item)
    {
        if (ReferenceEquals(openedItem, item)) openedItem = null;
    }

    public void RequestOpen(ScheduleSwipeItem item)
    {
        if (item == null) return;
        if (openedItem != null && !ReferenceEquals(openedItem, item))
        {
            var other = openedItem;
            // Cleared before SnapTo, which leads back to NotifyClosed. When the animated close
            // ends later, openedItem is already the new row, so the reference check there leaves
            // it alone.
            openedItem = null;
            if (other != null) other.SnapTo(0f, true, false);
        }
        openedItem = item;
    }

    public void CloseOpened(bool animated)
    {
        if (openedItem == null) return;
        var item = openedItem;
        openedItem = null;
        if (item != null) item.SnapTo(0f, animated, false);
    }

    public void CloseOpenedExcept(ScheduleSwipeItem item, bool animated)
    {
        if (!ReferenceEquals(openedItem, item)) CloseOpened(animated);
    }
}
