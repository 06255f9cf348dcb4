using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Settings;

/// <summary>An account leaving the device (deleted in 设置) takes what the device kept of it; a class of its own, as the account is really gone afterwards.</summary>
public class AccountLeavesDeviceSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public AccountLeavesDeviceSceneTests(BackendFixture backend) : base(backend) { }

    SettingsPanel Panel => EngineObject.FindObjectOfType<SettingsPanel>(true)!;

    [Fact]
    public void Deletion_leaves_nothing_of_the_account_on_the_device_and_the_next_sign_up_starts_the_wizard_at_its_first_step_empty()
    {
        // The log file the program keeps in its data folder, with a copy set aside as a full one would be.
        string log = Path.Combine(Application.persistentDataPath, "Logs", "nubero.log");
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        File.WriteAllText(RotatingLogFile.OlderPath(log, 1), "older lines\n");
        Debug.OpenLogFile(log);
        try
        {
            DeleteAndSignUpAgain(log);
        }
        finally
        {
            Debug.CloseLogFile();
        }
    }

    void DeleteAndSignUpAgain(string log)
    {
        SignInAsNewUser();
        var wizard = Manager.personalUI!.GetComponent<PersonalEditPanel>()!;
        wizard.nameInputField!.text = "小满";
        for (int step = 0; step < 4; step++)
        {
            ui.Tap("FirstNextButton");
            ui.Advance(0.5f);
        }
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main));
        long uid = CurrentAccount.uid;
        var outbox = new ChatOutbox(ChatOutbox.DefaultPath);
        outbox.Add(uid, false, 1, "还没发出去的话", null, null, null);
        outbox.Add(uid + 1, false, 1, "别的账号的话", null, null, null);
        PlayerPrefs.SetInt(SettingsPanel.AllowFriendPrefKey, 0);
        ChatUnreadState.Instance.MarkFriendRequestsRead();
        Debug.Log("[GroupChatClient] [SendMessage] requested groupId=1 text=还没发出去的话");
        string token = PlayerPrefs.GetString("token");
        Assert.Contains("小满", File.ReadAllText(log)); // the profile the wizard sent is logged
        string uidText = uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A voice recording and the set-aside copy of an unreadable schedule card store of the account.
        string recording = Path.Combine(Application.persistentDataPath, AudioRecorder.LastRecordingFileName);
        File.WriteAllBytes(recording, [1, 2, 3]);
        File.WriteAllText(Path.Combine(Application.persistentDataPath, SchedulePanelController.BuildAiScheduleCardPrefsKey(1, uid) + ".json.corrupt-1"), "{看牙");
        PlayerPrefs.Save();
        Assert.Contains("home_last_coins_" + uidText, world.SavedPrefs());
        Assert.Contains(ChatUnreadState.FriendRequestReadCursorKey + ":" + uidText, world.SavedPrefs());

        backend.Clock.Advance(TimeSpan.FromMinutes(2)); // the sign-in's code is no longer fresh: a new one may be sent
        OpenSettingsFromHome();
        ui.Tap("AccountDeleteButton");
        ui.Advance(0.3f);
        ui.Tap("SendCodeButton");
        Assert.True(Until(() => TipShown("验证码已发送")));
        Panel.accountDeletionFlow!.codeInput!.text = "123456";
        ui.Tap("ConfirmDeleteButton");
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Login));
        Assert.Equal(["别的账号的话"], new ChatOutbox(ChatOutbox.DefaultPath).All.Select(i => i.Text));
        // The settings switches are the device's: the logout that ends a deletion keeps them.
        Assert.Equal(0, PlayerPrefs.GetInt(SettingsPanel.AllowFriendPrefKey, 1));
        Assert.Equal("", PlayerPrefs.GetString("nickname", ""));
        // No file the program wrote keeps the account's texts, its token or a key of its own.
        PlayerPrefs.Save();
        foreach (string file in Directory.EnumerateFiles(Application.persistentDataPath, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)))
        {
            string text = File.ReadAllText(file);
            foreach (string kept in new[] { "小满", "还没发出去的话", "看牙", token })
                Assert.False(text.Contains(kept, StringComparison.Ordinal), Path.GetFileName(file) + " keeps " + kept);
        }
        Assert.False(File.Exists(RotatingLogFile.OlderPath(log, 1)));
        Assert.False(File.Exists(recording));
        Assert.DoesNotContain("_" + uidText + "\"", world.SavedPrefs());
        Assert.DoesNotContain(":" + uidText, world.SavedPrefs());

        // The same number signs up as a new account: the wizard from its first step, nothing filled in.
        backend.Clock.Advance(TimeSpan.FromMinutes(2));
        ui.Tap("PhoneInput");
        ui.Type(DemoPhone);
        ui.Tap(Under("LoginUI", "SendCodeButton"));
        ui.Tap(Under("LoginUI", "CodeInput"));
        ui.Type("123456");
        ui.Tap("LoginButton");
        Assert.True(Until(() => ui.IsActive("FirstNamePage")));
        Assert.NotEqual(uid, CurrentAccount.uid);
        Assert.Equal(0, wizard.currentFirstStepIndex);
        Assert.Equal("", wizard.nameInputField.text);
        Assert.Equal("", wizard.currentData!.nickname);
    }
}
