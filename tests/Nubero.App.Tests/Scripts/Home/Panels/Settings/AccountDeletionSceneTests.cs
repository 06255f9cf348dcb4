/*
 * Deletes the demo account through the settings panel and checks the outcome on screen, in the
 * backend's store and in the device's saved data. The test first stores local data for the
 * account, then tries a code that is too short, and finally requests a code and confirms with six
 * digits.
 */
using Nubero.App.Tests.Support;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Settings;

/// <summary>Deleting the account in 设置 against the stand-in; a class of its own, as the account is really gone afterwards.</summary>
public class AccountDeletionSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public AccountDeletionSceneTests(BackendFixture backend) : base(backend) { }

    SettingsPanel Panel => EngineObject.FindObjectOfType<SettingsPanel>(true)!;

    [Fact]
    public void Deletion_with_the_bound_phone_verifies_the_code_and_ends_on_the_login_page_with_the_account_gone()
    {
        BootIntoSettings();
        Assert.True(Panel.IsOpen);
        // Taken before the deletion, because the checks at the end still need this uid to find the
        // account's outbox entries and schedule card key.
        long demo = CurrentAccount.uid;
        new ChatOutbox(ChatOutbox.DefaultPath).Add(demo, false, 1, "还没发出去的话", null, null, null);
        string checkinKey = CheckinProgress.BuildKey();
        PlayerPrefs.SetInt(checkinKey, 3);
        SchedulePanelController.SaveConfirmedAiScheduleCard(1, new SchedulePanelController.ScheduleCreatedInfo { Title = "看牙", EventAt = DeviceClock.Now.AddDays(1) }, "");
        ui.Tap("AccountDeleteButton");
        ui.Advance(0.3f);
        var flow = Panel.accountDeletionFlow!;
        Assert.Equal(DemoPhone, flow.phoneRichText!.text);
        // Five digits are one short: the tip appears and no delete request goes out.
        flow.codeInput!.text = "12345";
        ui.Tap("ConfirmDeleteButton");
        Assert.True(TipShown("请输入6位验证码"));
        Assert.Empty(backend.RequestsTo("POST", "/api/users/account/delete"));

        ui.Tap("SendCodeButton");
        Assert.True(Until(() => TipShown("验证码已发送")));
        flow.codeInput.text = "123456";
        ui.Tap("ConfirmDeleteButton");
        // The login state is awaited first, since the checks below read the request, the store and
        // the preferences just once.
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Login));
        var request = backend.RequestsTo("POST", "/api/users/account/delete").Single();
        Assert.Contains("\"verify_token\":", request.BodyText);
        Assert.True(TipShown("账号已注销"));
        Assert.Null(backend.State.FindUser(BackendState.DemoUid));
        Assert.Equal(0, backend.State.Store.Read(db => AccountRows.Remaining(db, BackendState.DemoUid)));
        // The code typed above must not turn up in the log.
        Assert.False(world.Logged("123456"));
        // What the device kept of the deleted account went with it.
        Assert.DoesNotContain(new ChatOutbox(ChatOutbox.DefaultPath).All, i => i.OwnerUid == demo);
        Assert.False(PlayerPrefs.HasKey(checkinKey));
        Assert.False(PlayerPrefs.HasKey(SchedulePanelController.BuildAiScheduleCardPrefsKey(1, demo)));
    }
}
