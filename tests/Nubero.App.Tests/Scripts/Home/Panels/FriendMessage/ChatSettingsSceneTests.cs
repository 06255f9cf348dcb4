/*
 * Drives a group chat's settings page with taps and key presses, then checks both what the page
 * shows and which requests reached the backend. OpenDemoGroupChat goes from the home button
 * through the message list into the demo group. The test then runs as one session in which each
 * step starts from the state left by the one before, so the steps can't be reordered freely. Until
 * waits for a condition to come true, while ui.Advance lets a fixed stretch of UI time pass.
 */
using System.Text.Json.Nodes;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat settings page on the real home scene, from sign-in through the home chat button.</summary>
public class ChatSettingsSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ChatSettingsSceneTests(BackendFixture backend) : base(backend, render: true) { }

    static FriendMessagePanel List => UIPanelManager.Instance.friendMessagePanel!;

    /// <summary>
    /// Call after BootSignedIn, since it starts from the home button. The row is found by
    /// conversation id, so its title and position don't matter, and the chat is returned only once
    /// it is visible and has a Client.
    /// </summary>
    FriendGroupChatPanel OpenDemoGroupChat()
    {
        ui.Advance(0.5f);
        ui.Tap("HomeFriendMessageButton");
        var list = List;
        var social = SocialState.Of(backend.State);
        Assert.True(Until(() => list.IsOpen && list.VisibleItems.Any(v => v.ConversationId == "group:" + social.DemoGroupId)));
        ui.Advance(0.5f);
        ui.Tap(list.VisibleItems.Single(v => v.ConversationId == "group:" + social.DemoGroupId).gameObject);
        var chat = list.GroupChatPanel!;
        Assert.True(Until(() => chat.IsVisible && chat.Client != null));
        ui.Advance(0.5f);
        return chat;
    }

    [Fact]
    public void The_owner_removes_tuvel_adds_it_back_renames_and_mutes_the_group()
    {
        BootSignedIn();
        var chat = OpenDemoGroupChat();
        var social = SocialState.Of(backend.State);
        ui.Tap(chat.settingsButton!.gameObject);
        var page = chat.GroupSettingPanel!;
        Assert.True(Until(() => page.GroupInfo != null && !page.IsBusy));
        ui.Advance(0.4f);
        Shot("settings_owner");
        // Order counts here. Of these four members, two are companions and one is a friend, so one
        // falls in neither count checked next.
        Assert.Equal(["小云", "小林", "Tuvel", "Marra"], page.MemberViews.Select(v => v.nameText!.text));
        Assert.Equal(("伙伴 2/2", "好友 1/1"), (page.companionCountText!.text, page.friendCountText!.text));
        Assert.Equal("解散群聊", page.leaveGroupText!.text);

        // Remove Tuvel after the confirm.
        ui.Tap(page.removeMemberButton!.gameObject);
        ui.Advance(0.4f);
        Assert.Equal(GroupSettingPanel.PanelState.RemoveMembers, page.State);
        var tuvel = page.ChoiceViews.Single(r => r.IsCompanion && page.CandidateOf(r)!.CharacterId == 1);
        ui.Tap(tuvel.gameObject);
        ui.Tap(page.managementRemoveButton!.gameObject);
        // Tapping remove only leaves the action pending; the popup's button has to be tapped
        // before the page returns to Main.
        Assert.Equal(GroupSettingPanel.ConfirmAction.RemoveMember, page.PendingConfirm);
        ui.Advance(0.3f);
        Assert.True(PopupWindowView.IsAnyVisible);
        ui.Tap("ConfiromBTN");
        ui.Advance(0.3f);
        Assert.True(Until(() => page.State == GroupSettingPanel.PanelState.Main && !page.IsBusy));
        Assert.DoesNotContain("Tuvel", page.MemberViews.Select(v => v.nameText!.text));

        // Add Tuvel back from the companion tab; Marra is there already, locked.
        ui.Advance(0.4f);
        ui.Tap(page.addMemberButton!.gameObject);
        Assert.True(Until(() => page.ChoiceViews.Any(r => r.IsCompanion && r.MemberId == 1)));
        ui.Advance(0.4f);
        var marra = page.ChoiceViews.Single(r => r.IsCompanion && r.MemberId == 2);
        Assert.True(marra.IsLocked && marra.IsSelected);
        ui.Tap(page.ChoiceViews.Single(r => r.IsCompanion && r.MemberId == 1).gameObject);
        ui.Tap(page.managementAddButton!.gameObject);
        Assert.True(Until(() => page.State == GroupSettingPanel.PanelState.Main && !page.IsBusy && page.MemberViews.Any(v => v.nameText!.text == "Tuvel")));
        var add = backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId + "/members").Single();
        // Marra's row is selected too, yet the body must hold [1] and not [1, 2]: locked rows are
        // left out of the request.
        Assert.Equal([1L], JsonNode.Parse(add.BodyText)!["character_ids"]!.AsArray().Select(n => n!.GetValue<long>()));

        // Rename by typing and Enter; losing focus afterwards sends nothing more.
        ui.Advance(0.4f);
        ui.Tap(page.groupNameButton!.gameObject);
        Assert.Equal(GroupSettingPanel.PanelState.EditName, page.State);
        page.groupNameInput!.text = "";
        ui.Type("周末出游团");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => !page.IsBusy && page.GroupInfo!.Name == "周末出游团"));
        ui.Advance(0.3f);
        // The 0.3 s advance above gives a second rename request time to show up before the count
        // is taken.
        Assert.Single(backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId));
        Assert.Equal("周末出游团", chat.CurrentGroupName);

        // Mute at once.
        ui.Tap(page.muteNotificationsToggle!.gameObject);
        // Checked without a wait, because the toggle must change before the backend has answered.
        Assert.True(page.ConversationMuted);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId + "/mute").Count == 1));
        ui.Advance(0.5f);
        // Checked again after the request has arrived, to catch a mute that reverts.
        Assert.True(page.ConversationMuted);
        Shot("settings_renamed_muted");

        // Escape must close just the settings page and leave the chat open.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(page.IsVisible);
        Assert.True(chat.IsVisible);
    }
}
