/*
 * Runs the deletion page from opening to outcome. Initialize creates the two clients and binds the
 * buttons, and has to come before any send or confirm; ShowPage calls it if nobody has.
 * ConfirmDelete goes through SmsVerify when a valid phone is stored, or straight to StartDelete
 * when not; StartDelete runs the request, which ends in HandleDeleteResponse or OnDeleteFailed.
 * The buttons are disabled while verification and deletion are under way, and a failure enables
 * them again.
 */
using Nubero.Engine.UI;

/// <summary>
/// The account deletion page: with a bound phone the user proves it with an SMS code whose verify token goes with
/// the request; without one the request goes with an empty body. A success or an expired login ends in the
/// settings logout; every other outcome tips and lets the user try again.
/// </summary>
public class AccountDeletionFlow : MonoBehaviour
{
    public Button? closeButton;
    public Text? phoneText;
    public RichText? phoneRichText;
    /// <summary>The line naming the unsent messages that deleting the account removes; hidden when there are none.</summary>
    public RichText? unsentText;
    public InputField? codeInput;
    public Button? sendCodeButton;
    public Button? confirmDeleteButton;
    public SettingsPanel? settingsPanel;

    SMSClient? smsClient;
    AccountDeletionClient? deletionClient;
    /// <summary>
    /// The handle of the request in progress, or null; Run clears it at its end and StartDelete
    /// uses it to stop an earlier run.
    /// </summary>
    Coroutine? deleteRoutine;
    bool initialized;

    /// <summary>
    /// The widgets are optional: a missing one is only warned about here, and the methods that use
    /// it check for null. The clients are not optional, since SendCode, ConfirmDelete and Run use
    /// them without a check.
    /// </summary>
    public void Initialize(SettingsPanel? owner)
    {
        settingsPanel = owner;
        smsClient = new SMSClient(HttpConfig.BaseUrl, this);
        deletionClient = new AccountDeletionClient();
        ButtonBinding.Replace(closeButton, HidePage);
        ButtonBinding.Replace(sendCodeButton, SendCode);
        ButtonBinding.Replace(confirmDeleteButton, ConfirmDelete);
        initialized = true;
        if (closeButton == null) Debug.LogWarning("[AccountDeletionFlow] closeButton is not assigned.");
        if (sendCodeButton == null) Debug.LogWarning("[AccountDeletionFlow] sendCodeButton is not assigned.");
        if (confirmDeleteButton == null) Debug.LogWarning("[AccountDeletionFlow] confirmDeleteButton is not assigned.");
        if (codeInput == null) Debug.LogWarning("[AccountDeletionFlow] codeInput is not assigned.");
    }


    /// <summary>Shows the page ready for a new try: phone refreshed, code cleared, buttons enabled.</summary>
    public void ShowPage()
    {
        // Passing the present settingsPanel keeps an owner that was assigned before the first
        // showing.
        if (!initialized) Initialize(settingsPanel);
        RefreshPhoneText();
        ShowUnsentWarning();
        if (codeInput != null) codeInput.text = "";
        // A successful deletion leaves the buttons disabled, so they must be enabled here for the
        // next showing.
        SetInteractable(true);
        gameObject.SetActive(true);
        SubPageAnimator.Show(gameObject);
    }

    // The line hides when the account has no unsent message.
    void ShowUnsentWarning()
    {
        if (unsentText == null) return;
        string warning = AccountDeviceData.UnsentMessagesWarning();
        unsentText.text = warning;
        unsentText.gameObject.SetActive(warning.Length > 0);
    }

    public void HidePage() => SubPageAnimator.Hide(gameObject);

    public void HidePageImmediate() => SubPageAnimator.HideImmediate(gameObject);

    public void HideAll() => HidePageImmediate();

    public string GetBoundPhoneNumber() => PlayerPrefs.GetString("phone_number", "").Trim();

    public void RefreshPhoneText()
    {
        string phone = GetBoundPhoneNumber();
        // A stored number that fails the validity check is shown as not bound. ConfirmDelete uses
        // the same check to choose the path without an SMS code, so the text and the path agree.
        string text = SMSClient.IsValidPhoneNumber(phone) ? phone : "未绑定手机号";
        // Either kind of label may be present; the page built at run time sets only phoneRichText.
        if (phoneText != null) phoneText.text = text;
        if (phoneRichText != null) phoneRichText.text = text;
    }

    public void SetInteractable(bool on)
    {
        if (sendCodeButton != null) sendCodeButton.interactable = on;
        if (confirmDeleteButton != null) confirmDeleteButton.interactable = on;
    }

