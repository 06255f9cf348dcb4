/*
 * Keeps the member page's submit buttons and its avatar strip in step with the ticked rows.
 * RefreshMemberPageActions counts the chosen rows, switches the two buttons and then has
 * RefreshPreviewStrip rebuild the strip from the group's members, less those leaving or plus those
 * joining. PlacePreview and PreviewPlacement set the position of each avatar and of the closing
 * disc. The strip is rebuilt whole on every refresh, so nothing may hold on to its avatar objects.
 */
using System.Globalization;
using Chat;
using Nubero.Engine.UI;

/// <summary>
/// The member page's submit buttons (their on and off looks) and the preview strip: the group as it will be after
/// the change, in member order, followed by the add or remove disc, with the count line under it.
/// </summary>
public sealed partial class GroupSettingPanel
{
    public const string PreviewCountFormat = "已添加伙伴 {0}/{1}    好友 {2}/{3}";
    public const string PreviewAvatarName = "MemberAvatarPreview";
    public static readonly Color ManagementButtonEnabledTextColor = new(1f, 1f, 1f, 1f);

    public RectTransform? managementMembersContainer;
    public RectTransform? managementAvatarFrame;
    public RectTransform? managementAvatarTemplate;
    public RectTransform? managementAddIcon;
    public RectTransform? managementRemoveIcon;
    public Vector2 managementPreviewAvatarSize = new(100f, 100f);
    public float managementPreviewAvatarSpacing = 15f;
    public float managementPreviewAvatarTopPadding = 18f;
    public Image? managementAddButtonImage;
    public RichText? managementAddButtonText;
    public Image? managementRemoveButtonImage;
    public RichText? managementRemoveButtonText;
    public Sprite? managementAddButtonEnabledSprite;
    public Sprite? managementAddButtonDisabledSprite;
    public Sprite? managementRemoveButtonEnabledSprite;
    public Sprite? managementRemoveButtonDisabledSprite;
    /// <summary>
    /// CacheButtonTextColors overwrites both colours with those of the button texts, where these
    /// exist, the first time it runs.
    /// </summary>
    public Color managementAddButtonDisabledTextColor;
    public Color managementRemoveButtonDisabledTextColor;
    bool managementButtonTextColorsCached;
    readonly List<RectTransform> managementPreviewAvatarViews = new();

    public IReadOnlyList<RectTransform> PreviewAvatarViews => managementPreviewAvatarViews;

    /// <summary>
    /// Where item <paramref name="index"/> of <paramref name="total"/> sits in a frame of the given size: from 40
    /// units off the left edge, squeezed when crowded, never closer than 72 % of an avatar's width.
    /// </summary>
    public static Vector2 PreviewPlacement(int index, int total, float frameWidth, float frameHeight, Vector2 avatar, float spacing, float topPadding)
    {
        // With 100 wide avatars, spacing 15 and a frame 680 wide, the full step is 115. Six items
        // get (680 - 80 - 100) / 5 = 100, which leaves 40 free at either side. Eleven would get 50
        // but are held at 72, so the strip runs past the right edge. A single item takes the full
        // step, which avoids dividing by zero.
        float a = avatar.X + spacing;
        float step = total < 2 ? a : Math.Min(a, Math.Max(0.72f * avatar.X, (frameWidth - 80f - avatar.X) / (total - 1)));
        // Positions run from the frame's centre to the avatar's centre, hence the half widths. In
        // the 680 wide frame the first avatar is at 40 - 340 + 50 = -250.
        float x = 40f - frameWidth / 2f + avatar.X / 2f + step * index;
        float y = frameHeight / 2f - topPadding - avatar.Y / 2f;
        return new Vector2(x, y);
    }

    void RefreshMemberPageActions()
    {
        bool management = state is PanelState.AddMembers or PanelState.RemoveMembers;
        if (!management) return;
        int n = managementChoiceViews.Count(r => r != null && r.IsSelected && !r.IsLocked);
        // A button is on only on its own page, with no operation running and at least one unlocked
        // row ticked. The other page's button is switched off here as well.
        bool canAdd = state == PanelState.AddMembers && !isBusy && n > 0;
        bool canRemove = state == PanelState.RemoveMembers && !isBusy && n > 0;
        // Must come before ApplyButtonLook, which overwrites the very sprites and colours that are
        // cached as the disabled look.
        CacheButtonTextColors();
        if (managementAddButton != null) managementAddButton.interactable = canAdd;
        if (managementRemoveButton != null) managementRemoveButton.interactable = canRemove;
        ApplyButtonLook(managementAddButtonImage, managementAddButtonText, canAdd, managementAddButtonEnabledSprite, managementAddButtonDisabledSprite, managementAddButtonDisabledTextColor);
        ApplyButtonLook(managementRemoveButtonImage, managementRemoveButtonText, canRemove, managementRemoveButtonEnabledSprite, managementRemoveButtonDisabledSprite, managementRemoveButtonDisabledTextColor);
        RefreshPreviewStrip();
    }

    void CacheButtonTextColors()
    {
        // The disabled faces are the buttons' own sprites while unset, looked for at every open.
        managementAddButtonDisabledSprite ??= managementAddButtonImage?.sprite;
        managementRemoveButtonDisabledSprite ??= managementRemoveButtonImage?.sprite;
        // The colours are read once only. Later the text may have the enabled colour, and a second
        // read would store that as the disabled one.
        if (managementButtonTextColorsCached) return;
        managementButtonTextColorsCached = true;
        if (managementAddButtonText != null) managementAddButtonDisabledTextColor = managementAddButtonText.color;
        if (managementRemoveButtonText != null) managementRemoveButtonDisabledTextColor = managementRemoveButtonText.color;
    }

