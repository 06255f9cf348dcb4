/*
 * Checks the create-group panel and its member row: limits on the choice, the generated name, the
 * count line, the finding of parts and the growth of rows. The static rules are called directly;
 * the rest uses a panel that the constructor builds and shows with its animation off. Companions 1
 * and 2 and then the friends from SetFriendMembers share one array, companionItems, so a row is
 * found by its id and its kind together. A tap flips the row first, and the panel then accepts the
 * change or turns it back. The user's name comes from PlayerPrefs, which Dispose clears.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The create-group screen and its member row, built from their templates (no backend).</summary>
public class FriendCreateGroupPanelTests : IDisposable
{
    /// <summary>
    /// The new Guid gives each test a folder of its own, so what one host keeps on disk can't meet
    /// that of another.
    /// </summary>
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "nubero-group-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;
    readonly FriendCreateGroupPanel panel;

    public FriendCreateGroupPanelTests()
    {
        host = new(1f / 60f, dataRoot);
        var canvas = UiDriver.CreateCanvas();
        panel = FriendCreateGroupTemplate.Build((RectTransform)canvas.transform);
        panel.playOpenAnimation = false;
        panel.Show();
    }

    public void Dispose()
    {
        // The stored values are cleared before the host goes, so a nickname or uid from one test
        // doesn't change the generated name in the next.
        PlayerPrefs.DeleteAll();
        host.Dispose();
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has passed.
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
    }

    static FriendCreateGroupPanel.MemberData Friend(long id, string name) => new() { id = id, displayName = name };

    /// <summary>
    /// Only active rows count, as spare ones may be kept hidden. First throws when no row matches,
    /// so a wrong id fails right here.
    /// </summary>
    FriendCreateGroupMemberItemView Row(long id, bool companion) => panel.companionItems.First(r => r.gameObject.activeSelf && r.MemberId == id && r.IsCompanion == companion);

    // The user's tap on a row: the row flips itself and reports the change.
    void Tap(long id, bool companion) => Row(id, companion).ToggleSelected();

    [Theory]
    [InlineData(true, 1, 0, true)]
    [InlineData(true, 2, 0, true)]
    [InlineData(true, 3, 0, false)]
    [InlineData(false, 1, 1, true)]
    [InlineData(false, 0, 2, false)]
    [InlineData(false, 2, 2, false)]
    public void A_choice_stays_within_two_companions_one_friend_and_three_in_all(bool companion, int companions, int friends, bool allowed)
        => Assert.Equal(allowed, FriendCreateGroupPanel.CanSelect(companion, companions, friends));

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, true)]
    [InlineData(0, 1, false)]
    public void Completion_needs_a_companion_and_two_or_three_others(int companions, int friends, bool complete)
        => Assert.Equal(complete, FriendCreateGroupPanel.CanComplete(companions, friends));

    [Theory]
    [InlineData(new[] { "Tuvel", "Marra", "小星" }, "Tuvel、Marra、小星")]
    [InlineData(new[] { "Tuvel", "", "  ", "小星", "阿远" }, "Tuvel、小星、阿远")]
    [InlineData(new[] { "a", "b", "c", "d" }, "a、b、c、d")]
    [InlineData(new[] { "a", "b", "c", "d", "e" }, "a、b、c、d...")]
    [InlineData(new string[0], "")]
    public void A_generated_name_joins_at_most_four_names(string[] names, string expected)
        => Assert.Equal(expected, FriendCreateGroupPanel.JoinGroupName(names));

    [Theory]
    [InlineData("已添加社员 {0}/{1} 好友 {2}/{3}", 1, 0, "已添加社员 1/2 好友 0/1")]
    [InlineData("伙伴 {0}", 2, 1, "社员 2")]
    [InlineData("{4}", 1, 1, "1/2 1/1")]
    [InlineData("", 0, 1, "0/2 1/1")]
    public void The_count_line_follows_its_format(string format, int companions, int friends, string expected)
        => Assert.Equal(expected, FriendCreateGroupPanel.FormatSelectedCount(format, companions, friends));

    [Fact]
    public void The_users_part_of_the_name_is_the_nickname_else_the_uid_else_a_plain_word()
    {
        Assert.Equal("用户", FriendCreateGroupPanel.CurrentUserName());
        PlayerPrefs.SetString("user_uid", " 10001 ");
        Assert.Equal("10001", FriendCreateGroupPanel.CurrentUserName());
        // "uid" comes first whenever it is stored, as the text it holds.
        PlayerPrefs.SetString("uid", " u-7 ");
        Assert.Equal("u-7", FriendCreateGroupPanel.CurrentUserName());
        // An empty "uid" still hides the "user_uid" stored above: the key's presence decides, so
        // the result is the plain word and not 10001.
        PlayerPrefs.SetString("uid", "");
        Assert.Equal("用户", FriendCreateGroupPanel.CurrentUserName());
        PlayerPrefs.SetString("nickname", " 小星 ");
        Assert.Equal("小星", FriendCreateGroupPanel.CurrentUserName());
    }

    [Fact]
    public void Choices_over_a_limit_are_refused_and_the_name_lists_companions_the_user_and_the_friend()
    {
        PlayerPrefs.SetString("nickname", "小星");
        // A blank name and a null entry are part of the list, which the panel has to take without
        // failing.
        panel.SetFriendMembers([Friend(11, "阿远"), Friend(12, " "), null]);
        Assert.Equal("已添加社员 0/2 好友 0/1", panel.selectedCountText!.text);
        Assert.False(panel.completeButton!.interactable);
        Assert.True(panel.completeButtonDisabledObject!.activeSelf);

        // One companion alone is below the two needed, so the button stays off until the friend is
        // added.
        Tap(1, true);
        Assert.False(panel.completeButton.interactable);
        Tap(11, false);
        Assert.True(panel.completeButton.interactable);
        Tap(12, false); // a second friend flips straight back
        Assert.False(Row(12, false).IsSelected);
        Assert.Equal("已添加社员 1/2 好友 1/1", panel.selectedCountText.text);
        Tap(2, true);
        // The user stands between the companions and the friend. With four names the limit is just
        // met, so no dots follow.
        Assert.Equal("Tuvel、Marra、小星、阿远", panel.GetGroupName());
        Assert.Equal(4, panel.selectedAvatarViews.Count(v => v.activeSelf) + 1); // three chosen, then the add mark
        Assert.Equal(["Tuvel", "Marra", "阿远"], panel.selectedAvatarViews.Where(v => v.activeSelf).Select(v => v.GetComponentsInChildren<RichText>(true)[0].text));

        string? name = null;
        long[] characters = [], friends = [];
        panel.CreateGroupRequested += (n, c, f) => (name, characters, friends) = (n, c, f);
        panel.Complete();
        panel.Complete(); // submitting: a second tap sends nothing
        Assert.Equal("Tuvel、Marra、小星、阿远", name);
        Assert.Equal([1L, 2], characters);
        Assert.Equal([11L], friends);
        // Nothing answers the request here, so the panel stays in its submitting state and the
        // button stays off.
        Assert.True(panel.IsSubmitting);
        Assert.False(panel.completeButton.interactable);
    }

    [Fact]
    public void The_companion_tab_always_shows_as_the_current_one_over_one_list_that_grows_for_the_friends()
    {
        var header = UIStyle.Rect("Tabs", (RectTransform)panel.panelRoot!.transform, new Vector2(400f, 60f));
        // The label has a space inside the word and must still be recognised as the companion tab.
        var companionTab = UIStyle.Label("CompanionTab", header, "伙 伴", 26f, Color.black, new Vector2(100f, 40f));
        // A scene that has tabs names one of them; the rest is found by the labels.
        panel.companionTabButton = companionTab.gameObject.AddComponent<Button>();
        var friendTab = UIStyle.Label("FriendTab", header, "好友", 26f, Color.black, new Vector2(100f, 40f));
        friendTab.gameObject.AddComponent<Button>();
        panel.friendTabSelectedImage = friendTab.gameObject.AddComponent<Image>();
        panel.AutoBind();
        Assert.Equal((companionTab, friendTab), (panel.companionTabText, panel.friendTabText));
        Assert.Same(friendTab.GetComponent<Button>(), panel.friendTabButton);

        panel.SelectFriendTab();
        // Choosing the friend tab changes nothing lasting: companions stay the current view, the
        // colours stay theirs, and both kinds share one content object.
        Assert.True(panel.ShowingCompanions);
        Assert.Equal((panel.activeTabColor, panel.inactiveTabColor), (companionTab.color, friendTab.color));
        Assert.Equal(panel.inactiveTabImageColor, panel.friendTabSelectedImage.color);
        Assert.Same(panel.companionContent, panel.friendContent);

        // Rows for the two companions and three friends, the friends arriving after.
        panel.EnsureFriendMemberItemCount(3);
        // Two companions and three friends need five rows, and they exist before the friends' data
        // arrives.
        Assert.True(panel.companionItems.Length >= 5);
        panel.SetFriendMembers([Friend(10002, "小林"), Friend(10003, "阿杰"), Friend(10004, "小雨")]);
        Assert.Equal(["Tuvel", "Marra", "小林", "阿杰", "小雨"], panel.companionItems.Where(r => r.gameObject.activeSelf).Select(r => r.DisplayName));
        // The friends' rows are in companionItems, so the separate friend array stays empty.
        Assert.Empty(panel.friendItems);
    }

    [Fact]
    public void A_friend_list_that_arrives_again_keeps_the_choices_still_listed()
    {
        panel.SetFriendMembers([Friend(11, "阿远"), Friend(12, "小北")]);
        Tap(1, true);
        Tap(12, false);
        // Friend 12 is in the new list and stays chosen even though its place has changed, so the
        // choice follows the id and not the row.
        panel.SetFriendMembers([Friend(12, "小北"), Friend(13, "小南")]);
        Assert.True(Row(12, false).IsSelected && Row(1, true).IsSelected);
        Assert.Equal([12L], panel.GetSelectedFriendUids());
        // Friend 12 is gone from this list and its choice goes with it, while the companion's
        // choice is not touched.
        panel.SetFriendMembers([Friend(13, "小南")]);
        Assert.Empty(panel.GetSelectedFriendUids());
        Assert.Equal([1L], panel.GetSelectedCharacterIds());
        // Opening again starts with nothing chosen.
        panel.Hide();
        panel.Show();
        Assert.Empty(panel.GetSelectedCharacterIds());
    }

    [Fact]
    public void A_locked_row_keeps_its_selection_and_a_row_without_controls_gets_a_button()
    {
        var row = FriendCreateGroupTemplate.BuildMemberRow(panel.transform).GetComponent<FriendCreateGroupMemberItemView>()!;
        var changes = new List<bool>();
        row.SelectionChanged += (_, selected) => changes.Add(selected);
        row.Configure(7, "小七", companion: false, null);
        row.SetSelected(true);
        Assert.Empty(changes); // from code, no notice
        // A locked row refuses a change from code as well as a tap, so it is still selected after
        // both calls. It is dimmed to 0.45 and its button is off.
        row.SetLocked(true, false);
        row.SetSelected(false);
        row.ToggleSelected();
        Assert.True(row.IsSelected);
        Assert.Equal((0.45f, false), (row.canvasGroup!.alpha, row.itemButton!.interactable));
        row.SetLocked(false, false);
        Assert.Equal((1f, true, true), (row.canvasGroup.alpha, row.itemButton.interactable, row.IsSelected));
        row.ToggleSelected();
        // Just one notice in all: neither SetSelected nor the refused toggle raised one, only the
        // toggle after unlocking.
        Assert.Equal([false], changes);

        // Signs: only companion rows of characters 1 and 2, by their character id.
        row.Configure(1, "Tuvel", companion: false, null);
        Assert.False(row.signImage!.activeSelf);
        row.Configure(3, "三", companion: true, null);
        Assert.False(row.signImage.activeSelf);
        // The row was configured with id 3, which has no sign; setting the character id to 2 is
        // enough to bring it.
        row.SetCompanionCharacterId(2);
        Assert.Equal((true, "社员"), (row.signImage.activeSelf, row.signText!.text));

        var bare = new GameObject("BareRow", typeof(RectTransform));
        bare.transform.SetParent(panel.transform, false);
        UIStyle.Label("Label", bare.transform, "", 24f, Color.white, new Vector2(100f, 30f));
        var view = bare.AddComponent<FriendCreateGroupMemberItemView>()!;
        // Adding the component to an active object is enough: the button is there with its
        // listener, so a click selects the row without any further set-up.
        Assert.NotNull(view.itemButton);
        view.itemButton!.onClick.Invoke();
        Assert.True(view.IsSelected);

        // The name is looked for before the sign: only sign parts already set keep their texts out of it.
        var signed = new GameObject("SignedRow", typeof(RectTransform));
        signed.transform.SetParent(panel.transform, false);
        var badge = new GameObject("SignBadge", typeof(RectTransform), typeof(Image));
        badge.transform.SetParent(signed.transform, false);
        UIStyle.Label("Label", badge.transform, "社员", 24f, Color.white, new Vector2(100f, 30f));
        var caption = UIStyle.Label("Caption", signed.transform, "", 24f, Color.white, new Vector2(100f, 30f));
        ((RectTransform)caption.transform).anchoredPosition = new Vector2(0f, -60f);
        var signedView = signed.AddComponent<FriendCreateGroupMemberItemView>()!;
        Assert.Equal(("Label", badge), (signedView.nameText!.gameObject.name, signedView.signImage));
    }

    [Fact]
    public void Parts_left_empty_are_found_where_they_are_used_and_rows_grow_from_the_companion_template_else_the_first_row()
    {
        var complete = panel.completeButton!;
        var disabled = panel.completeButtonDisabledObject!;
        var placeholder = panel.selectedAvatarAddPlaceholder!;
        (panel.completeButton, panel.completeButtonDisabledObject, panel.selectedAvatarAddPlaceholder) = (null, null, null);
        placeholder.SetActive(false);
        Tap(1, true);
        Assert.Same(placeholder, panel.selectedAvatarAddPlaceholder);
        Assert.True(placeholder.activeSelf);
        Assert.Equal((complete, disabled), (panel.completeButton, panel.completeButtonDisabledObject));
        Assert.True(disabled.activeSelf && !complete.interactable);
        // Only the button is emptied now. The second companion makes the choice complete, so the
        // button must be found again in order to be turned on.
        panel.completeButton = null;
        Tap(2, true);
        Assert.True(panel.completeButton!.interactable);
        panel.SetSubmitting(true);
        Assert.False(complete.interactable);

        // The friend template is not the companion template: without the latter the first row is copied.
        var friendPattern = FriendCreateGroupTemplate.BuildMemberRow(panel.transform).GetComponent<FriendCreateGroupMemberItemView>()!;
        friendPattern.gameObject.name = "FriendPattern";
        panel.friendItemPrefab = friendPattern;
        panel.companionItemPrefab = null;
        int before = panel.companionItems.Length;
        panel.EnsureCompanionMemberItemCount(before + 1);
        // The new row takes the first row's name and its own index: with two rows held, the added
        // one ends in "_2". A copy of the friend template would carry the name FriendPattern.
        Assert.Equal(panel.companionItems[0].gameObject.name + "_" + before, panel.companionItems[before].gameObject.name);

        // Rows already held stay; the friend array is emptied by every binding pass over a list.
        panel.friendItems = [friendPattern];
        panel.AutoBind();
        Assert.Empty(panel.friendItems);
        Assert.Equal(before + 1, panel.companionItems.Length);
    }

    [Fact]
    public void Without_any_row_template_the_rows_are_built_in_code_after_a_warning()
    {
        var warnings = new List<string>();
        void OnLog(string message, string _, LogType type) { if (type == LogType.Warning) warnings.Add(message); }
        var canvas = UiDriver.CreateCanvas();
        var root = UIStyle.Rect("BareCreateGroup", canvas.transform, new Vector2(750f, 1624f));
        var content = UIStyle.Rect("MemberContent", root, new Vector2(750f, 1000f));
        // The object is inactive while the component is added, so the content is assigned before
        // the panel starts up in Show.
        root.gameObject.SetActive(false);
        var bare = root.gameObject.AddComponent<FriendCreateGroupPanel>()!;
        bare.companionContent = content.gameObject;
        bare.playOpenAnimation = false;
        // The log event is shared by the whole process, so the handler is attached only around
        // Show and removed even if that throws.
        Debug.logMessageReceived += OnLog;
        try { bare.Show(); }
        finally { Debug.logMessageReceived -= OnLog; }
        var row = content.Find("CompanionMemberRuntimeItem_0")!;
        Assert.NotNull(row);
        Assert.NotNull(content.Find("CompanionMemberRuntimeItem_1"));
        Assert.NotNull(row.GetComponent<HorizontalLayoutGroup>());
        // The avatar has a fixed preferred width, as the row's horizontal layout places its parts
        // by such values.
        Assert.Equal(54f, row.Find("Avatar")!.GetComponent<LayoutElement>()!.preferredWidth);
        Assert.Equal("Tuvel", row.Find("NameText")!.GetComponent<RichText>()!.text);
        // One warning is expected for each of the two companion rows built in code.
        Assert.Equal(2, warnings.Count(w => w == "[FriendCreateGroupPanel] friendItemPrefab is not assigned, created a runtime fallback item."));
    }
}