    public void SendCode()
    {
        string phone = GetBoundPhoneNumber();
        if (!SMSClient.IsValidPhoneNumber(phone))
        {
            TipsManager.Show("未获取到绑定手机号");
            return;
        }
        // Only the send button is held until the answer comes. Confirm stays usable, so a code
        // that has already arrived can be entered meanwhile.
        if (sendCodeButton != null) sendCodeButton.interactable = false;
        smsClient!.SendVerificationCode(phone, _ =>
        {
            TipsManager.Show("验证码已发送");
            if (sendCodeButton != null) sendCodeButton.interactable = true;
        }, (_, message) =>
        {
            TipsManager.Show(string.IsNullOrEmpty(message) ? "验证码发送失败" : message);
            if (sendCodeButton != null) sendCodeButton.interactable = true;
        });
    }

    public void ConfirmDelete()
    {
        string phone = GetBoundPhoneNumber();
        // Spaces around the code are dropped before its length is checked, so " 123456 " counts as
        // 6 characters; a missing field gives an empty code.
        string code = codeInput != null ? (codeInput.text ?? "").Trim() : "";
        Debug.Log("[AccountDeletionFlow] Confirm clicked, code length=" + code.Length);
        // Without a valid phone there is nothing to verify, so the code field is ignored and the
        // null token makes the client send an empty JSON object.
        if (!SMSClient.IsValidPhoneNumber(phone))
        {
            Debug.Log("[AccountDeletionFlow] No bound phone number, delete with empty body.");
            SetInteractable(false);
            StartDelete(null);
            return;
        }
        // Only the length is checked here; whether the code is right is decided by SmsVerify.
        if (code.Length != 6)
        {
            TipsManager.Show("请输入6位验证码");
            return;
        }
        // Disabled before the verification starts, so a second tap cannot start another one. After
        // a successful verification the buttons stay disabled through the deletion request as
        // well.
        SetInteractable(false);
        smsClient!.SmsVerify(phone, code, verified =>
        {
            Debug.Log(string.Format("[AccountDeletionFlow] verify_token received empty={0}", string.IsNullOrEmpty(verified.verify_token)));
            StartDelete(verified.verify_token);
        }, (c, message) =>
        {
            Debug.LogWarning(string.Format("[AccountDeletionFlow] sms/verify failed code={0}, message={1}", c, message));
            SetInteractable(true);
            TipsManager.Show(string.IsNullOrEmpty(message) ? "验证失败，请重试" : message);
        });
    }

    public void StartDelete(string? verifyToken)
    {
        if (deleteRoutine != null) StopCoroutine(deleteRoutine);
        Debug.Log(string.Format("[AccountDeletionFlow] Delete account start verifyTokenEmpty={0}", string.IsNullOrEmpty(verifyToken)));
        deleteRoutine = StartCoroutine(Run(verifyToken));
    }

    System.Collections.IEnumerator Run(string? verifyToken)
    {
        // The client calls its callback before this yield finishes, so deleteRoutine is still set
        // while HandleDeleteResponse or OnDeleteFailed runs.
        yield return deletionClient!.DeleteAccount(verifyToken, HandleDeleteResponse, OnDeleteFailed);
        deleteRoutine = null;
    }

    /// <summary>
    /// Decides by the code inside the reply, not by the HTTP status, which does not get this far.
    /// Both 200 and 0 count as success.
    /// </summary>
    public void HandleDeleteResponse(AccountDeletionClient.DeleteResponse reply)
    {
        Debug.Log(string.Format("[AccountDeletionFlow] Delete response code={0}, message={1}", reply.code, reply.message));
        switch (reply.code)
        {
            case 200:
            case 0:
                TipsManager.Show("账号已注销");
                // The account is gone: what the device kept of it goes too, before the logout clears the session.
                AccountDeviceData.ForgetSignedInAccount();
                settingsPanel?.LogoutToLogin();
                break;
            // An expired login also ends in logout, but the account still exists, so
            // ForgetSignedInAccount is not called.
            case 1401:
                SetInteractable(true);
                TipsManager.Show("登录已失效，请重新登录");
                settingsPanel?.LogoutToLogin();
                break;
            // The page stays open with its buttons enabled, so the user can request a code and
            // confirm again.
            case 1001:
                SetInteractable(true);
                TipsManager.Show("请先完成短信验证");
                break;
            default:
                SetInteractable(true);
                TipsManager.Show(string.IsNullOrEmpty(reply.message) ? "注销失败，请稍后重试" : reply.message);
                break;
        }
    }

    /// <summary>
    /// Reached when no JSON reply could be read. The error may be empty, as when a lost connection
    /// gives no transport error text, and the general tip is shown then.
    /// </summary>
    void OnDeleteFailed(string error)
    {
        Debug.LogWarning("[AccountDeletionFlow] Delete request failed: " + error);
        SetInteractable(true);
        TipsManager.Show(string.IsNullOrEmpty(error) ? "注销失败，请稍后重试" : error);
    }
}
