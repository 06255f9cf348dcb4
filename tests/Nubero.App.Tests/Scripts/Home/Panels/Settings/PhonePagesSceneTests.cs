using System.Text.Json.Nodes;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Settings;

/// <summary>The phone number pages: account security's phone row, the bound number, the change form against the stand-in.</summary>
public class PhonePagesSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    const string NewPhone = "13912345678";

    public PhonePagesSceneTests(BackendFixture backend) : base(backend) { }

    SettingsPanel Panel => EngineObject.FindObjectOfType<SettingsPanel>(true)!;
    PhonePage Form => Panel.editPhoneSecurity!.GetComponent<PhonePage>()!;

    void OpenForm()
    {
        PlayerPrefs.SetString("phone_number", DemoPhone);
        BootIntoSettings();
        ui.Tap("AccountSecurityButton");
        ui.Advance(0.3f);
        ui.Tap("PhoneRow");
        ui.Advance(0.3f);
        Assert.Same(Panel.phoneSecurity, Panel.GetTopActiveSubPage());
        Assert.Equal("138****0000", ui.TextOf("BoundPhoneText"));
        ui.Tap("EditPhoneButton");
        ui.Advance(0.3f);
        Assert.Same(Panel.editPhoneSecurity, Panel.GetTopActiveSubPage());
        Assert.Equal(DemoPhone, Form.oldPhoneText!.text);
    }

    [Fact]
    public void A_new_number_with_its_code_is_bound_stored_and_confirmed_and_the_pages_close_back_to_the_number()
    {
        OpenForm();
        try
        {
            Form.newPhoneInput!.text = NewPhone;
            ui.Tap("PhoneSendCodeButton");
            Assert.True(Until(() => TipShown("验证码已发送")));
            Assert.False(Form.sendCodeButton!.interactable);
            Form.codeInput!.text = "123456";
            ui.Tap("ConfirmPhoneButton");
            Assert.True(Until(() => Form.tipDialog!.activeSelf));
            Assert.Equal(NewPhone, PlayerPrefs.GetString("phone_number"));
            Assert.Equal(NewPhone, backend.State.DemoUser.Phone);
            var body = (JsonObject)JsonNode.Parse(backend.RequestsTo("POST", PhoneChangeClient.ChangePath).Single().BodyText)!;
            Assert.Equal(new[] { "phone_number", "code" }, body.Select(p => p.Key));
            Assert.False(world.Logged(NewPhone) || world.Logged("123456"));

            ui.Advance(0.3f);
            ui.Tap("PhoneTipConfirmButton");
            ui.Advance(0.3f);
            Assert.False(Panel.editPhoneSecurity!.activeSelf);
            Assert.Same(Panel.phoneSecurity, Panel.GetTopActiveSubPage());
            Assert.Equal("139****5678", ui.TextOf("BoundPhoneText"));
            Panel.NavigateBack();
            ui.Advance(0.3f);
            Assert.Same(Panel.accountSecurityPage, Panel.GetTopActiveSubPage());
        }
        finally
        {
            // The stand-in is shared by the class: the demo user keeps its own number for the next story.
            backend.State.Store.Write(db => db.Exec("UPDATE users SET phone = $2 WHERE uid = $1", backend.State.DemoUser.Uid, DemoPhone));
        }
    }

    [Theory]
    [InlineData("", "123456", "手机号或验证码不能为空", false)]
    [InlineData(NewPhone, "", "手机号或验证码不能为空", false)]
    [InlineData(NewPhone, "654321", "验证码错误或已过期", true)]
    [InlineData(DemoPhone, "123456", "新手机号与原手机号相同", true)]
    public void A_refused_change_shows_why_and_keeps_the_stored_number(string phone, string code, string tip, bool sent)
    {
        OpenForm();
        Form.newPhoneInput!.text = phone;
        Form.codeInput!.text = code;
        ui.Tap("ConfirmPhoneButton");
        Assert.True(Until(() => TipShown(tip)));
        Assert.Equal(sent ? 1 : 0, backend.RequestsTo("POST", PhoneChangeClient.ChangePath).Count);
        Assert.Equal(DemoPhone, PlayerPrefs.GetString("phone_number"));
        Assert.False(Form.tipDialog!.activeSelf);
        Assert.True(Panel.editPhoneSecurity!.activeSelf);
    }
}
