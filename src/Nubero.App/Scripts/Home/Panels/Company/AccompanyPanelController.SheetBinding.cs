/*
 * Fills the page's ambience button, mark, close and confirm fields from the objects under
 * musicOptionsPanel. Awake runs it before attaching click handlers and refreshing the marks,
 * because both work on the fields set here. Text and names are tried first through RoleOf,
 * position fills the roles still open, and SelectedMarkOf then searches below each option button.
 * A role or mark that is not found leaves its field as it was.
 */
using Nubero.Engine.UI;

/// <summary>
/// The ambience sheet's buttons and marks as the scene built them: each button's role by its label or name, else
/// by where it sits; each option's selected mark found below it.
/// </summary>
public partial class AccompanyPanelController
{
    enum SheetRole { None, Rain, Cafe, Cabin, Confirm, Close }

    /// <summary>
    /// A RichText, even an inactive one, wins over a plain Text: if its text is empty the result is
    /// empty and the Text is not read.
    /// </summary>
    static string LabelOf(Button button)
    {
        var rich = button.GetComponentInChildren<RichText>(true);
        if (rich != null) return (rich.text ?? "").Trim();
        var plain = button.GetComponentInChildren<Text>(true);
        return plain != null ? (plain.text ?? "").Trim() : "";
    }

    /// <summary>
    /// The first match decides, so label text for an option outranks an object name of "yes" or
    /// "close".
    /// </summary>
    static SheetRole RoleOf(Button button)
    {
        string label = LabelOf(button);
        string name = button.gameObject.name.ToLowerInvariant();
        if (label.Contains('雨')) return SheetRole.Rain;
        if (label.Contains('咖')) return SheetRole.Cafe;
        if (label.Contains('坐') || label.Contains('舱') || label.Contains("自然")) return SheetRole.Cabin;
        if (label.Contains("确定") || name == "yes") return SheetRole.Confirm;
        if (label.Contains("取消") || name == "close") return SheetRole.Close;
        return SheetRole.None;
    }

    static float AnchoredY(Button b) => b.transform is RectTransform rt ? rt.anchoredPosition.Y : 0f;
    static float AnchoredX(Button b) => b.transform is RectTransform rt ? rt.anchoredPosition.X : 0f;

    void BindMusicSheetFromScene()
    {
        if (musicOptionsPanel == null) return;
        var buttons = musicOptionsPanel.GetComponentsInChildren<Button>(true);
        var found = new Dictionary<SheetRole, Button>();
        foreach (var b in buttons)
        {
            // When two buttons resolve to the same role, the later one in the search order
            // replaces the earlier.
            var role = RoleOf(b);
            if (role != SheetRole.None) found[role] = b;
        }

        var optionRoles = new[] { SheetRole.Rain, SheetRole.Cafe, SheetRole.Cabin };
        var optionCandidates = buttons.Where(b =>
        {
            string label = LabelOf(b), name = b.gameObject.name.ToLowerInvariant();
            return !label.Contains("取消") && !label.Contains("确定") && name != "close" && name != "yes";
        }).OrderByDescending(AnchoredY).ToList();
        // The index counts from the top over all candidates, recognised ones included: with only
        // cafe and cabin recognised at Y 0 and -100, an unlabelled button at Y 100 is candidate 0
        // and becomes rain.
        for (int i = 0; i < optionRoles.Length; i++)
            if (!found.ContainsKey(optionRoles[i]) && i < optionCandidates.Count) found[optionRoles[i]] = optionCandidates[i];

        var options = optionRoles.Select(r => found.GetValueOrDefault(r)).ToList();
        var actionCandidates = buttons.Where(b => !options.Contains(b)).ToList();
        // Lowest first, and left to right where heights differ by less than 1: two buttons at Y 40
        // with X -100 and 100 give close on the left and confirm on the right.
        actionCandidates.Sort((a, b) =>
        {
            float dy = AnchoredY(a) - AnchoredY(b);
            return Math.Abs(dy) < 1f ? AnchoredX(a).CompareTo(AnchoredX(b)) : dy.CompareTo(0f);
        });
        if (!found.ContainsKey(SheetRole.Close) && actionCandidates.Count > 0) found[SheetRole.Close] = actionCandidates[0];
        if (!found.ContainsKey(SheetRole.Confirm) && actionCandidates.Count > 1) found[SheetRole.Confirm] = actionCandidates[1];

        // The option setters grow ambienceButtons to three entries, which Awake's binding loop
        // then covers.
        if (found.TryGetValue(SheetRole.Rain, out var rain)) rainButton = rain;
        if (found.TryGetValue(SheetRole.Cafe, out var cafe)) cafeButton = cafe;
        if (found.TryGetValue(SheetRole.Cabin, out var cabin)) naturalButton = cabin;
        if (found.TryGetValue(SheetRole.Close, out var close)) closeMusicButton = close;
        if (found.TryGetValue(SheetRole.Confirm, out var confirm)) confirmMusicButton = confirm;

        if (rainButton != null && SelectedMarkOf(rainButton) is { } rainMark) rainSelectedImage = rainMark;
        if (cafeButton != null && SelectedMarkOf(cafeButton) is { } cafeMark) cafeSelectedImage = cafeMark;
        if (naturalButton != null && SelectedMarkOf(naturalButton) is { } cabinMark) cabinSelectedImage = cabinMark;
    }

    static bool MarkName(string name)
    {
        string lower = name.ToLowerInvariant();
        return lower.Contains("select") || lower.Contains("check");
    }

    /// <summary>An option's selected mark: an image below the button (never on the button itself), by name or by being off.</summary>
    static GameObject? SelectedMarkOf(Button button)
    {
        // The button's own object is excluded because marks are switched with SetActive, which
        // would hide the whole option.
        var own = button.gameObject;
        IEnumerable<Image> Below(Transform t) => t.GetComponentsInChildren<Image>(true).Where(i => i.gameObject != own);
        Transform? holder = null;
        foreach (Transform child in button.transform)
            if (child.name == "yes" || MarkName(child.name))
            {
                holder = child;
                break;
            }
        if (holder != null)
        {
            var images = Below(holder).ToList();
            // Being off comes first here, since the holder's own image may carry a mark name: an
            // active "Selected" frame around an inactive tick yields the tick.
            var pick = images.FirstOrDefault(i => !i.gameObject.activeSelf) ?? images.FirstOrDefault(i => MarkName(i.name)) ?? images.FirstOrDefault();
            if (pick != null) return pick.gameObject;
        }
        // Without a holder the name comes first, and null is returned when nothing matches, so an
        // ordinary active icon is not taken for a mark.
        var all = Below(button.transform).ToList();
        return (all.FirstOrDefault(i => MarkName(i.name)) ?? all.FirstOrDefault(i => !i.gameObject.activeSelf))?.gameObject;
    }
}
