/*
 * Runs the add-friend panel, built from its template without the open animation, and checks what
 * the user sees and what reaches the backend. Tests of the network path script replies with
 * Backend.On before the action that needs them, then wait with world.Until for an effect, since
 * replies arrive only as the world runs. Others turn useBackendClient off and look at the events
 * the panel raises in place of requests. Several rows change inside the click and are settled or
 * turned back by the reply, so assertions right after a click and those after a wait check
 * different things.
 */
using System.Text.Json.Nodes;
using Chat;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The add-friend screen built from its template, against the backend fixture: search, send, requests.</summary>
public class FriendAddPanelTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly FriendAddPanel panel;
    readonly TipRecorder tips;

    public FriendAddPanelTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        // The fixture is shared by the class while the test class is built anew for each case, so
        // the delay is set here every time.
        SocialState.Of(backend.State).StrangerAcceptDelay = TimeSpan.Zero;
        var canvas = UiDriver.CreateCanvas();
        panel = FriendAddPanelTemplate.Build((RectTransform)canvas.transform);
        panel.playOpenAnimation = false;
        tips = new TipRecorder();
    }

    public void Dispose()
    {
        tips.Dispose();
        world.Dispose();
    }

    BackendFixture Backend => world.Backend;

    void Search(string text)
    {
        // The text goes through the input field, so the panel's own trimming and checks apply to
        // it as they do to a typed uid.
        panel.uidInput!.text = text;
        panel.SearchFriend();
    }

    [Theory]
    [InlineData(" 42 ", true)]
    [InlineData("+42", true)]
    [InlineData("4 2", false)]
    [InlineData("0", false)]
    [InlineData("-5", false)]
    [InlineData("abc", false)]
    [InlineData("", false)]
    public void Only_a_whole_uid_above_zero_reaches_the_backend(string typed, bool searched)
    {
        panel.Show();
        world.Until(() => panel.FriendRequestsLoaded);
        Search(typed);
        // A request that is never sent gives nothing to wait for, so a fixed 0.2 s passes before
        // the requests are counted.
        world.For(0.2);
        var requests = Backend.RequestsTo("GET", "/api/friend/search");
        Assert.Equal(searched, requests.Count == 1);
        if (searched) Assert.Equal("42", requests[0].Query["uid"]);
    }

    [Fact]
    public void The_stored_developer_address_and_token_come_first_and_become_the_apps_addresses()
    {
        Backend.State.IssueToken(Backend.State.DemoUser.Uid, "developer-token");
        // The app's addresses start out pointing elsewhere, so the search can reach the backend
        // only if the stored address has replaced them.
        HttpConfig.BaseUrl = "http://127.0.0.1:9";
        HttpConfig.ChatBaseUrl = "http://127.0.0.1:9";
        // The address is stored with a slash at its end and the token with spaces around it. The
        // assertions below expect both without them, so a path can be joined to the address and
        // the header holds the bare token.
        PlayerPrefs.SetString(FriendAddPanel.BaseUrlKey, Backend.BaseUrl + "/");
        PlayerPrefs.SetString(FriendAddPanel.TokenKey, " developer-token ");
        panel.Show();
        world.Until(() => panel.FriendRequestsLoaded);
        Search("42");
        world.Until(() => Backend.RequestsTo("GET", "/api/friend/search").Count == 1);
        Assert.Equal("Bearer developer-token", Backend.RequestsTo("GET", "/api/friend/search")[0].Headers["Authorization"]);
        Assert.Equal(Backend.BaseUrl, HttpConfig.BaseUrl);
        Assert.Equal(Backend.BaseUrl, HttpConfig.ChatBaseUrl);
    }

    [Theory]
    [InlineData("", FriendAddPanel.RelationButton.Enabled)]
    [InlineData(" None ", FriendAddPanel.RelationButton.Enabled)]
    [InlineData("can_request", FriendAddPanel.RelationButton.Enabled)]
    [InlineData("FRIEND", FriendAddPanel.RelationButton.EnabledAlreadyFriends)]
    [InlineData("friends", FriendAddPanel.RelationButton.EnabledAlreadyFriends)]
    [InlineData("request_sent", FriendAddPanel.RelationButton.Requested)]
    [InlineData("Waiting", FriendAddPanel.RelationButton.Requested)]
    [InlineData("self", FriendAddPanel.RelationButton.EnabledCannotAdd)]
    [InlineData("blocked", FriendAddPanel.RelationButton.EnabledCannotAdd)]
    public void A_relation_status_decides_the_add_button(string status, FriendAddPanel.RelationButton expected)
        => Assert.Equal(expected, FriendAddPanel.RelationButtonFor(status));

    [Theory]
    [InlineData("", "")]
    [InlineData("[GroupChatClient] 业务错误：code=1409 你们已经是好友了 requestId=r1 /api/friend/requests", "你们已经是好友了 requestId=r1")]
    [InlineData("业务错误：code=1409", "")]
    [InlineData("业务错误：\u3000code=1409\u00A0已经申请过了", "已经申请过了")]
    [InlineData("请求失败：HTTP 409 code=1409 已申请 requestId=r2 /api/friend/requests url=http://127.0.0.1:1/api/friend/requests", "请求失败：HTTP 409 code=1409 已申请 requestId=r2")]
    [InlineData("请求失败：HTTP 502 /api/friend/search?uid=5 url=http://127.0.0.1:1/api/friend/search?uid=5 body=<html>bad</html>", "请求失败：HTTP 502")]
    [InlineData("请求失败：无响应 /api/friend/list", "请求失败：无响应")]
    [InlineData("好友申请 ID 无效", "好友申请 ID 无效")]
    public void An_error_shows_the_backends_message_or_its_leading_words_up_to_the_status_code(string error, string tip)
        => Assert.Equal(tip, FriendAddPanel.ExtractBackendPopupMessage(error));

    [Fact]
    public void A_found_user_shows_its_row_and_a_sent_request_raises_the_uid_even_without_a_target_in_the_reply()
    {
        panel.Show();
        Search(SocialState.StrangerUid.ToString());
        world.Until(() => panel.HasSearchResult);
        var row = panel.SearchResultItem!;
        Assert.Equal((SocialState.StrangerNickname, "UID 10004", "还不是好友，发个申请吧"), (row.nameText!.text, row.titleText!.text, row.previewText!.text));

        // The reply has no "to" part, so the uid given to the event has to come from the one the
        // panel kept when it sent the request.
        Backend.On("POST", "/api/friend/requests", BackendReply.Envelope(new { id = 77, status = "PENDING" }));
        long sentTo = 0;
        panel.InitiatorFriendRequestSent += uid => sentTo = uid;
        panel.SearchResultItem!.addButton!.onClick.Invoke();
        // The row is marked as requested within the click, before any reply has come.
        Assert.Equal(("已申请", false), (row.requestStatusText!.text, row.addButton!.gameObject.activeSelf));
        world.Until(() => sentTo != 0);
        Assert.Equal(SocialState.StrangerUid, sentTo);
        Assert.Contains(FriendAddPanel.SentTip, tips);
        // The kept uid is cleared once the reply is handled, which ends the wait.
        Assert.Equal("", panel.PendingFriendRequestUid);
    }

    [Fact]
    public void A_found_user_logs_its_avatar_even_when_the_panel_has_no_result_row()
    {
        // The row is destroyed at once, not at the end of the frame, so that it can't be found
        // again when the panel is shown.
        EngineObject.DestroyImmediate(panel.addResultItem!.gameObject);
        panel.addResultItem = null;
        panel.Show();
        Search(SocialState.StrangerUid.ToString());
        // With no row to look at, the log line is the sign that the search result has been
        // handled.
        world.Until(() => world.Logs.Any(l => l.StartsWith("[FriendAddPanel] 搜索好友头像：", StringComparison.Ordinal)));
        Assert.Null(panel.SearchResultItem);
        Assert.False(panel.HasSearchResult);
    }

    [Theory]
    [InlineData(400, 1409, "你们已经是好友了", "已是好友", false)]
    [InlineData(500, 500, "服务异常", "", true)]
    public void A_failed_send_resolves_its_row_from_the_error_text_and_logs_the_whole_text(int status, long code, string message, string label, bool enabledAgain)
    {
        panel.Show();
        Search(SocialState.SecondUserUid.ToString());
        world.Until(() => panel.HasSearchResult);
        Backend.On("POST", "/api/friend/requests", BackendReply.Envelope(null, code, message, status));
        panel.SearchResultItem!.addButton!.onClick.Invoke();
        // The pending uid becomes empty when the failure has been handled, so this waits for the
        // end of the send.
        world.Until(() => panel.PendingFriendRequestUid == "");
        var row = panel.SearchResultItem;
        Assert.Equal(enabledAgain, row.addButton!.gameObject.activeSelf);
        if (!enabledAgain) Assert.Equal(label, row.requestStatusText!.text);
        // The user gets the message in exactly one tip. The log line also holds the code and the
        // request path, which a maintainer needs to trace the failure.
        Assert.Single(tips, t => t.Contains(message));
        Assert.Contains(world.Logs, l => l.StartsWith("[FriendAddPanel] 错误：", StringComparison.Ordinal) && l.Contains("code=" + code) && l.Contains("/api/friend/requests"));
    }

    [Fact]
    public void Any_error_of_the_panels_client_while_a_send_is_in_flight_resolves_the_row()
    {
        panel.Show();
        Search(SocialState.StrangerUid.ToString());
        world.Until(() => panel.HasSearchResult);
        // The send's reply is held back by 1000 ms and the list fails without a delay, which fixes
        // the order: the list's error arrives while the send is still waiting.
        Backend.On("POST", "/api/friend/requests", BackendReply.Envelope(new { id = 5, to = new { uid = SocialState.StrangerUid } }).After(1000));
        Backend.On("GET", "/api/friend/requests", BackendReply.Status(500));
        panel.friendRequestStatus = "ALL";
        panel.SearchResultItem!.addButton!.onClick.Invoke();
        // Called after the click on purpose: the send must already be in flight when this load
        // fails.
        panel.LoadFriendRequests();
        // The list's failure arrives first: it names none of the words, so the add button is on again.
        world.Until(() => tips.Contains("请求失败：HTTP 500"));
        Assert.Equal("", panel.PendingFriendRequestUid);
        Assert.True(panel.SearchResultItem.addButton.gameObject.activeSelf);
        // The send's own reply comes later and still marks the row as requested.
        world.Until(() => tips.Contains(FriendAddPanel.SentTip));
        Assert.Equal("已申请", panel.SearchResultItem.requestStatusText!.text);
    }

    [Fact]
    public void An_assigned_result_row_outside_every_scene_is_copied_under_the_content_and_works_as_the_row()
    {
        // Registering comes before the load, which looks the row up under ResultRowPath.
        FriendAddPanelTemplate.Register();
        // The row is made outside the scenes to stand for an assigned template, which the panel
        // has to copy and not use itself. The scene check below makes sure that it really starts
        // out that way.
        var template = UiDriver.OutsideScenes(() => EngineObject.Instantiate(Resources.Load<GameObject>(FriendAddPanelTemplate.ResultRowPath)!).GetComponent<FriendAddResultItemView>()!);
        Assert.False(template.gameObject.scene.isLoaded);
        EngineObject.DestroyImmediate(panel.addResultItem!.gameObject);
        panel.addResultItem = template;
        // Without the client, a tap on the add button raises RequestFriendRequested, which the end
        // of the test listens for.
        panel.useBackendClient = false;
        panel.AutoBind();
        var row = panel.SearchResultItem!;
        Assert.NotSame(template, row);
        Assert.True(row.gameObject.scene.isLoaded);
        Assert.Equal((template.gameObject.name, panel.addFriendContent!.transform), (row.gameObject.name, row.transform.parent));
        // The copy stays hidden until there is a result to show.
        Assert.False(row.gameObject.activeSelf);
        // It is subscribed: its add button sends for its uid.
        var asked = new List<string>();
        panel.RequestFriendRequested += asked.Add;
        panel.Show();
        panel.ShowSearchResult("12", "十二", "UID 12", "", null);
        row.addButton!.onClick.Invoke();
        Assert.Equal(["12"], asked);
    }

    [Fact]
    public void The_panels_parent_is_searched_again_for_missing_content_and_search_but_never_lends_its_back_button()
    {
        var canvas = UiDriver.CreateCanvas();
        var list = new GameObject("List", typeof(RectTransform));
        list.transform.SetParent(canvas.transform, false);
        var back = new GameObject("BackBtn", typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        back.transform.SetParent(list.transform, false);
        var input = new GameObject("UidInput", typeof(RectTransform), typeof(InputField)).GetComponent<InputField>()!;
        input.transform.SetParent(list.transform, false);
        var bare = new GameObject("AddFriends", typeof(RectTransform));
        bare.transform.SetParent(list.transform, false);
        var added = bare.AddComponent<FriendAddPanel>();
        // The client is turned off before the explicit binding, so this test depends only on which
        // objects are found.
        added.useBackendClient = false;
        added.AutoBind();
        Assert.Same(input, added.uidInput);
        Assert.Null(added.closeButton);
    }

    [Fact]
    public void Showing_a_result_moves_the_request_section_down_and_clearing_it_restores_the_layout()
    {
        panel.Show();
        var title = panel.friendRequestTitleRoot!;
        var scroll = panel.friendsMessageScrollRoot!;
        var (t0, s0, z0) = (title.anchoredPosition, scroll.anchoredPosition, scroll.sizeDelta);
        panel.ShowSearchResult("9", "九", "UID 9", "", null);
        // The title moves down by 165. The scroll area becomes 165 lower in height and its
        // position moves by half of that, 82.5: with a pivot in the middle its top edge drops by
        // 165 and its bottom edge stays.
        Assert.Equal(t0.Y - 165f, title.anchoredPosition.Y, 3);
        Assert.Equal(s0.Y - 82.5f, scroll.anchoredPosition.Y, 3);
        Assert.Equal(z0.Y - 165f, scroll.sizeDelta.Y, 3);
        panel.ClearSearchResult();
        // Compared without a tolerance: clearing has to bring back the very values from before, so
        // that repeated searches don't let the layout drift.
        Assert.Equal((t0, s0, z0), (title.anchoredPosition, scroll.anchoredPosition, scroll.sizeDelta));
    }

    [Fact]
    public void Requests_fill_a_growing_pool_with_the_other_party_the_default_greeting_and_marras_row()
    {
        var requests = new List<FriendRequestInfo>
        {
            new() { Id = 1, Greeting = "  ", From = new() { Uid = 0 }, To = new() { Uid = 31, Nickname = "小三" } },
            new() { Id = 2, Greeting = "hi", From = new() { Uid = 0 }, To = new() { Uid = 0 } },
            new() { Id = 3, Status = "rejected", IsCharacterFriendRequest = true, CharacterId = 2 },
        };
        // The backend lists no requests and reports the character as accepted, so the load ends
        // with no rows and the empty notice on. The entries above reach only FillFor.
        Backend.On("GET", "/api/friend/requests", BackendReply.Envelope(new { items = Array.Empty<object>() }));
        Backend.On("GET", "/api/character-friend/status", BackendReply.Envelope(new { character_id = 2, status = "accepted" }));
        panel.Show();
        // The resolver throws, yet FillFor still has to return a fill for the character's entry.
        panel.SetCharacterAvatarResolver(id => throw new InvalidOperationException("no art"));
        var fills = requests.Select(panel.FillFor).ToList();
        Assert.Equal(("31", "小三", "请求添加你为好友"), (fills[0].UidText, fills[0].Name, fills[0].Message));
        Assert.Equal(("", "", "hi"), (fills[1].UidText, fills[1].Name, fills[1].Message));
        // The character's uid text is "character:" and her id, since she has no user uid. Her
        // state comes out as Pending although the entry's status says rejected.
        Assert.Equal(("character:2", "Marra", FriendRequestItemView.RequestState.Pending), (fills[2].UidText, fills[2].Name, fills[2].State));

        world.Until(() => panel.FriendRequestsLoaded);
        Assert.True(panel.noRequestRoot!.activeSelf);
        var pool = panel.EnsureFriendRequestItemCount(3);
        // The first row keeps its name and each added row gets its index as a suffix. Asking for
        // rows also hides the empty notice.
        Assert.Equal(["FriendRequestItem", "FriendRequestItem_1", "FriendRequestItem_2"], pool.Select(r => r.gameObject.name));
        Assert.False(panel.noRequestRoot.activeSelf);
    }

    [Fact]
    public void A_users_request_row_keeps_its_own_picture_and_takes_an_address_only_when_one_is_given()
    {
        object From(long id, long uid, string avatar) => new { id, status = "PENDING", greeting = "嗨", from = new { uid, nickname = "U" + uid, avatar_url = avatar }, to = new { uid = 1 } };
        Backend.On("GET", "/api/friend/requests", BackendReply.Envelope(new { items = new[] { From(901, 501, ""), From(902, 502, "/faces/502.png") } }));
        Backend.On("GET", "/api/character-friend/status", BackendReply.Envelope(new { character_id = 2, status = "accepted" }));
        var first = panel.FriendRequestItems[0];
        // The row is bound by hand first, because its own picture must be noted before Show can
        // fill it.
        first.AutoBind();
        var ownPicture = first.avatarImage!.sprite;
        panel.Show();
        world.Until(() => panel.FriendRequestItems.Count(r => r.gameObject.activeSelf) == 2);
        // An empty avatar_url leaves the picture the row came with, and no face made from the uid
        // takes its place.
        Assert.Same(ownPicture, first.avatarImage.sprite);
        Assert.NotSame(Avatar.PersonFace(501), first.avatarImage.sprite);
        Assert.Contains(world.Logs, l => l.EndsWith("requestId=901, uid=501, avatarUrl=<empty>", StringComparison.Ordinal));
        // The relative path of the second sender is joined to the backend's address before it is
        // used.
        Assert.Contains(world.Logs, l => l.EndsWith("requestId=902, uid=502, avatarUrl=" + Backend.BaseUrl + "/faces/502.png", StringComparison.Ordinal));
    }

    [Fact]
    public void Accepting_marra_reports_the_task_event_and_a_new_friend_of_zero_and_a_1409_does_so_without_the_tip()
    {
        // What had happened when her task event went out: her tip shown, the list asked for again.
        var reported = new List<string>();
        var atReport = new List<(bool tipShown, int listings)>();
        // Loads of the request list are counted by their log line, so a reload can be told from
        // the first load.
        int Listings() => world.Logs.Count(l => l == "[FriendAddPanel] 好友申请列表接口：GET /api/friend/requests?status=PENDING");
        void Record(string code)
        {
            // The tip and the number of loads are taken at the moment of the event, because
            // afterwards their order could no longer be seen.
            reported.Add(code);
            atReport.Add((tips.Contains(FriendAddPanel.MarraAcceptedTip), Listings()));
        }
        TaskEventReporter.Reported += Record;
        try
        {
            // Her request stays listed, so the row stays the same throughout.
            Backend.On("GET", "/api/character-friend/status", BackendReply.Envelope(new { character_id = 2, status = "pending" }));
            // The two replies are used in turn: the first accept succeeds and the second gets code
            // 1409.
            Backend.On("POST", "/api/character-friend/accept", BackendReply.Envelope(new { character_id = 2, status = "accepted" }),
                BackendReply.Envelope(null, 1409, "已经是好友", 409));
            Backend.On("POST", "/api/character-friend/reject", BackendReply.Envelope(null, 500, "稍后再试", 500));
            panel.Show();
            world.Until(() => panel.FriendRequestItems.Any(r => r.Uid == "character:2" && r.gameObject.activeSelf));
            var marra = panel.FriendRequestItems.First(r => r.Uid == "character:2");
            var accepted = new List<long>();
            panel.FriendRequestAccepted += accepted.Add;
            int listed = Listings();
            marra.acceptButton!.onClick.Invoke();
            // The row shows the choice within the click; the reply comes later and may turn it
            // back.
            Assert.Equal(FriendRequestItemView.RequestState.Accepted, marra.State);
            world.Until(() => accepted.Count == 1);
            // A character has no user uid, so the new friend is reported as 0.
            Assert.Equal((0L, true), (accepted[0], tips.Contains(FriendAddPanel.MarraAcceptedTip)));
            Assert.Contains(FriendAddPanel.MarraAcceptEvent, reported);
            // The event goes first, then the tip, then the list is loaded again as a load does it, its line included.
            Assert.Equal((false, listed), atReport.Single());
            Assert.Equal(listed + 1, Listings());

            // The tips are emptied so that the check after the second accept can't see the tip of
            // the first.
            tips.Clear();
            // The status reply still says pending, so the reload puts the row back to Pending. The
            // wait is needed, as the next tap has to meet a row that is open again.
            world.Until(() => marra.State == FriendRequestItemView.RequestState.Pending && marra.gameObject.activeSelf);
            marra.acceptButton.onClick.Invoke();
            world.Until(() => accepted.Count == 2);
            Assert.DoesNotContain(FriendAddPanel.MarraAcceptedTip, tips);

            world.Until(() => marra.State == FriendRequestItemView.RequestState.Pending && marra.gameObject.activeSelf);
            marra.rejectButton!.onClick.Invoke();
            // The rejection is shown at once as well, and the failed reply then returns the row to
            // Pending so the user can try again.
            Assert.Equal(FriendRequestItemView.RequestState.Rejected, marra.State);
            world.Until(() => tips.Any(t => t.Contains("稍后再试")));
            Assert.Equal(FriendRequestItemView.RequestState.Pending, marra.State);
            Assert.Single(tips, t => t.Contains("稍后再试"));
        }
        finally { TaskEventReporter.Reported -= Record; }
    }

    [Fact]
    public void A_second_accept_before_the_first_reply_takes_the_waiting_uid_and_the_later_reply_reports_none()
    {
        object From(long id, long uid) => new { id, status = "PENDING", greeting = "嗨", from = new { uid, nickname = "U" + uid }, to = new { uid = 1 } };
        Backend.On("GET", "/api/friend/requests", BackendReply.Envelope(new { items = new[] { From(901, 501), From(902, 502) } }));
        Backend.On("GET", "/api/character-friend/status", BackendReply.Envelope(new { character_id = 2, status = "accepted" }));
        // Held back by 600 ms, so the replies arrive in the opposite order to the taps.
        Backend.On("POST", "/api/friend/requests/901/accept", BackendReply.Envelope().After(600));
        Backend.On("POST", "/api/friend/requests/902/accept", BackendReply.Envelope());
        panel.Show();
        world.Until(() => panel.FriendRequestItems.Count(r => r.gameObject.activeSelf) == 2);
        var accepted = new List<long>();
        panel.FriendRequestAccepted += accepted.Add;
        var rows = panel.FriendRequestItems.Where(r => r.gameObject.activeSelf).ToList();
        // The first tap makes 501 the waiting uid, and the second puts 502 in its place before any
        // reply. The reply for 902 therefore reports 502, and the late one for 901 finds no uid
        // and reports 0.
        rows[0].acceptButton!.onClick.Invoke();
        rows[1].acceptButton!.onClick.Invoke();
        world.Until(() => accepted.Count == 2);
        // One accept waits at a time: the first reply (the second request's) names its user and clears the wait.
        Assert.Equal([502L, 0], accepted);
    }

    /// <summary>Turns the backend client off and records the request events the panel raises instead.</summary>
    List<string> RecordRequestEvents()
    {
        // To be called before Show: showing raises FriendRequestsShown, recorded as "requests",
        // and with the client still on it would ask the backend.
        panel.useBackendClient = false;
        var events = new List<string>();
        panel.SearchFriendRequested += uid => events.Add("search " + uid);
        panel.RequestFriendRequested += uid => events.Add("add " + uid);
        panel.AcceptFriendRequestRequested += id => events.Add("accept " + id);
        panel.RejectFriendRequestRequested += id => events.Add("reject " + id);
        panel.FriendRequestsShown += () => events.Add("requests");
        return events;
    }

    [Fact]
    public void Without_a_backend_client_the_panel_only_raises_request_events()
    {
        var events = RecordRequestEvents();
        panel.Show();
        Search(" 12 ");
        panel.ShowSearchResult("12", "十二", "UID 12", "", null);
        panel.SearchResultItem!.addButton!.onClick.Invoke();
        // The typed " 12 " is trimmed before the event, and the events come in the order of the
        // actions.
        Assert.Equal(["requests", "search 12", "add 12"], events);
        Assert.Empty(Backend.Requests);
    }

    [Fact]
    public void An_inactive_panel_hears_none_of_its_buttons_rows_or_input_and_active_again_hears_each_once()
    {
        var events = RecordRequestEvents();
        panel.Show();
        // Removes the "requests" entry that Show has just added, so the lists below hold only what
        // the taps cause.
        events.Clear();
        panel.ShowSearchResult("12", "十二", "UID 12", "", null);
        var request = panel.EnsureFriendRequestItemCount(1)[0];
        request.Configure(7, "13", "十三", "", FriendRequestItemView.RequestState.Pending, null);
        var result = panel.SearchResultItem!;
        // Rows kept outside the panel stay live, so only the panel's own listeners decide what it hears.
        var outside = panel.panelRoot!.transform.parent;
        result.transform.SetParent(outside, false);
        request.transform.SetParent(outside, false);
        panel.uidInput!.text = "12";
        // The same five signals are sent in both states, straight to the controls' events, so a
        // listener left on an inactive panel would be heard.
        void TapEverything()
        {
            panel.searchButton!.onClick.Invoke();
            panel.uidInput!.onSubmit.Invoke("12");
            result.addButton!.onClick.Invoke();
            request.acceptButton!.onClick.Invoke();
            request.rejectButton!.onClick.Invoke();
        }

        panel.panelRoot.SetActive(false);
        TapEverything();
        Assert.Empty(events);

        panel.panelRoot.SetActive(true);
        TapEverything();
        // The search appears twice because the button and the field's submit each ask for it. A
        // listener added twice would repeat more entries, and becoming active again adds no
        // "requests".
        Assert.Equal(["search 12", "search 12", "add 12", "accept 7", "reject 7"], events);
    }
}
