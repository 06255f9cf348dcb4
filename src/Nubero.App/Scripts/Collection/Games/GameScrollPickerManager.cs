/*
 * Fills a fixed row of slots with the stretch of the list that starts at the index GameTab passes
 * in, and sends each selection back to that tab, which loads the details.
 */
using Nubero.Engine.UI;

/// <summary>The game row of the game page: six slots showing one page of games, the first of each page selected.</summary>
public class GameScrollPickerManager : CollectionPicker<GameScrollToggleItem>
{
    public GameTab? gameTab;

    public void RefreshStaticList(IReadOnlyList<GameData> list, int startIndex)
    {
        _currentSelected = null;
        // With 9 games and startIndex 6, slots 0 to 2 take games 6 to 8 and later slots get null,
        // so HasRecord rejects them; an empty slot stays active and only its icon is hidden.
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            int at = startIndex + i;
            bool shown = at >= 0 && at < list.Count;
            if (shown) item.gameObject.SetActive(true);
            item.gamedata = shown ? list[at] : null;
            if (item.icon == null) continue;
            if (shown) item.icon.sprite = list[at].icon;
            item.icon.gameObject.SetActive(shown);
        }
        FinishRefresh();
    }

    protected override Button? ButtonOf(GameScrollToggleItem item) => item.button;

    protected override bool HasRecord(GameScrollToggleItem item) => item.gamedata != null;

    protected override void SetState(GameScrollToggleItem item, bool selected) => item.SetState(selected, false);

    protected override void OnSelected(GameScrollToggleItem item)
    {
        // Needs a slot with a record, since its id is read below.
        if (gameTab == null) return;
        gameTab.SetSelectedGameData(item.gamedata);
        gameTab.OnCharacterClick(item.gamedata!.id);
    }
}
