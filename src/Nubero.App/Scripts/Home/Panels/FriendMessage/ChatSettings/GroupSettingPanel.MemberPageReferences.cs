/*
 * Looks up the member page's buttons, tabs, candidate list and preview strip by node name and
 * stores them in fields the rest of the class works with. ResolveMemberPageReferences does the
 * whole pass, from outer nodes to inner ones: the title bar before its buttons, the strip's
 * container before its frame, the frame before its icons. It ends by hiding leftover rows and
 * caching the button colours, which need the parts found above. RefindMemberPage calls it between
 * unbinding and rebinding the click handlers.
 */
using Nubero.Engine.UI;

/// <summary>
/// The member page's parts found by name each time the page opens: a part found replaces the one held, a part
/// not found keeps it, so a scene that sets them loses nothing.
/// </summary>
public sealed partial class GroupSettingPanel
{
    public RectTransform? managementAddButtonRoot;
    public RectTransform? managementRemoveButtonRoot;
    public ScrollRect? managementScrollRect;
    /// <summary>An optional third submit button of the member page.</summary>
    public Button? memberManagementCompleteButton;

    const StringComparison IgnoreCase = StringComparison.OrdinalIgnoreCase;

    /// <summary>
    /// Compares names ignoring case and returns the first match in sibling order. A null parent
    /// gives null, so lookups can be chained without checks.
    /// </summary>
    static Transform? DirectChild(Transform? parent, string name)
    {
        if (parent == null) return null;
        for (int i = 0; i < parent.childCount; i++)
            if (string.Equals(parent.GetChild(i).gameObject.name, name, IgnoreCase)) return parent.GetChild(i);
        return null;
    }

    /// <summary>A direct child by the name, else any element below by it.</summary>
    static Transform? ChildOrDeep(Transform? parent, params string[] names)
    {
        if (parent == null) return null;
        // Every name is tried among the direct children before the deeper search starts, so a
        // direct child with a later name wins over a deeper node with an earlier one.
        foreach (var name in names)
            if (DirectChild(parent, name) is { } child) return child;
        return Under(parent, names);
    }

    /// <summary>
    /// A null node gives null, so a failed lookup can be passed straight in and the caller's ??
    /// then keeps the held part.
    /// </summary>
    static T? OnOrUnder<T>(Transform? node) where T : Component => node == null ? null : node.GetComponentsInChildren<T>(true).FirstOrDefault();

    void ResolveMemberPageReferences()
    {
        if (memberManagementPanel == null) return;
        var page = memberManagementPanel.transform;
        var titleBar = ChildOrDeep(page, "TitleBar (1)");
        // The buttons are searched inside the title bar when there is one, so nodes of the same
        // name elsewhere on the page are not taken. Without a title bar the whole page is
        // searched.
        var buttons = titleBar ?? page;

        if (Under(buttons, "AddBtn") is RectTransform addRoot)
        {
            // The root is stored even when no button is found on or under it, because
            // FillMemberPage shows and hides the root in preference to the button.
            managementAddButtonRoot = addRoot;
            if (OnOrUnder<Button>(addRoot) is { } add)
            {
                managementAddButton = add;
                managementAddButtonImage = add.GetComponent<Image>() ?? managementAddButtonImage;
                managementAddButtonText = OnOrUnder<RichText>(add.transform) ?? managementAddButtonText;
            }
        }
        // Two separate searches, so a node named "RemoveBtn (1)" wins over a plain "RemoveBtn"
        // wherever the two sit.
        var removeNode = Under(buttons, "RemoveBtn (1)") ?? Under(buttons, "RemoveBtn");
        if (removeNode is RectTransform removeRoot)
        {
            managementRemoveButtonRoot = removeRoot;
            if (OnOrUnder<Button>(removeRoot) is { } remove)
            {
                managementRemoveButton = remove;
                managementRemoveButtonImage = remove.GetComponent<Image>() ?? managementRemoveButtonImage;
                managementRemoveButtonText = OnOrUnder<RichText>(remove.transform) ?? managementRemoveButtonText;
            }
        }
        memberManagementTitle = OnOrUnder<RichText>(Under(page, "Title_Rtx")) ?? memberManagementTitle;

        if (ChildOrDeep(page, "CompanionTab") is { } companionTab)
        {
            companionTabButton = companionTab.GetComponent<Button>() ?? companionTabButton;
            companionTabText = OnOrUnder<RichText>(companionTab) ?? companionTabText;
            companionTabImage = companionTab.GetComponent<Image>() ?? companionTabImage;
        }
        if (ChildOrDeep(page, "FriendsTab") is { } friendsTab)
        {
            friendsTabButton = friendsTab.GetComponent<Button>() ?? friendsTabButton;
            friendsTabText = OnOrUnder<RichText>(friendsTab) ?? friendsTabText;
            friendsTabImage = friendsTab.GetComponent<Image>() ?? friendsTabImage;
        }

        var area = Under(page, "ChooseFriendsArea");
        managementScrollRect = OnOrUnder<ScrollRect>(area) ?? managementScrollRect;
        // The scroll view's own content comes first, and that view may be the one already held. A
        // node named "Content" is used only when this gives nothing, and the held container last.
        candidateMembersContainer = managementScrollRect?.content
            ?? Under(area, "Content") as RectTransform
            ?? candidateMembersContainer;

        // The cast applies to the result of both searches: a node that is found but is no
        // RectTransform counts as not found, and the held container stays.
        managementMembersContainer = (DirectChild(page, "ShowMembersAvas") ?? Under(page, "ShowMembersAvas", "ShowMembers")) as RectTransform
            ?? managementMembersContainer;
        if (managementMembersContainer != null)
        {
            managementAvatarFrame = Under(managementMembersContainer, "BGFrame") as RectTransform ?? managementAvatarFrame;
            managementPreviewCountText = OnOrUnder<RichText>(DirectChild(managementMembersContainer, "Text (Rtx)")) ?? managementPreviewCountText;
        }
        if (managementAvatarFrame != null)
        {
            // RefreshPreviewStrip puts its avatar copies in this same frame but names them
            // PreviewAvatarName, so this lookup cannot take a copy for the template.
            managementAvatarTemplate = DirectChild(managementAvatarFrame, "Image") as RectTransform ?? managementAvatarTemplate;
            managementAddIcon = DirectChild(managementAvatarFrame, "AddIconIMG") as RectTransform ?? managementAddIcon;
            managementRemoveIcon = DirectChild(managementAvatarFrame, "RemoveIconIMG") as RectTransform ?? managementRemoveIcon;
        }
        managementAvatarTemplate?.gameObject.SetActive(false);

        // Searched only while no prefab is held. The list later contains rows made by BuildRows,
        // and a new search could return one of those, which the next rebuild destroys.
        if (managementCandidateItemPrefab == null && candidateMembersContainer != null)
            managementCandidateItemPrefab = candidateMembersContainer.GetComponentsInChildren<FriendCreateGroupMemberItemView>(true).FirstOrDefault();
        HideStaleChoiceRows();
        CacheButtonTextColors();
    }

    /// <summary>Rows the scene left in the list (its template among them) are hidden: only the page's own rows show.</summary>
    void HideStaleChoiceRows()
    {
        if (candidateMembersContainer == null) return;
        foreach (var row in candidateMembersContainer.GetComponentsInChildren<FriendCreateGroupMemberItemView>(true))
            if (!managementChoiceViews.Contains(row)) row.gameObject.SetActive(false);
    }
}
