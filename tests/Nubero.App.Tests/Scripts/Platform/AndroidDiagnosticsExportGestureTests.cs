/*
 * Boots the home scene into settings, presses and holds the title through injected mouse input,
 * and follows the result through the popup to a share sheet. Time moves only as the test advances
 * it, so a hold is a press, an advance and a release, with frames run between them. The share
 * sheet is a static slot: the opening helper puts a recording fake there, and the failure test
 * replaces it afterwards with one that cannot write. What was shared, or not, is read from the
 * fake's requests and from the journal on disk.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Platform.Share;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.Platform;

/// <summary>Holding the settings title "设置" offers the support export, which reaches the share sheet.</summary>
public class AndroidDiagnosticsExportGestureTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    readonly FakeShareSheet share = new();

    public AndroidDiagnosticsExportGestureTests(BackendFixture backend) : base(backend) { }

    GameObject OpenSettingsTitle()
    {
        BootIntoSettings();
        ShareSheet.Current = share;
        var title = EngineObject.FindObjectOfType<SettingsPanel>()!.transform.Find("TitleText")!.gameObject;
        Assert.Equal("设置", title.GetComponent<RichText>()!.text);
        // A second copy of the gesture on the title would answer the same hold twice.
        Assert.Single(title.GetComponents<AndroidDiagnosticsExportGesture>());
        return title;
    }

    void Hold(GameObject target, float seconds)
    {
        // Brings the layout up to date first, so that the screen point matches where the title
        // really is.
        Canvas.ForceUpdateCanvases();
        var at = ui.ScreenPointOf(target);
        Input.InjectMouseButton(0, true, at);
        // The press has to be seen in a frame of its own before time moves on, or the hold would
        // have no start.
        ui.Frame();
        ui.Advance(seconds);
        Input.InjectMouseButton(0, false, at);
        ui.Frame();
    }

    PopupWindowView Popup => EngineObject.FindObjectOfType<PopupWindowView>()!;

    [Fact]
    public void Lifting_before_three_seconds_opens_nothing_and_cancelling_the_popup_exports_nothing()
    {
        var title = OpenSettingsTitle();
        // 2.8 seconds is short of the three needed. The extra second after the release shows that
        // the count does not run on once the finger is up.
        Hold(title, 2.8f);
        ui.Advance(1f);
        Assert.False(PopupWindowView.IsAnyVisible);

        Hold(title, 3.1f);
        Assert.True(PopupWindowView.IsAnyVisible);
        Assert.Equal(("导出诊断信息", "继续"), (Popup.titleText!.text, Popup.confirmLabel!.text));
        Assert.Single(EngineObject.FindObjectsOfType<PopupWindowView>());
        ui.Tap(Popup.cancelButton!.gameObject);
        ui.Advance(0.5f);
        Assert.False(PopupWindowView.IsAnyVisible);
        Assert.Empty(share.requests);
        // Exporting writes a support_export line to the journal, so its absence proves that
        // cancelling stopped before the export and not merely before the share sheet.
        string journal = Path.Combine(AndroidRuntimeDiagnostics.Instance!.directory, AndroidRuntimeDiagnostics.SessionFile);
        Assert.DoesNotContain("support_export", File.ReadAllText(journal));
    }

    [Fact]
    public void Confirming_after_the_hold_shares_the_support_file_as_plain_text()
    {
        var title = OpenSettingsTitle();
        Hold(title, 3.1f);
        ui.Tap(Popup.confirmButton!.gameObject);
        ui.Advance(0.5f);
        var request = Assert.Single(share.requests);
        Assert.Equal("Nubero问题诊断", request.title);
        var file = Assert.Single(request.files);
        Assert.Equal("text/plain", file.mime);
        string text = File.ReadAllText(file.path);
        Assert.StartsWith(AndroidRuntimeDiagnostics.ExportHeader, text);
        Assert.Contains("\"marker\":\"support_export\"", text);
        Assert.Contains("\"scene\":\"Home\"", text);
        // Looks only at what follows the session.jsonl heading: the user's id must not appear in
        // the journal lines that leave the device.
        Assert.DoesNotContain(backend.State.DemoUser.Uid.ToString(), text.Split("--- session.jsonl ---")[1].Replace("\"session\":", ""));
    }

    [Fact]
    public void A_share_that_cannot_be_written_ends_in_the_failure_tip()
    {
        var title = OpenSettingsTitle();
        // A plain file occupies the path the share sheet would use as its folder, so writing there
        // fails whatever rights the test runs with.
        string blocked = Path.Combine(Application.persistentDataPath, "OutboxBlocked");
        File.WriteAllText(blocked, "a file where the outbox folder would be");
        ShareSheet.Current = new OutboxShareSheet(blocked);
        Hold(title, 3.1f);
        ui.Tap(Popup.confirmButton!.gameObject);
        ui.Advance(0.5f);
        Assert.True(TipShown("诊断信息导出失败，请稍后重试"));
    }
}
