using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Share;

/// <summary>
/// Holding the object for 3 s (real time) with a finger or the left button asks whether to export the diagnostics
/// journal; confirming writes the support file and hands it to the share sheet. Lifting, leaving or disabling
/// before then cancels; a new press starts the 3 s again.
/// </summary>
public class AndroidDiagnosticsExportGesture : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float HoldSeconds = 3f;
    public const string ConfirmTitle = "导出诊断信息";
    public const string ConfirmContent = "用于排查闪退，包含设备型号、应用版本、内存和退出记录，不包含聊天内容。是否选择分享方式？";
    public const string ConfirmLabel = "继续";
    public const string ShareSubject = "Nubero问题诊断";
    public const string FailureTip = "诊断信息导出失败，请稍后重试";

    Coroutine? pending;

    /// <summary>Makes every rich-text label under the root whose text is exactly the title take touches and carry the gesture.</summary>
    public static void AttachToTitles(GameObject? root, string title)
    {
        if (root == null) return;
        foreach (var label in root.GetComponentsInChildren<RichText>(true))
        {
            if (label.text != title) continue;
            label.raycastTarget = true;
            if (label.GetComponent<AndroidDiagnosticsExportGesture>() == null) label.gameObject.AddComponent<AndroidDiagnosticsExportGesture>();
        }
    }

    public bool IsHolding => pending != null;

    public void OnPointerDown(PointerEventData eventData)
    {
        CancelHold();
        if (eventData.button == PointerEventData.InputButton.Left) pending = StartCoroutine(Hold());
    }

    public void OnPointerUp(PointerEventData eventData) => CancelHold();

    public void OnPointerExit(PointerEventData eventData) => CancelHold();

    protected override void OnDisable() => CancelHold();

    void CancelHold()
    {
        if (pending != null) StopCoroutine(pending);
        pending = null;
    }

    IEnumerator Hold()
    {
        yield return new WaitForSecondsRealtime(HoldSeconds);
        pending = null;
        PopupWindowService.ShowConfirm(ConfirmTitle, ConfirmContent, Export, null, ConfirmLabel);
    }

    /// <summary>Writes the support file and opens the share sheet with it; a failure, the share's included, shows a tip.</summary>
    public static void Export()
    {
        try
        {
            string path = AndroidRuntimeDiagnostics.CreateExportFile();
            ShareSheet.Current.Share(new ShareRequest(ShareSubject, "", new[] { new SharedFile(path, "text/plain") }),
                (result, _) => { if (result == ShareResult.NotShared) TipsManager.Show(FailureTip); });
        }
        catch (Exception)
        {
            TipsManager.Show(FailureTip);
        }
    }
}