    static void ApplyButtonLook(Image? image, RichText? text, bool enabled, Sprite? on, Sprite? off, Color offText)
    {
        // When the wanted sprite is not set, the image keeps the one it shows and only the text
        // colour tells on from off.
        var sprite = enabled ? on : off;
        if (image != null && sprite != null) image.sprite = sprite;
        if (text != null) text.color = enabled ? ManagementButtonEnabledTextColor : offText;
    }

    void DestroyPreviewAvatars()
    {
        foreach (var view in managementPreviewAvatarViews)
            if (view != null)
            {
                // Hidden as well as destroyed, so the old avatar is not seen beside its
                // replacement until the destruction takes place.
                view.gameObject.SetActive(false);
                EngineObject.Destroy(view.gameObject);
            }
        managementPreviewAvatarViews.Clear();
    }

    /// <summary>One entry of the strip: a member of the group, or a candidate about to join it.</summary>
    readonly record struct PreviewEntry(bool Companion, Sprite? LocalAvatar, string AvatarUrl);

    void RefreshPreviewStrip()
    {
        // Done before the checks, so no old avatars stay behind when the page, the frame, the
        // template or the members are missing.
        DestroyPreviewAvatars();
        bool management = state is PanelState.AddMembers or PanelState.RemoveMembers;
        if (!management || managementMembersContainer == null || managementAvatarFrame == null || managementAvatarTemplate == null
            || groupInfo?.Members is not { Count: > 0 } members)
            return;
        managementMembersContainer.gameObject.SetActive(true);
        managementAvatarTemplate.gameObject.SetActive(false);
        var chosen = managementChoiceViews.Where(r => r != null && r.IsSelected && !r.IsLocked).ToList();
        // On the remove page a row's MemberId is a member id and can be compared with the group's.
        // On the add page it is a character id or a Uid, which could equal some member's id by
        // chance, so the set stays empty there.
        var leaving = state == PanelState.RemoveMembers ? chosen.Select(r => r.MemberId).ToHashSet() : [];
        var entries = new List<PreviewEntry>();
        int companions = 0, friends = 0;
        foreach (var m in OrderMembers(members))
        {
            if (leaving.Contains(m.MemberId)) continue;
            bool companion = IsAiMember(m);
            entries.Add(new(companion, LocalMemberAvatar(m), MemberAvatarUrl(m)));
            // The signed-in user has an avatar in the strip but is not counted as a friend.
            if (companion) companions++;
            else if (!IsCurrentUser(m, groupInfo)) friends++;
        }
        if (state == PanelState.AddMembers)
            foreach (var row in chosen)
            {
                var c = CandidateOf(row);
                if (c == null) continue;
                entries.Add(new(c.IsCompanion, c.LocalAvatar, c.AvatarUrl));
                if (c.IsCompanion) companions++;
                else friends++;
            }

        var frameSize = managementAvatarFrame.rect.size;
        // An axis without a size falls back to sizeDelta, each on its own. A width of 0 would
        // squeeze any strip of two or more items to the smallest step.
        if (frameSize.X <= 0f) frameSize.X = managementAvatarFrame.sizeDelta.X;
        if (frameSize.Y <= 0f) frameSize.Y = managementAvatarFrame.sizeDelta.Y;
        // One place more than the avatars, for the disc: three entries take places 0 to 2 and the
        // disc takes place 3. The extra place also counts when the step is squeezed.
        int total = entries.Count + 1;
        for (int i = 0; i < entries.Count; i++)
        {
            var go = EngineObject.Instantiate(managementAvatarTemplate.gameObject, managementAvatarFrame, false);
            go.name = PreviewAvatarName;
            var rt = (RectTransform)go.transform;
            var image = go.GetComponent<Image>() ?? go.GetComponentInChildren<Image>(true);
            if (image != null)
            {
                // The local picture is set before the load, so it is the sprite passed along with
                // the address. Without one, the copy's sprite from the template is passed.
                if (entries[i].LocalAvatar != null) image.sprite = entries[i].LocalAvatar;
                if (!string.IsNullOrWhiteSpace(entries[i].AvatarUrl)) AvatarLoader.LoadToImage(image, entries[i].AvatarUrl, image.sprite);
            }
            // The template is kept inactive and its copies start that way, so each has to be
            // switched on.
            go.SetActive(true);
            PlacePreview(rt, i, total, frameSize);
            managementPreviewAvatarViews.Add(rt);
        }
        bool adding = state == PanelState.AddMembers;
        managementAddIcon?.gameObject.SetActive(adding);
        managementRemoveIcon?.gameObject.SetActive(!adding);
        var icon = adding ? managementAddIcon : managementRemoveIcon;
        if (icon != null) PlacePreview(icon, entries.Count, total, frameSize);
        // Each total is raised to at least its count, so the line never reads like 3/2: with 3
        // companions and only 2 known as unlocked it shows 3/3.
        if (managementPreviewCountText != null)
            managementPreviewCountText.text = string.Format(CultureInfo.InvariantCulture, PreviewCountFormat,
                companions, Math.Max(unlockedCompanionCount, companions), friends, Math.Max(currentFriendLimit, friends));
    }

    void PlacePreview(RectTransform rt, int index, int total, Vector2 frame)
    {
        // Anchors and pivot go to the centre because PreviewPlacement measures from centre to
        // centre. The disc passes through here too and so gets the avatars' size.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = managementPreviewAvatarSize;
        rt.anchoredPosition = PreviewPlacement(index, total, frame.X, frame.Y, managementPreviewAvatarSize, managementPreviewAvatarSpacing, managementPreviewAvatarTopPadding);
    }
}
