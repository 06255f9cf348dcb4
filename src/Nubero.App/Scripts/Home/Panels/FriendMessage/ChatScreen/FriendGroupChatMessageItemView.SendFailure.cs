/*
 * Shows or hides the failed-send notice of a message row and passes taps on its retry button to a
 * handler. SetSendFailureVisible is the way in: with a template it keeps one tips instance at the
 * corner of the media or bubble and reserves height for it, and without one it uses a text label.
 * The view and the handler may arrive in either order, because both SetSendFailureVisible and
 * SetSendFailureRetryHandler go through BindSendFailureRetryButton.
 */
using Nubero.Engine.UI;

/// <summary>The row's failed-send notice: a tips instance with a retry button, or the built-in failure label.</summary>
public partial class FriendGroupChatMessageItemView
{
    GameObject? sendFailureTipsView;
    /// <summary>
    /// An empty layout child that makes the bubble taller. It is needed because the tips view
    /// ignores layout and adds no height itself.
    /// </summary>
    GameObject? sendFailureReserveView;
    Action? sendFailureRetryHandler;
    Button? sendFailureRetryButton;
    /// <summary>
    /// The state last asked for. IsSendFailureVisible answers from it while the row's parts are
    /// released and there are no views to look at.
    /// </summary>
    bool sendFailureShown;

    /// <summary>Whether the row shows its failed send (a row outside the window shows it again when it returns).</summary>
    public bool IsSendFailureVisible => subtreeReleased ? sendFailureShown : (sendFailureTipsView != null && sendFailureTipsView.activeSelf)
                                        || (sendFailureText != null && sendFailureText.gameObject.activeSelf);

    /// <summary>
    /// Repeats the template, offset and reserve height that the longer overload stored last.
    /// </summary>
    public void SetSendFailureVisible(bool visible) => SetSendFailureVisible(visible, sendFailureTipsPrefab, sendFailureTipsOffset, sendFailureReserveHeight);

    public void SetSendFailureVisible(bool visible, GameObject? tipsTemplate, Vector2 offset, float reserveHeight)
    {
        PrepareForContentChange();
        AutoBind();
        sendFailureTipsPrefab = tipsTemplate;
        sendFailureTipsOffset = offset;
        sendFailureReserveHeight = reserveHeight;
        sendFailureShown = visible;
        if (tipsTemplate != null)
        {
            if (!visible)
            {
                if (sendFailureTipsView != null) sendFailureTipsView.SetActive(false);
                SetSendFailureReserveVisible(false);
            }
            else
            {
                // The notice hangs on the picture when one is showing, otherwise on the bubble,
                // and on the row itself when there is no bubble.
                Transform anchor = mediaImage != null && mediaImage.gameObject.activeInHierarchy ? mediaImage.transform
                    : bubbleImage != null ? bubbleImage.transform : transform;
                // The instance is made at the first show and then reused. It gets its parent again
                // each time because the anchor can change between picture and bubble.
                if (sendFailureTipsView == null)
                {
                    sendFailureTipsView = EngineObject.Instantiate(tipsTemplate, anchor, false);
                    sendFailureTipsView.name = tipsTemplate.name;
                }
                else sendFailureTipsView.transform.SetParent(anchor, false);
                var rt = (RectTransform)sendFailureTipsView.transform;
                rt.anchorMin = rt.anchorMax = new Vector2(1f, 0f);
                // The pivot is the middle of the right edge and sits on the anchor's bottom right
                // corner. With a zero offset, a view 32 tall reaches 16 above the bottom edge and
                // 16 below it.
                rt.pivot = new Vector2(1f, 0.5f);
                rt.anchoredPosition = offset;
                rt.localScale = Vector3.One;
                var le = sendFailureTipsView.GetComponent<LayoutElement>() ?? sendFailureTipsView.AddComponent<LayoutElement>();
                // Keeps a layout group on the parent from moving or sizing the view, so the offset
                // above holds.
                le.ignoreLayout = true;
                sendFailureTipsView.SetActive(true);
                rt.SetAsLastSibling();
                BindSendFailureRetryButton();
                SetSendFailureReserveVisible(true);
            }
            // The template replaces the built-in label, so the two are not shown together.
            if (sendFailureText != null) sendFailureText.gameObject.SetActive(false);
        }
        else
        {
            EnsureSendFailureText();
            if (sendFailureText != null)
            {
                sendFailureText.gameObject.SetActive(visible);
                if (visible) sendFailureText.text = SendFailureLabel;
            }
        }
        ForceRefreshLayout();
    }

