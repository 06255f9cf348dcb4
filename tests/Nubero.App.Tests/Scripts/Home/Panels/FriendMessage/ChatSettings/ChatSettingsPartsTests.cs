/*
 * Exercises the helpers and small views behind the chat settings on a headless host, with no scene
 * loaded. Some tests call static functions with plain numbers or strings; others build a few UI
 * objects in code, attach or call the view under test and read the objects back. Each test case
 * gets its own host and data folder from the constructor, and Dispose removes them. Preferences,
 * service addresses, registered assets and unread counts are reached through statics, so a test
 * sets the ones it depends on before it calls the code.
 */
using Chat;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The pure parts of the chat settings: mosaic, member rules, grid, cell names, badge and home entry.</summary>
public class ChatSettingsPartsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, and the fresh Guid keeps their folders
    /// apart.
    /// </summary>
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "nubero-settings-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public ChatSettingsPartsTests() => host = new(1f / 60f, dataRoot);

    public void Dispose()
    {
        // Drops stored ids such as "uid", which would otherwise decide who counts as the signed-in
        // user in a later test.
        PlayerPrefs.DeleteAll();
        host.Dispose();
        // A folder that is missing or still in use raises an IOException and does not fail the
        // test; other exceptions still do.
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The two edge pixels mirror each other through the point (31.5, 31.5), so they must share the
    /// same partial alpha, 190. The corner is fully clear and the middle fully opaque.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(31, 31, 255)]
    [InlineData(0, 31, 190)]
    [InlineData(63, 32, 190)]
    public void The_mask_is_a_soft_edged_disc(int x, int y, byte alpha) => Assert.Equal(alpha, GroupAvatarMosaicView.MaskAlpha(x, y));

    /// <summary>
    /// The square picture is sized to the tile's diagonal: √(49² + 100²) ≈ 111.36 on both sides.
    /// The oblong ones take the larger of the two side ratios: 100 x 400 in a 49 x 100 tile
    /// compares 0.49 with 0.25 and becomes 49 x 196. A tile without width gives a zero size.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 49, 100, 111.36f, 111.36f)]
    [InlineData(200, 100, 49, 100, 200f, 100f)]
    [InlineData(100, 400, 49, 100, 49f, 196f)]
    [InlineData(100, 100, 0, 100, 0f, 0f)]
    public void A_tile_picture_covers_its_tile(float pw, float ph, float w, float h, float ew, float eh)
    {
        // The tile's size goes first and the picture's second, the reverse of the data rows. The
        // results are compared to one decimal.
        var size = GroupAvatarMosaicView.CoverSize(w, h, pw, ph);
        Assert.Equal(ew, size.X, 1);
        Assert.Equal(eh, size.Y, 1);
    }

    /// <summary>
    /// A relative path is joined to the base with exactly one slash, whichever side brings it.
    /// Complete https and data addresses pass unchanged, a file address gives an empty string, and
    /// a path with no base to join stays as it is.
    /// </summary>
    [Theory]
    [InlineData("", "http://chat/", "")]
    [InlineData("/a/b.png", "http://chat/", "http://chat/a/b.png")]
    [InlineData("a/b.png", "http://chat", "http://chat/a/b.png")]
    [InlineData("https://cdn/x.png", "http://chat", "https://cdn/x.png")]
    [InlineData("data:image/png;base64,AAA", "http://chat", "data:image/png;base64,AAA")]
    [InlineData("file:///etc/passwd", "http://chat", "")]
    [InlineData("/a.png", "", "/a.png")]
    public void Mosaic_avatar_addresses_resolve_against_the_chat_address(string raw, string chatBase, string expected)
    {
        // Both addresses are static settings. BaseUrl is emptied so that the host in a result can
        // come only from the chat address.
        HttpConfig.ChatBaseUrl = chatBase;
        HttpConfig.BaseUrl = "";
        Assert.Equal(expected, GroupAvatarMosaicView.ResolveAvatarUrl(raw));
    }

    [Fact]
    public void Rendering_the_same_mosaic_again_builds_nothing_and_a_changed_avatar_rebuilds_it()
    {
        var canvas = UiDriver.CreateCanvas();
        var target = new GameObject("Target", typeof(RectTransform));
        target.transform.SetParent(canvas.transform, false);
        target.layer = 5;
        var image = target.AddComponent<Image>()!;
        // Six entries with a null in front and five members behind it: the names below show that
        // the null takes no tile and that the fifth member is left out.
        List<GroupMemberInfo?> members = [null, new() { MemberId = 1, UserId = 7 }, new() { MemberId = 2, CharacterId = 1, MemberType = "ai" }, new() { MemberId = 3 }, new() { MemberId = 4 }, new() { MemberId = 5 }];
        GroupAvatarMosaicView.Show(image, members, null, 100f, null);
        var root = MosaicOf(target);
        Assert.Equal(["Background", "Member1", "Member2", "Member3", "Member4"], Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).gameObject.name));
        // A round stencil on the rounded-corner material, every element on the target's drawing layer.
        var mask = root.GetComponent<Image>()!;
        Assert.Same(GroupAvatarMosaicView.GetRoundedCornersMaterial(), ImageExtension.MaterialOf(mask));
        // Half of the 100 units passed as the size, which makes the square mask a circle.
        Assert.Equal(50f, mask.cornerRadius);
        Assert.All(root.GetComponentsInChildren<RectTransform>(true), rt => Assert.Equal(5, rt.gameObject.layer));
        GroupAvatarMosaicView.Show(image, members, null, 100f, null);
        Assert.Same(root, MosaicOf(target));

        // The avatar is changed inside the same list and the same member object, so the mosaic has
        // to notice it by comparing content; comparing references would keep the old picture.
        members[1]!.AvatarUrl = "http://x/7.png";
        GroupAvatarMosaicView.Show(image, members, null, 100f, null);
        Assert.NotSame(root, MosaicOf(target));
        root = MosaicOf(target);
        // Hiding turns the target's own image back on and only deactivates the mosaic's root,
        // which can therefore still be inspected here.
        GroupAvatarMosaicView.Hide(image);
        Assert.True(image.enabled);
        Assert.False(root.gameObject.activeSelf);
        // After a hide the same data builds the mosaic anew.
        GroupAvatarMosaicView.Show(image, members, null, 100f, null);
        Assert.NotSame(root, MosaicOf(target));
        Assert.True(MosaicOf(target).gameObject.activeSelf);
        // With no members there is nothing to draw, so the mosaic ends up inactive.
        GroupAvatarMosaicView.Show(image, [], null, 0f, null);
        Assert.False(MosaicOf(target).gameObject.activeSelf);
    }

    /// <summary>The mosaic drawn over the target: its root is always the target's last child.</summary>
    static Transform MosaicOf(GameObject target)
    {
        // The name check makes a target without a mosaic on top fail here, before a caller
        // compares the wrong child.
        var last = target.transform.GetChild(target.transform.childCount - 1);
        Assert.Equal("GroupAvatarMosaic", last.gameObject.name);
        return last;
    }

    [Fact]
    public void A_rounded_corner_material_that_cannot_be_loaded_is_looked_up_once_and_the_mosaic_still_builds()
    {
        // Taken before the path is registered anew, because the finally block must hand the real
        // material back: the registration is static and outlives this test.
        var original = MaterialFactory.LoadRoundedMaterial();
        int lookups = 0;
        Resources.RegisterAsset(MaterialFactory.RoundedMaterialPath, () => { lookups++; return null; });
        try
        {
            var target = new GameObject("Target", typeof(RectTransform));
            target.transform.SetParent(UiDriver.CreateCanvas().transform, false);
            var image = target.AddComponent<Image>()!;
            GroupAvatarMosaicView.Show(image, [new GroupMemberInfo { MemberId = 1 }], null, 60f, null);
            // A different member forces a second build, which would look the material up again if
            // the failed lookup were not remembered.
            GroupAvatarMosaicView.Show(image, [new GroupMemberInfo { MemberId = 2 }], null, 60f, null);
            var root = MosaicOf(target);
            Assert.True(root.gameObject.activeSelf);
            Assert.Null(ImageExtension.MaterialOf(root.GetComponent<Image>()!));
            Assert.Null(GroupAvatarMosaicView.GetRoundedCornersMaterial());
            // Two builds and the direct call above have asked for the material by now.
            Assert.Equal(1, lookups);
        }
        finally { Resources.RegisterAsset(MaterialFactory.RoundedMaterialPath, () => original); }
    }

    /// <summary>
    /// Member 3 comes first as owner although it joined last. Then follow 4 (January 1) and 1
    /// (January 3), and 2 goes last because its join time cannot be read; the null entry is
    /// dropped. For names, a blank display name falls back to the user id, "30", while a known
    /// character id wins over the stored character name, giving "Marra" and not "别名".
    /// </summary>
    [Fact]
    public void Members_are_ordered_owner_first_then_by_join_time_and_named_by_kind()
    {
        var members = GroupSettingPanel.OrderMembers(
        [
            new() { MemberId = 1, MemberType = "user", UserId = 30, DisplayName = " ", JoinedAt = "2026-01-03 10:00:00" },
            new() { MemberId = 2, MemberType = "ai", CharacterId = 2, CharacterName = "别名", JoinedAt = "bad" },
            new() { MemberId = 3, MemberType = "user", UserId = 10, DisplayName = "主人", IsOwner = true, JoinedAt = "2026-01-05 10:00:00" },
            new() { MemberId = 4, MemberType = "ai", CharacterId = 5, CharacterCode = "tuvel", JoinedAt = "2026-01-01 10:00:00" },
            null,
        ]);
        Assert.Equal([3L, 4, 1, 2], members.Select(m => m.MemberId));
        Assert.Equal(["主人", "Tuvel", "30", "Marra"], members.Select(GroupSettingPanel.MemberDisplayName));
    }

    [Fact]
    public void The_signed_in_user_is_never_counted_as_a_friend()
    {
        // As sign-in stores them: "user_id" is the service's internal number, "uid" the business number that
        // group members carry as their user id. The member matching the uid is the signed-in user.
        PlayerPrefs.SetString("user_id", Nubero.LocalBackend.BackendUser.InternalIdOf(10001).ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.SetString("uid", "10001");
        var group = new GroupInfo
        {
            IsOwner = true,
            Members =
            [
                new() { MemberType = "user", UserId = 10001, IsOwner = true }, new() { MemberType = "user", UserId = 10002 },
                new() { MemberType = "ai", CharacterId = 1 }, new() { CharacterId = 2 },
            ],
        };
        // Two characters and one friend: the member with only a CharacterId and no type counts as
        // a character, and user 10001 is left out as the signed-in user.
        Assert.Equal((2, 1), GroupSettingPanel.CountMembers(group));
        Assert.False(GroupSettingPanel.IsCurrentUser(group.Members[1], group));
        PlayerPrefs.DeleteAll();
        Assert.True(GroupSettingPanel.IsCurrentUser(group.Members[0], group)); // only the owner flag is left
    }

    // A friend is in the group by picture or name only: the member's uid does not decide it.
    [Theory]
    [InlineData(10002, "别的名字", "b.png", false)]
    [InlineData(10099, " 阿光 ", "b.png", true)]
    [InlineData(10099, "别的名字", " A.PNG ", true)]
    [InlineData(10001, "阿光", "a.png", false)] // the signed-in user with the same name and picture
    public void A_friend_is_already_in_the_group_when_a_person_there_has_its_picture_or_its_name(long memberUid, string name, string avatar, bool inGroup)
    {
        // Makes 10001 the signed-in user, which is what turns the last row false despite its equal
        // name and picture.
        PlayerPrefs.SetString("uid", "10001");
        // The type is written "User" here, so its case must not matter. The character bears the
        // friend's name on purpose: if characters were compared too, the first row would come out
        // true.
        var group = new GroupInfo
        {
            Members = [new() { MemberType = "User", UserId = memberUid, DisplayName = name, AvatarUrl = avatar }, new() { MemberType = "ai", CharacterId = 1, DisplayName = "阿光" }],
        };
        var friend = new FriendInfo { Uid = 10002, Nickname = "阿光", AvatarUrl = "a.png" };
        Assert.Equal(inGroup, GroupSettingPanel.IsFriendInGroup(friend, group));
    }

    /// <summary>
    /// The first centre lies at -300 + 40 + 50 = -210. The step is 420 / (total - 1), at most 115
    /// and at least 72. Four avatars would allow 140 and get 115; seven would get 70 and are held
    /// at 72, so the last stands at -210 + 6 · 72 = 222 and reaches past the 40-unit margin on the
    /// right.
    /// </summary>
    [Theory]
    [InlineData(0, 1, -210f)] // alone: 40 units off the left edge
    [InlineData(1, 4, -95f)] // room enough: avatar plus spacing, 115
    [InlineData(3, 4, 135f)]
    [InlineData(1, 7, -138f)] // crowded: never closer than 72 % of an avatar
    [InlineData(6, 7, 222f)]
    [InlineData(2, 5, 0f)] // squeezed between: (600 - 80 - 100) / 4 = 105
    public void Preview_avatars_start_at_the_left_and_squeeze_when_crowded(int index, int total, float x)
    {
        var p = GroupSettingPanel.PreviewPlacement(index, total, 600f, 136f, new Vector2(100f, 100f), 15f, 18f);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
    }

    /// <summary>
    /// Rows are items / 5 rounded up, and the height is rows · 100 plus 45 between neighbours: 11
    /// items make 3 rows, 300 + 90 = 390. With no rows the height stays that of one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100f)]
    [InlineData(5, 1, 100f)]
    [InlineData(6, 2, 245f)]
    [InlineData(11, 3, 390f)]
    public void The_grid_grows_a_row_per_five_cells(int items, int rows, float height)
    {
        Assert.Equal(rows, GroupSettingPanel.GridRows(items, 5));
        Assert.Equal(height, GroupSettingPanel.GridHeight(rows, 100f, 45f));
    }

    /// <summary>
    /// An emoji or an "e" with a combining accent is two chars but one text element, so seven of
    /// them are cut to six whole ones. The name is trimmed, and the dots are added on top of the
    /// six only when something was cut.
    /// </summary>
    [Theory]
    [InlineData("  小云  ", "小云")]
    [InlineData("一二三四五六", "一二三四五六")]
    [InlineData("一二三四五六七", "一二三四五六...")]
    [InlineData("😀😀😀😀😀😀😀", "😀😀😀😀😀😀...")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301...")]
    [InlineData(null, "")]
    public void A_cell_name_is_cut_after_six_text_elements(string? name, string expected)
        => Assert.Equal(expected, GroupSettingMemberItemView.FormatDisplayName(name, 6));

    /// <summary>
    /// The limit counts UTF-16 units, unlike the cell name above, and adds no dots. Six characters
    /// and an emoji make 8 units; a cut at 7 would halve the emoji, so the whole emoji goes.
    /// Likewise a cut at 8 would strip the accent from the last "e", so both are dropped.
    /// </summary>
    [Theory]
    [InlineData("周末出游团队伍", 8, "周末出游团队伍")]
    [InlineData("周末出游团队伍好棒", 8, "周末出游团队伍好")]
    [InlineData("周末出游团队😀", 7, "周末出游团队")]
    [InlineData("abcdefge\u0301", 8, "abcdefg")]
    public void A_group_name_is_cut_to_its_units_without_splitting_a_character(string name, int max, string expected)
        => Assert.Equal(expected, GroupSettingPanel.CutName(name, max));

    [Fact]
    public void The_cell_modes_show_their_marks_and_a_tap_ticks_a_candidate()
    {
        var cell = GroupSettingTemplate.BuildMemberCell(UiDriver.CreateCanvas().transform).GetComponent<GroupSettingMemberItemView>()!;
        // The owner cannot be removed: in Remove mode its cell shows the crown but no remove mark,
        // and does not react to taps.
        cell.Configure(1, 10, false, "群主", "", null, true, GroupSettingMemberItemView.DisplayMode.Remove);
        Assert.Equal((true, false, false), (cell.ownerMark!.activeSelf, cell.removeMark!.activeSelf, cell.itemButton!.interactable));
        cell.Configure(2, 11, false, "成员", "", null, false, GroupSettingMemberItemView.DisplayMode.Remove);
        Assert.True(cell.removeMark.activeSelf && cell.itemButton.interactable);

        cell.Configure(3, 12, false, "候选", "", null, false, GroupSettingMemberItemView.DisplayMode.Select);
        var log = new List<string>();
        // Subscribed after Configure, so the log holds only what the taps cause. For each tap the
        // selection event comes before the click.
        cell.SelectionChanged += (_, s) => log.Add("sel " + s);
        cell.Clicked += _ => log.Add("click");
        cell.itemButton.onClick.Invoke();
        cell.itemButton.onClick.Invoke();
        // Two taps have already left the cell unticked, so this call adds nothing to the log.
        cell.SetSelected(false, true);
        Assert.Equal(["sel True", "click", "sel False", "click"], log);
    }

    [Fact]
    public void A_bare_cell_finds_its_parts_by_name_in_hierarchy_order_and_gets_a_button()
    {
        // The cell itself is called "Owner" to tempt the search for the owner mark, which has to
        // settle on the child "groupowner" and ignore case in doing so.
        var cell = UIStyle.Rect("Owner", UiDriver.CreateCanvas().transform, new Vector2(100f, 100f));
        var icon = HomeWidgets.Picture("Icon", cell, HomeArt.DefaultAvatar(), new Vector2(40f, 40f));
        HomeWidgets.Picture("Avatar", cell, HomeArt.DefaultAvatar(), new Vector2(80f, 80f));
        var crown = UIStyle.Rect("groupowner", cell, Vector2.Zero);
        var label = UIStyle.Label("Nickname", cell, "", 20f, Color.black, new Vector2(100f, 30f));
        // Attached after the children exist, and no Configure call follows, so the parts must be
        // found from attaching alone.
        var view = cell.gameObject.AddComponent<GroupSettingMemberItemView>();
        // The first element named like an avatar, not the first name in the list; the cell's own name is no mark.
        Assert.Same(icon, view.avatarImage);
        Assert.Same(label, view.nameText);
        Assert.Same(crown.gameObject, view.ownerMark);
        Assert.NotNull(view.itemButton);
        // The cell had no button of its own, so the view puts one on the cell's root object.
        Assert.Same(cell.gameObject, view.itemButton!.gameObject);
    }

    [Fact]
    public void A_cell_whose_template_has_no_picture_shows_none_for_a_member_without_one()
    {
        var cell = UIStyle.Rect("Cell", UiDriver.CreateCanvas().transform, new Vector2(100f, 100f));
        // This image starts without a sprite, so the default that the view falls back to is null.
        var avatar = UIStyle.Rect("Avatar", cell, new Vector2(80f, 80f)).gameObject.AddComponent<Image>();
        var view = cell.gameObject.AddComponent<GroupSettingMemberItemView>();
        var first = HomeArt.DefaultAvatar();
        view.Configure(1, 10, false, "小林", "", first, false, GroupSettingMemberItemView.DisplayMode.Display);
        Assert.Same(first, avatar.sprite);
        // The next member has no picture of its own: the cell's default (none here), never the previous member's.
        view.Configure(2, 11, false, "小周", "", null, false, GroupSettingMemberItemView.DisplayMode.Display);
        Assert.Null(avatar.sprite);
        Assert.Null(view.defaultAvatarSprite);
    }

    [Fact]
    public void The_badge_shows_a_dot_a_count_or_nothing_and_binds_to_an_unread_element()
    {
        var owner = UIStyle.Rect("Owner", UiDriver.CreateCanvas().transform, new Vector2(10f, 10f));
        // Comes first and contains the word "Unread", yet must be passed over for "unreadDot":
        // containing the word somewhere in the name is not enough.
        UIStyle.Rect("NotUnreadBadge", owner, Vector2.Zero);
        var badge = UIStyle.Rect("unreadDot", owner, Vector2.Zero);
        var text = UIStyle.Label("Count", badge, "", 20f, Color.white, Vector2.Zero);
        var view = new UnreadBadgeView();
        view.AutoBind(owner);
        Assert.Same(badge.gameObject, view.root);
        Assert.Same(text, view.countText);
        view.Apply(new UnreadBadgeState(UnreadBadgeKind.Count, 5));
        Assert.Equal((true, true, "5"), (badge.gameObject.activeSelf, text.gameObject.activeSelf, text.text));
        view.Apply(new UnreadBadgeState(UnreadBadgeKind.Count, 100));
        Assert.Equal("99+", text.text);
        // Going from a count to a dot must also empty and hide the text, or the old "99+" would
        // remain.
        view.Apply(UnreadBadgeState.Dot);
        Assert.Equal((true, false, ""), (badge.gameObject.activeSelf, text.gameObject.activeSelf, text.text));
        view.Apply(UnreadBadgeState.None);
        Assert.False(badge.gameObject.activeSelf);
        new UnreadBadgeView().AutoBind(null); // nothing to bind to
    }

    [Fact]
    public void Three_refresh_requests_in_one_frame_leave_one_task_and_a_snapshot_change_repaints_the_badge()
    {
        var canvas = UiDriver.CreateCanvas();
        var button = HomeWidgets.IconButton("Entry", canvas.transform, "mail", "", 96f);
        var badge = UIStyle.Panel("UnreadBadge", button.transform, new Vector2(48f, 36f), UIStyle.Error, 18f, shadow: false);
        var label = UIStyle.Label("UnreadText", badge.transform, "", 20f, Color.white, new Vector2(48f, 36f));
        badge.gameObject.SetActive(false);
        // Added once the badge and its label are in place under the button, since the entry is
        // given no reference to them.
        var entry = button.gameObject.AddComponent<HomeFriendMessageEntry>()!;
        var seen = new List<UnreadBadgeState>();
        entry.BadgeChanged += seen.Add;
        entry.RefreshUnreadState("a");
        entry.RefreshUnreadState("b");
        entry.RefreshUnreadState("c");
        Assert.True(entry.RefreshRunning);
        host.Frame(3);
        Assert.True(entry.RefreshRunning); // no list yet: it keeps waiting

        // No frame runs between this call and the checks, so the badge must be repainted during
        // the call itself.
        ChatUnreadState.Instance.ReplaceGroupUnread([new(9, 4)]);
        Assert.Equal((true, "4"), (badge.gameObject.activeSelf, label.text));
        Assert.Equal(new UnreadBadgeState(UnreadBadgeKind.Count, 4), seen[^1]);
        // Every change of the unread snapshot is told, also one whose overall badge comes out the same.
        int told = seen.Count;
        ChatUnreadState.Instance.ReplaceGroupUnread([new(9, 4)]);
        Assert.Equal(told + 1, seen.Count);
        // Deactivating the button ends the waiting refresh and the listening: the next change, to
        // 5, raises no event.
        button.gameObject.SetActive(false);
        ChatUnreadState.Instance.ReplaceGroupUnread([new(9, 5)]);
        Assert.Equal(told + 1, seen.Count);
        Assert.False(entry.RefreshRunning);
    }
}
