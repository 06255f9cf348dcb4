using Chat;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>"@" mentions in a group chat: when the picker opens, what it lists, what a pick writes and what the send carries.</summary>
public class ChatMentionTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;
    readonly SocialState social;
    readonly long me;

    public ChatMentionTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        social = SocialState.Of(backend.State);
        me = backend.State.DemoUser.Uid;
        PlayerPrefs.SetString("uid", me.ToString());
        // As sign-in stores it: the profile's own number, which is not the uid the group lists.
        PlayerPrefs.SetString("user_id", "1");
        chat = ChatTestWorld.BuildChatScreen(withEventSystem: true);
    }

    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }

    List<GroupMemberInfo> Members() =>
    [
        new() { MemberType = "user", UserId = me, DisplayName = "小云" },
        new() { MemberType = "ai", CharacterId = 1, CharacterName = "tuvel" },
        new() { MemberType = "user", UserId = SocialState.SecondUserUid, DisplayName = "小林同学呀" },
        new() { MemberType = "user", DisplayName = "  " },
    ];

    InputField Input => chat.messageInput!;

    void OpenGroup()
    {
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token, Members());
        world.Until(() => !chat.HistoryLoadingOlder);
        Input.ActivateInputField();
        world.Host.Frame();
    }

    void Type(string text)
    {
        Nubero.Engine.UI.Input.InjectText(text);
        world.Host.Frame();
    }

    List<string> ListedNames() => chat.MentionMemberRows.Where(r => r != null && r.activeSelf)
        .OrderBy(r => r.transform.GetSiblingIndex()).Select(r => r.GetComponentInChildren<RichText>(true)!.text).ToList();

    MentionMemberItemView Row(string shown) => chat.MentionMemberRows.Where(r => r != null && r.activeSelf)
        .Select(r => r.GetComponent<MentionMemberItemView>()!).Single(v => v.GetComponentInChildren<RichText>(true)!.text == shown);

    [Theory]
    [InlineData("@", 1, true, 0)]
    [InlineData("hi @ab", 6, true, 3)]
    [InlineData("mail@ab", 7, false, -1)]   // after a letter: an address, not a mention
    [InlineData("a1@x", 4, false, -1)]      // after a digit
    [InlineData("@ab cd", 6, false, -1)]    // a space ended the word
    [InlineData("@ab cd", 3, true, 0)]      // the caret still in the word
    [InlineData("", 0, false, -1)]
    public void The_pending_mention_is_an_at_word_before_the_caret(string text, int caret, bool found, int start)
    {
        Assert.Equal(found, FriendGroupChatPanel.TryFindPendingMentionRange(text, caret, out int s, out int e));
        Assert.Equal(start, s);
        if (found) Assert.Equal(caret, e);
    }

    [Theory]
    [InlineData("", 0, "@Tuvel ")]
    [InlineData("hi", 2, " @Tuvel ")]
    [InlineData("hi ", 3, "@Tuvel ")]
    [InlineData("a b", 1, " @Tuvel")]
    public void A_mention_gets_the_spaces_it_needs(string text, int index, string insertion) =>
        Assert.Equal(insertion, FriendGroupChatPanel.BuildMentionInsertion(text, index, "@Tuvel"));

    [Theory]
    [InlineData("@Tuvel @小林 ", "@Tuvel", 0, 7)]      // at the start: the space after it goes too
    [InlineData("@Tuvel @小林 ", "@小林", 6, 4)]       // later: the space before it
    [InlineData("@Tuvelx hi", "@Tuvel", -1, 0)]        // edited so that it no longer stands alone: stays
    public void A_mention_token_is_found_only_between_spaces(string text, string token, int start, int length)
    {
        bool found = FriendGroupChatPanel.TryFindMentionToken(text, token, out int s, out int l);
        Assert.Equal(start >= 0, found);
        if (found) Assert.Equal((start, length), (s, l));
    }

    [Theory]
    [InlineData("小林", "小林")]
    [InlineData("Tuv", "Tuv")]
    [InlineData("小林同学呀", "小林同...")]
    [InlineData("小林😀同学", "小林😀...")]          // a surrogate pair is never cut in half (three code units would leave half of it)
    [InlineData("  ", "")]
    public void Names_of_four_or_more_characters_are_shortened_in_the_list(string name, string shown) =>
        Assert.Equal(shown, FriendGroupChatPanel.FormatMentionDisplayName(name));

    [Fact]
    public void Picking_members_writes_their_mentions_and_the_next_send_carries_their_ids_once()
    {
        OpenGroup();
        // The group's presence snapshot replaces the members given at the open.
        world.Until(() => chat.People.Members.Any(m => m.CharacterId == 2));
        Type("@");
        Assert.True(chat.IsMentionPickerOpen);
        // The signed-in user is not listed; letters after "@" do not narrow the list.
        Assert.Equal(["小林", "Tuv...", "Mar..."], ListedNames());
        // A mascot wears its local picture; a person keeps the row's own picture until the one at their address
        // (小林's portrait from the stand-in) arrives.
        Sprite? FaceOf(string shown) => Row(shown).GetComponentsInChildren<Image>(true).First(i => i.name.Contains("Avatar", StringComparison.OrdinalIgnoreCase)).sprite;
        Assert.Same(HomeArt.TuvelAvatar(), FaceOf("Tuv..."));
        // Row avatars wear the rounded-corner material of "Item/UI_RoundedCorners".
        var avatar = Row("Tuv...").GetComponentsInChildren<Image>(true).First(i => i.name.Contains("Avatar", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("UI_RoundedCorners", ImageExtension.MaterialOf(avatar)?.name);
        world.Until(() => FaceOf("小林") != Avatar.PersonFace(0));
        Assert.NotSame(Avatar.PersonFace(0), FaceOf("小林"));
        Assert.NotSame(Avatar.OwnFace(), FaceOf("小林"));
        Type("xy");
        Assert.Equal(["小林", "Tuv...", "Mar..."], ListedNames());

        Row("Tuv...").SetSelected(true, true);
        Assert.Equal("@Tuvel ", Input.text);
        Assert.Equal(Input.text.Length, Input.stringPosition);
        Assert.True(chat.IsMentionPickerOpen);
        Row("小林").SetSelected(true, true);
        Assert.Equal("@Tuvel @小林 ", Input.text);
        Assert.True(Row("Tuv...").IsSelected);

        // Unpicking takes the mention and one space out again.
        Row("Tuv...").SetSelected(false, true);
        Assert.Equal("@小林 ", Input.text);
        // Picked again: inserted at the caret, which the removal left at the start.
        Row("Tuv...").SetSelected(true, true);
        Assert.Equal("@Tuvel @小林 ", Input.text);
        Input.MoveTextEnd(false);
        Type("你好");
        Assert.Equal("@Tuvel @小林 你好", Input.text);

        string path = $"/api/chat/groups/{social.DemoGroupId}/messages";
        Assert.True(chat.SendCurrentInput());
        world.Until(() => world.Backend.RequestsTo("POST", path).Count == 1);
        string body = world.Backend.RequestsTo("POST", path)[0].BodyText;
        Assert.Contains("\"mentions\":[1]", body);
        Assert.Contains("\"mention_user_ids\":[" + SocialState.SecondUserUid + "]", body);
        Assert.False(chat.IsMentionPickerOpen);
        Assert.Empty(chat.SelectedMentionAiCharacterIds);

        world.For(0.3);
        Input.ActivateInputField();
        Type("再来");
        Assert.True(chat.SendCurrentInput());
        world.Until(() => world.Backend.RequestsTo("POST", path).Count == 2);
        body = world.Backend.RequestsTo("POST", path)[1].BodyText;
        Assert.Contains("\"mentions\":[]", body);
        Assert.Contains("\"mention_user_ids\":[]", body);
    }

    [Fact]
    public void Words_sent_beside_a_draft_carry_none_of_its_picks_and_close_the_picker_while_the_draft_keeps_them()
    {
        OpenGroup();
        Type("@");
        Row("Tuv...").SetSelected(true, true);
        Type("晚上好");
        Assert.True(chat.IsMentionPickerOpen);

        string path = $"/api/chat/groups/{social.DemoGroupId}/messages";
        chat.SendRecognizedVoiceTextToChat("说出来的话");
        world.Until(() => world.Backend.RequestsTo("POST", path).Count == 1);
        string body = world.Backend.RequestsTo("POST", path)[0].BodyText;
        Assert.Contains("说出来的话", body);
        Assert.Contains("\"mentions\":[]", body);
        Assert.False(chat.IsMentionPickerOpen);
        Assert.Equal("@Tuvel 晚上好", Input.text);

        // The draft's own send still mentions the member picked for it.
        world.For(0.3);
        Assert.True(chat.SendCurrentInput());
        world.Until(() => world.Backend.RequestsTo("POST", path).Count == 2);
        Assert.Contains("\"mentions\":[1]", world.Backend.RequestsTo("POST", path)[1].BodyText);
        Assert.Empty(chat.SelectedMentionAiCharacterIds);
    }

    [Fact]
    public void A_space_closes_an_unused_picker_and_a_tap_on_the_list_removes_a_lone_at_sign_but_keeps_words_after_one()
    {
        OpenGroup();
        Type("hi @ab");
        Assert.True(chat.IsMentionPickerOpen);
        Type(" ");
        Assert.False(chat.IsMentionPickerOpen);

        var es = EventSystem.current!;
        void TapList() => chat.messageScroll!.GetComponent<EventTrigger>()!.OnPointerDown(new PointerEventData(es));
        Type("@");
        Assert.True(chat.IsMentionPickerOpen);
        // A press that reaches the list with the list as its object, but lands where the picker is drawn, is the picker's.
        Canvas.ForceUpdateCanvases();
        var pickerRect = (RectTransform)chat.atMentionPicker!.transform;
        var overPicker = new PointerEventData(es)
        {
            position = RectTransformUtility.WorldToScreenPoint(null, pickerRect.TransformPoint(new Vector3(pickerRect.rect.center, 0f))),
            pointerEnter = chat.messageScroll!.gameObject,
        };
        chat.messageScroll!.GetComponent<EventTrigger>()!.OnPointerDown(overPicker);
        Assert.True(chat.IsMentionPickerOpen);
        TapList();
        Assert.False(chat.IsMentionPickerOpen);
        Assert.Equal("hi @ab ", Input.text);

        // Words written or pasted after the "@" while the picker is open are the user's: closing it keeps them.
        world.Host.Frame();
        Type("@粘贴的文字");
        Assert.True(chat.IsMentionPickerOpen);
        TapList();
        Assert.False(chat.IsMentionPickerOpen);
        Assert.Equal("hi @ab @粘贴的文字", Input.text);
    }

    [Fact]
    public void In_a_companion_chat_an_at_sign_never_opens_the_picker()
    {
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder);
        Input.ActivateInputField();
        world.Host.Frame();
        Type("@");
        Assert.False(chat.IsMentionPickerOpen);
    }
}