    /// <summary>
    /// Finds the label in three steps: the one already known, then a child whose name matches
    /// "SendFailure", inactive ones included, and last a new one, built hidden so that the caller
    /// decides when it shows.
    /// </summary>
    void EnsureSendFailureText()
    {
        if (sendFailureText != null) return;
        foreach (var label in GetComponentsInChildren<RichText>(true))
            if (Has(label.gameObject.name, "SendFailure")) { sendFailureText = label; return; }
        var parent = bubbleImage != null ? bubbleImage.transform : transform;
        var rt = UIStyleRect("SendFailureText", parent);
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(1f, 1f);
        rt.sizeDelta = new Vector2(0f, 24f);
        // By its anchors the label is as wide as its parent and hangs below it, from 6 to 30 under
        // the bottom edge with its height of 24.
        rt.anchoredPosition = new Vector2(0f, -6f);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.minHeight = 22f;
        le.preferredHeight = 22f;
        var label2 = rt.gameObject.AddComponent<RichText>();
        label2.text = SendFailureLabel;
        label2.fontSize = 18f;
        label2.color = new Color(1f, 94f / 255f, 108f / 255f);
        label2.alignment = TextAlignmentOptions.Right;
        label2.raycastTarget = false;
        label2.enableWordWrapping = false;
        rt.gameObject.SetActive(false);
        sendFailureText = label2;
    }

    void SetSendFailureReserveVisible(bool visible)
    {
        // A reserve height of zero or less means no extra room, even when the notice is visible.
        if (!visible || sendFailureReserveHeight <= 0f)
        {
            if (sendFailureReserveView != null) sendFailureReserveView.SetActive(false);
            return;
        }
        var parent = bubbleImage != null ? bubbleImage.transform : transform;
        if (sendFailureReserveView == null)
        {
            sendFailureReserveView = UIStyleRect("SendFailureReserve", parent).gameObject;
            sendFailureReserveView.AddComponent<LayoutElement>();
        }
        else sendFailureReserveView.transform.SetParent(parent, false);
        var le = sendFailureReserveView.GetComponent<LayoutElement>()!;
        le.ignoreLayout = false;
        // Minimum and preferred height are equal and the flexible height is zero, so a layout
        // group gives the strip this height and no share of spare room.
        le.minHeight = sendFailureReserveHeight;
        le.preferredHeight = sendFailureReserveHeight;
        le.flexibleHeight = 0f;
        sendFailureReserveView.SetActive(true);
        // Last among the children, so a vertical layout group puts the empty strip at the foot of
        // the bubble.
        sendFailureReserveView.transform.SetAsLastSibling();
    }

    /// <summary>
    /// May be called before the tips view exists: the handler is kept and gets bound when the view
    /// is first shown. Null takes the listener off.
    /// </summary>
    public void SetSendFailureRetryHandler(Action? handler)
    {
        sendFailureRetryHandler = handler;
        BindSendFailureRetryButton();
    }

    void BindSendFailureRetryButton()
    {
        if (sendFailureTipsView == null) return;
        Button? found = null;
        // The search includes inactive objects and ignores case, and the first match wins. Without
        // a match the bindings stay as they are.
        foreach (var b in sendFailureTipsView.GetComponentsInChildren<Button>(true))
            if (string.Equals(b.gameObject.name, "RetrySendButton", StringComparison.OrdinalIgnoreCase)) { found = b; break; }
        if (found == null) return;
        if (sendFailureRetryButton != null && !ReferenceEquals(sendFailureRetryButton, found)) sendFailureRetryButton.onClick.RemoveListener(RaiseRetry);
        sendFailureRetryButton = found;
        // Removed before it is added, so repeated shows leave one listener and a tap retries once.
        found.onClick.RemoveListener(RaiseRetry);
        if (sendFailureRetryHandler != null) found.onClick.AddListener(RaiseRetry);
    }

    /// <summary>
    /// Reads the handler at the time of the tap, so a handler replaced after binding is the one
    /// that runs.
    /// </summary>
    void RaiseRetry() => sendFailureRetryHandler?.Invoke();
}
