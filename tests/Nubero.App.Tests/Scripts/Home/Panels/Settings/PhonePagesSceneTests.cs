/*
 * Drives the phone pages through real taps on a booted home scene: settings, account security,
 * phone page, change form. OpenForm walks that path and checks the top sub page on the way, so the
 * test starts with the form in front. The test then watches the log, the requests, the stored
 * number and the page stack to show that submitting has no effect beyond log lines. The backend
 * fixture outlives a single test, so requests are judged from a count taken once the form is open.
 */
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Settings;

/// <summary>The phone number pages: account security's phone row, the phone page, the change form.</summary>
public class PhonePagesSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    const string NewPhone = "13912345678";

    public PhonePagesSceneTests(BackendFixture backend) : base(backend) { }

    SettingsPanel Panel => EngineObject.FindObjectOfType<SettingsPanel>(true)!;
    PhonePage Form => Panel.editPhoneSecurity!.GetComponent<PhonePage>()!;

    void OpenForm()
    {
        // Stored before boot, because the test later compares the stored number with this one.
        PlayerPrefs.SetString("phone_number", DemoPhone);
        BootIntoSettings();
        ui.Tap("AccountSecurityButton");
        // The advances give a page time to finish opening before the next tap or check.
        ui.Advance(0.3f);
        ui.Tap("PhoneRow");
        ui.Advance(0.3f);
        Assert.Same(Panel.phoneSecurity, Panel.GetTopActiveSubPage());
        ui.Tap("EditPhoneButton");
        ui.Advance(0.3f);
        Assert.Same(Panel.editPhoneSecurity, Panel.GetTopActiveSubPage());
    }

    [Theory]
    [InlineData(NewPhone, "123456", "[PhonePage] 提交更换手机号")]
    [InlineData("", "123456", "[PhonePage] 手机号或验证码不能为空")]
    [InlineData(NewPhone, "", "[PhonePage] 手机号或验证码不能为空")]
    public void The_change_form_sends_nothing_and_closes_nothing_whatever_is_typed(string phone, string code, string logged)
    {
        OpenForm();
        // Requests made by booting and opening the pages lie before this index and are skipped
        // below.
        int before = backend.Requests.Count;
        Form.newPhoneInput!.text = phone;
        ui.Tap("PhoneSendCodeButton");
        Form.codeInput!.text = code;
        ui.Tap("ConfirmPhoneButton");
        ui.Advance(1f);

        Assert.True(world.Logged("[PhonePage] 发送验证码"));
        Assert.True(world.Logged(logged));
        // The typed code must not reach the log. In the case with an empty code this holds by
        // itself.
        Assert.False(world.Logged("123456"));
        Assert.DoesNotContain(backend.Requests.Skip(before), r => r.Path.Contains("phone", StringComparison.OrdinalIgnoreCase) || r.Path.Contains("sms", StringComparison.OrdinalIgnoreCase));
        // The empty-field message goes to the log and is not shown as a tip.
        Assert.False(TipShown("手机号或验证码不能为空"));
        Assert.Equal(DemoPhone, PlayerPrefs.GetString("phone_number"));
        Assert.False(Form.tipDialog!.activeSelf);
        Assert.Same(Panel.editPhoneSecurity, Panel.GetTopActiveSubPage());
        Assert.Equal((phone, code), (Form.newPhoneInput.text, Form.codeInput.text));
    }
}
