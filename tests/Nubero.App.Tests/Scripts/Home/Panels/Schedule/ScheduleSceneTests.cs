using Nubero.App.Tests.Support;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.LocalBackend.Routes;
using Nubero.Platform.Permissions;
using Nubero.Platform.Push;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Schedule;

/// <summary>The schedule screen on the real home scene against the backend stand-in, driven by taps, typing and drags.</summary>
public class ScheduleSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ScheduleSceneTests(BackendFixture backend) : base(backend, render: true)
    {
        // 09:30 on a Tuesday in Shanghai.
        ScheduleClock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai");
        ScheduleClock.UtcNow = () => new DateTime(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);
        backend.State.Store.Write(db => db.Exec("DELETE FROM schedules"));
    }

    SchedulePanelController Panel => ui.Get<SchedulePanelController>("SchedulePanel");

    // Other screens have a "NameText" too: the sheet's is the one under its name button.
    string? SheetNameText() => ui.Find("ChangeNameButton").transform.FindDeep("NameText")?.GetComponent<TextGraphic>()?.text;

    /// <summary>Opens a sheet setting's choice page, picks one option and confirms it.</summary>
    void ChooseOnPage(string setting, string page, string option)
    {
        ui.Tap(Under(setting, "ChangeTimeButton"));
        ui.Advance(0.4f);
        ui.Tap(Under(page, option));
        ui.Tap(Under(page, "ConfirmButton"));
        ui.Advance(0.4f);
    }

    void OpenScheduleFromSidebar()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_schedule");
        Assert.True(Until(() => Panel.IsOpen && backend.RequestsTo("GET", "/api/schedules").Count > 0));
        ui.Advance(0.5f);
    }

    void TypeName(string name)
    {
        ui.Tap("ChangeNameButton");
        ui.Type(name);
        ui.PressKey(KeyCode.Return);
        ui.Frame();
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Saving_a_schedule_without_a_name_plays_the_failure_tips_without_a_message_and_sends_nothing(string name)
    {
        BootSignedIn();
        OpenScheduleFromSidebar();
        ui.Tap("AddScheduleButton");
        ui.Advance(0.5f);
        if (name.Length > 0) TypeName(name);
        ui.Tap(Under("AddSchedulePanel", "ConfirmButton"));
        ui.Tap(Under("AddSchedulePanel", "ConfirmButton"));   // a quick second tap changes nothing
        ui.Advance(0.3f);

        Assert.True(ui.IsActive("AddScheduleFailTipsImage"));
        Assert.False(TipShown("请输入日程名称"));
        Assert.True(Panel.IsAddSchedulePanelOpen());
        Assert.Empty(backend.RequestsTo("POST", "/api/schedules"));
    }

    [Theory]
    // the key that ends the edit, the name the sheet shows after it
    [InlineData(KeyCode.Return, "买牛奶")]
    [InlineData(KeyCode.Escape, "")]
    public void Ending_the_name_edit_with_a_key_makes_the_field_display_only_and_keeps_the_sheet(KeyCode key, string shown)
    {
        BootSignedIn();
        OpenScheduleFromSidebar();
        ui.Tap("AddScheduleButton");
        ui.Advance(0.5f);
        string before = SheetNameText() ?? "";
        ui.Tap("ChangeNameButton");
        ui.Type("买牛奶");
        ui.PressKey(key);
        ui.Advance(0.6f);

        // The field is display-only again at once: hidden, not interactable, read-only, nothing selected.
        var field = Panel.nameTextInputField!;
        Assert.False(field.gameObject.activeSelf);
        Assert.False(field.interactable);
        Assert.True(field.readOnly);
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        Assert.Equal(shown.Length > 0 ? shown : before, SheetNameText());
        // Escape only leaves the field: the sheet stays for the next press.
        Assert.True(Panel.IsAddSchedulePanelOpen());
        if (key == KeyCode.Escape)
        {
            ui.PressKey(KeyCode.Escape);
            Assert.True(Until(() => !Panel.IsAddSchedulePanelOpen()));
        }
    }

    [Fact]
    public void Closing_the_schedule_with_its_close_button_leaves_no_blocker_taking_the_next_tap()
    {
        BootSignedIn();
        OpenScheduleFromSidebar();
        ui.Tap("ScheduleCloseButton");
        ui.Advance(0.6f);
        Assert.False(Panel.IsOpen);
        Assert.False(ui.Get<Image>("OutsideBlocker").raycastTarget);
        ui.Tap("taskPanelEntry");
        Assert.True(Until(() => UIPanelManager.Instance.GetPanel("DailyPlan") is { IsOpen: true }));
    }

    [Fact]
    public void Each_value_on_the_add_sheet_ends_before_its_arrow()
    {
        BootSignedIn();
        OpenScheduleFromSidebar();
        ui.Tap("AddScheduleButton");
        ui.Advance(0.5f);
        TypeName("一个很长很长的日程名称");
        foreach (var (row, value) in new[] { ("SettingItem_ScheduleName", "NameText"), ("SettingItem_ScheduleTime", "DayAndTimeText"),
            ("SettingItem_ScheduleRemind", "RemindTimeText"), ("SettingItem_ScheduleRepeat", "RepeatTimeText") })
        {
            var label = Under(row, value).GetComponent<RichText>()!;
            var arrow = UiRects.WorldRect(Under(row, "Arrow").transform);
            // The values are right-aligned: their text ends at the label's right edge.
            float right = UiRects.WorldRect(label).xMax;
            Assert.True(right <= arrow.xMin - 4f, $"{value} \"{label.text}\" ends at {right}, over the arrow at {arrow.xMin}");
        }
    }

    [Fact]
    public void A_schedule_is_added_through_grid_wheels_and_options_then_swiped_to_edit_and_to_delete()
    {
        BootSignedIn();
        OpenScheduleFromSidebar();
        Assert.True(ui.IsActive("CenterImage"));
        Shot("schedule_empty");

        ui.Tap("AddScheduleButton");
        ui.Advance(0.5f);
        Assert.True(Panel.IsAddSchedulePanelOpen());
        Assert.Equal("在日程时间提醒", ui.TextOf("RemindTimeText"));
        Assert.Equal("不重复", ui.TextOf("RepeatTimeText"));
        Assert.Equal("2026年3月10日 星期二 09:30", ui.TextOf("DayAndTimeText"));
        TypeName("给妈妈打电话");
        Assert.Equal("给妈妈打电话", SheetNameText());

        // The month grid: next month, the 20th.
        ui.Tap("ChangeDayAndTimeButton");
        ui.Advance(0.4f);
        Assert.True(Panel.IsDayPageOpen());
        Assert.Equal("2026年3月", ui.TextOf("CurrentYearMonthText"));
        ui.Tap(Under("DayForMonthChoosePage", "RightAddButton"));
        ui.Advance(0.5f);
        Assert.Equal("2026年4月", ui.TextOf("CurrentYearMonthText"));
        ui.Tap(Under("DateGrid", "PerDayForMonthItem_20"));
        ui.Advance(0.3f);
        Shot("schedule_day_page");
        ui.Tap(Under("DayForMonthChoosePage", "ConfirmButton"));
        ui.Advance(0.4f);

        // The wheels: the hour two rows on.
        Assert.True(Panel.IsTimePageOpen());
        ui.Advance(0.3f);
        TurnWheel("HourScrollView", 2);
        Shot("schedule_time_page");
        ui.Tap(Under("TimeForDayChoosePage", "ConfirmButton"));
        ui.Advance(0.4f);
        Assert.Equal("2026年4月20日 星期一 11:30", ui.TextOf("DayAndTimeText"));

        ChooseOnPage("SettingItem_ScheduleRemind", "RemindChoosePage", "Option_4");
        Assert.Equal("提前半小时", ui.TextOf("RemindTimeText"));
        ChooseOnPage("SettingItem_ScheduleRepeat", "RepeatChoosePage", "Option_2");
        Assert.Equal("每周", ui.TextOf("RepeatTimeText"));
        Shot("schedule_sheet");

        ui.Tap(Under("AddSchedulePanel", "ConfirmButton"));
        Assert.True(Until(() => Panel.ScheduleItemObjects.Count == 1 && !Panel.IsAddSchedulePanelOpen()));
        var create = backend.RequestsTo("POST", "/api/schedules").Single();
        Assert.Equal("{\"title\":\"给妈妈打电话\",\"event_at\":\"2026-04-20 11:30\",\"remind_offset_min\":30,\"repeat_rule\":\"weekly\"}", create.BodyText);
        ui.Advance(1f);
        var rowObject = Panel.ScheduleItemObjects[0];
        var item = rowObject.GetComponent<ScheduleItem>()!;
        // A weekly schedule shows its next occurrence by the backend's clock, at the same time of day.
        Assert.Equal("2026-04-20 11:30:00", item.EventAtRaw);
        Assert.Equal("11:30", item.ScheduleTime);
        Shot("schedule_list");
        // The actions lie clear of the card's rounded corners, so a closed row shows none of them at its edge.
        var card = rowObject.transform.FindDeep("SwipeContent")!.GetComponent<Image>()!;
        foreach (var name in new[] { "EditButton", "DeleteButton" })
        {
            var button = (RectTransform)rowObject.transform.FindDeep(name)!;
            var row = (RectTransform)rowObject.transform;
            Assert.True(button.rect.height + 2f * card.cornerRadius <= row.rect.height + 0.01f);
            Assert.Equal(row.TransformPoint(new Vector3(row.rect.center.X, row.rect.center.Y, 0f)).Y, button.TransformPoint(new Vector3(button.rect.center.X, button.rect.center.Y, 0f)).Y, 0.5f);
        }

        // Swipe left, edit: the sheet comes back filled in; a new name is sent as an update.
        ui.Drag(ScreenPointOfRow(rowObject), ScreenPointOfRow(rowObject) + new Vector2(-200f, 0f), 10);
        ui.Advance(0.4f);
        Assert.True(rowObject.GetComponent<ScheduleSwipeItem>()!.IsOpen);
        Shot("schedule_swiped");
        ui.Tap(rowObject.transform.FindDeep("EditButton")!.gameObject);
        ui.Advance(0.5f);
        Assert.True(Panel.IsAddSchedulePanelOpen());
        Assert.Equal("给妈妈打电话", SheetNameText());
        Assert.Equal("提前半小时", ui.TextOf("RemindTimeText"));
        Assert.Equal("2026年4月20日 星期一 11:30", ui.TextOf("DayAndTimeText"));
        // The field opens on the old name with the caret after it; the user selects it to type a new one.
        ui.Tap("ChangeNameButton");
        Assert.Equal("给妈妈打电话", Panel.nameTextInputField!.text);
        ui.Advance(0.3f);
        Shot("schedule_name_editing");
        ui.PressKeyWith(KeyCode.LeftControl, KeyCode.A);
        ui.Type("给爸妈打电话");
        ui.PressKey(KeyCode.Return);
        ui.Frame();
        ui.Tap(Under("AddSchedulePanel", "ConfirmButton"));
        Assert.True(Until(() => backend.RequestsTo("PUT", "/api/schedules/" + item.ScheduleId).Count == 1 && !Panel.IsAddSchedulePanelOpen()));
        Assert.Contains("\"title\":\"给爸妈打电话\"", backend.RequestsTo("PUT", "/api/schedules/" + item.ScheduleId)[0].BodyText);
        Assert.Contains("\"enabled\":true", backend.RequestsTo("PUT", "/api/schedules/" + item.ScheduleId)[0].BodyText);
        Assert.True(Until(() => Panel.ScheduleItemObjects.Count == 1 && Panel.ScheduleItemObjects[0] != null
            && Panel.ScheduleItemObjects[0].GetComponent<ScheduleItem>()!.ScheduleContent == "给爸妈打电话"));
        ui.Advance(1f);

        // Swipe left, delete, confirm.
        rowObject = Panel.ScheduleItemObjects[0];
        ui.Drag(ScreenPointOfRow(rowObject), ScreenPointOfRow(rowObject) + new Vector2(-200f, 0f), 10);
        ui.Advance(0.4f);
        ui.Tap(rowObject.transform.FindDeep("DeleteButton")!.gameObject);
        ui.Advance(0.4f);
        Assert.True(Panel.IsDeleteScheduleConfirmPopOpen());
        Shot("schedule_delete_confirm");
        // Escape is back: the confirmation is no page of its own, so the panel goes, the confirmation with it.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(Panel.IsDeleteScheduleConfirmPopOpen());
        Assert.False(Panel.IsOpen);
        Assert.Empty(backend.RequestsTo("DELETE", "/api/schedules/" + item.ScheduleId));
        OpenScheduleFromSidebar();
        Assert.True(Until(() => Panel.ScheduleItemObjects.Count == 1 && Panel.ScheduleItemObjects[0] != null));
        rowObject = Panel.ScheduleItemObjects[0];
        ui.Drag(ScreenPointOfRow(rowObject), ScreenPointOfRow(rowObject) + new Vector2(-200f, 0f), 10);
        ui.Advance(0.4f);
        ui.Tap(rowObject.transform.FindDeep("DeleteButton")!.gameObject);
        ui.Advance(0.4f);
        Assert.True(Panel.IsDeleteScheduleConfirmPopOpen());
        ui.Tap(Under("DeleteScheduleConfirmPop", "ConfirmButton"));
        Assert.True(Until(() => backend.RequestsTo("DELETE", "/api/schedules/" + item.ScheduleId).Count == 1 && Panel.ScheduleItemObjects.Count == 0));
        ui.Advance(0.5f);
        Assert.True(ui.IsActive("CenterImage"));
        Assert.True(TipShown("删除成功"));
    }

    /// <summary>Saves a schedule from the sheet and waits for the added tip; gives the tip and its scene parent.</summary>
    (GameObject tips, Transform? home) SaveAndShowTheAddedTip()
    {
        BootSignedIn();
        OpenScheduleFromSidebar();
        ui.Tap("AddScheduleButton");
        ui.Advance(0.5f);
        TypeName("买菜");
        var tips = ui.Find("AddScheduleSuccessTipsImage");
        var home = tips.transform.parent;
        ui.Tap(Under("AddSchedulePanel", "ConfirmButton"));
        Assert.True(Until(() => tips.activeInHierarchy));
        return (tips, home);
    }

    [Fact]
    public void The_added_tip_stays_on_screen_for_its_whole_time_after_the_sheet_closes_then_goes_back()
    {
        var (tips, home) = SaveAndShowTheAddedTip();
        var group = tips.GetComponent<CanvasGroup>()!;

        // 0.22 s in, 0.8 s held, 0.28 s out: held at full alpha well after the sheet has gone.
        ui.Advance(0.6f);
        Assert.False(ui.IsActive("AddSchedulePanel"));
        Assert.True(tips.activeInHierarchy);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1, Panel.DisplacedAddScheduleTipsCount);
        Shot("schedule_added_tip");
        var screen = UiRects.WorldRect(tips.transform);
        Assert.True(screen.width > 0 && screen.yMin >= 0f, "the tip is on the screen: " + screen);
        ui.Advance(0.35f);
        Assert.True(tips.activeInHierarchy);
        Assert.Equal(1f, group.alpha);

        ui.Advance(0.6f);
        Assert.False(tips.activeSelf);
        Assert.Same(home, tips.transform.parent);
        Assert.Equal(0, Panel.DisplacedAddScheduleTipsCount);
    }

    [Fact]
    public void The_added_tip_goes_with_the_schedule_panel_when_that_is_dragged_out_while_the_tip_shows()
    {
        var (tips, home) = SaveAndShowTheAddedTip();

        // The panel is dragged out while the tip is held on the top canvas (no hide of the panel closes the sheet's
        // parts then): the tip's routine stops with the panel, and the tip must not stay on screen.
        Panel.CompleteDragNavigateBack(Screen.width);
        ui.Advance(1f);
        Assert.False(Panel.gameObject.activeInHierarchy);
        Assert.False(tips.activeSelf);
        Assert.Same(home, tips.transform.parent);
        Assert.Equal(0, Panel.DisplacedAddScheduleTipsCount);
    }

    [Fact]
    public void A_new_user_agrees_to_reminders_after_the_first_schedule_and_its_reminder_a_minute_later_arrives_and_is_confirmed()
    {
        // A device that has never been asked, on a clock the backend stand-in shares.
        var permissions = DesktopPermissions.Asking();
        PermissionService.Current = permissions;
        var now = new DateTime(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);
        ScheduleClock.UtcNow = () => now;
        var (serverNow, serverZone) = (ScheduleRoutes.ServerNow, ScheduleRoutes.ServerZone);
        ScheduleRoutes.ServerNow = () => DeviceClock.Instant;
        ScheduleRoutes.ServerZone = () => DeviceClock.Zone;
        try
        {
            BootSignedIn();
            // The user consented to push where the device asks it (its own consent gate): the channel starts.
            PushConsentGate.SetGranted(true);
            Assert.True(Until(() => JPushOfficialBootstrap.IsInitialized));
            OpenScheduleFromSidebar();
            ui.Tap("AddScheduleButton");
            ui.Advance(0.5f);
            TypeName("喝水");
            ui.Tap("ChangeDayAndTimeButton");
            ui.Advance(0.4f);
            ui.Tap(Under("DayForMonthChoosePage", "ConfirmButton"));
            ui.Advance(0.7f);
            TurnWheel("MinuteScrollView", 1);
            ui.Tap(Under("TimeForDayChoosePage", "ConfirmButton"));
            ui.Advance(0.4f);
            Assert.Equal("2026年3月10日 星期二 09:31", ui.TextOf("DayAndTimeText"));
            ui.Tap(Under("AddSchedulePanel", "ConfirmButton"));
            Assert.True(Until(() => Panel.ScheduleItemObjects.Count == 1 && Panel.IsRemindPermissionRequestPopOpen()));
            Shot("schedule_permission_popup");

            ui.Tap(Under("RemindPermissionRequestPop", "ConfirmButton"));
            Assert.True(Until(() => ui.IsActive(DesktopPermissionPrompt.ObjectName)));
            Assert.Equal("允许“Nubero”向你发送通知？", Under(DesktopPermissionPrompt.ObjectName, "QuestionText").GetComponent<TextGraphic>()!.text);
            Shot("schedule_system_prompt");
            ui.Tap(Under(DesktopPermissionPrompt.ObjectName, DesktopPermissionPrompt.AllowButtonName));
            ui.Advance(0.2f);
            Assert.True(PermissionService.Current.Has(Permission.PostNotifications));
            Assert.Equal(1, PlayerPrefs.GetInt(DesktopPermissions.AnswerKeyPrefix + Permission.PostNotifications, 0));
            Assert.True(Until(() => backend.RequestsTo("POST", "/api/devices/register").Count > 0));

            // A minute later the reminder is due: the stand-in pushes it and Tuvel shows it.
            ui.Advance(1f);
            now = now.AddMinutes(1);
            Assert.True(Until(() => Panel.IsTuvelRemindPopOpen()));
            ui.Advance(0.5f);
            Assert.Equal("喝水", ui.Find("TuvelRemindPop").transform.FindDeep("RemindContentText")!.GetComponent<TextGraphic>()!.text);
            Assert.Equal("09:31", ui.Find("TuvelRemindPop").transform.FindDeep("TimeText")!.GetComponent<TextGraphic>()!.text);
            Shot("schedule_reminder_popup");
            long id = Panel.ActiveReminderScheduleId;
            ui.Tap(Under("TuvelRemindPop", "ConfirmButton"));
            Assert.True(Until(() => backend.RequestsTo("POST", "/api/schedules/" + id + "/reminder/confirm").Count == 1 && !Panel.IsTuvelRemindPopOpen()));
        }
        finally { (ScheduleRoutes.ServerNow, ScheduleRoutes.ServerZone) = (serverNow, serverZone); }
    }

    Vector2 ScreenPointOfRow(GameObject row)
    {
        Canvas.ForceUpdateCanvases();
        return ui.ScreenPointOf(row);
    }
}
