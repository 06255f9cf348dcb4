using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The input bar's core: the send button (lit only with something to send), Enter or the keyboard's Done
/// as the field's submit, a pointer-down send that the following click does not repeat, and the tips line.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public Button? sendButton;
    public Button? voiceButton;
    public Button? attachButton;
    public Button? attachFocusButton;
    public Image? sendButtonIcon;
    /// <summary>The send icon while there is nothing to send; the enabled one is <see cref="sendButtonEnabledSprite"/>.</summary>
    public Sprite? sendButtonDisabledSprite;

    static readonly string[] SendButtonNames = ["SendBtn", "SendButton", "SubmitBtn", "SubmitButton"];

    /// <summary>Removes, then (when binding) adds the send and expand toggle clicks.</summary>
    void BindComposerClicks(bool bind)
    {
        if (sendButton != null)
        {
            sendButton.onClick.RemoveListener(SendCurrentInputFromClick);
            if (bind) sendButton.onClick.AddListener(SendCurrentInputFromClick);
        }
        if (expandToggleButton != null)
        {
            expandToggleButton.onClick.RemoveListener(ToggleInputExpansion);
            if (bind) expandToggleButton.onClick.AddListener(ToggleInputExpansion);
        }
    }

    /// <summary>
    /// The keyboard-dismiss exclusion, the send and expand toggle pointer-downs, then the input field's handlers;
    /// unbinding removes them all.
    /// </summary>
    void BindInputEvents(bool bind)
    {
        if (bind)
        {
            ConfigureSendButtonKeyboardDismissExclusion();
            BindSendButtonPointerDown();
            BindExpandTogglePointerDown();
        }
        else
        {
            ClearSendButtonKeyboardDismissExclusion();
            UnbindSendButtonPointerDown();
            UnbindExpandTogglePointerDown();
        }
        if (messageInput == null) return;
        messageInput.onValueChanged.RemoveListener(HandleInputValueChanged);
        messageInput.onSubmit.RemoveListener(HandleInputSubmit);
        messageInput.onSelect.RemoveListener(HandleInputSelected);
        messageInput.onDeselect.RemoveListener(HandleInputDeselected);
        messageInput.onEndEdit.RemoveListener(HandleInputEndEdit);
        messageInput.onTouchScreenKeyboardStatusChanged.RemoveListener(HandleInputKeyboardStatusChanged);
        BindInputValidation(bind);
        if (!bind) return;
        messageInput.onValueChanged.AddListener(HandleInputValueChanged);
        messageInput.onSubmit.AddListener(HandleInputSubmit);
        messageInput.onSelect.AddListener(HandleInputSelected);
        messageInput.onDeselect.AddListener(HandleInputDeselected);
        messageInput.onEndEdit.AddListener(HandleInputEndEdit);
        messageInput.onTouchScreenKeyboardStatusChanged.AddListener(HandleInputKeyboardStatusChanged);
    }

    EventTrigger? sendButtonEventTrigger;
    EventTrigger.Entry? sendButtonPointerDownEntry;
    EventTrigger? expandToggleEventTrigger;
    EventTrigger.Entry? expandTogglePointerDownEntry;

    /// <summary>The send button's pointer-down hook (at most one entry).</summary>
    void BindSendButtonPointerDown()
    {
        UnbindSendButtonPointerDown();
        sendButtonPointerDownEntry = HookPointerDown(sendButton, ref sendButtonEventTrigger, OnSendButtonPointerDown);
    }

    void UnbindSendButtonPointerDown() => UnhookPointerDown(sendButtonEventTrigger, ref sendButtonPointerDownEntry);

    /// <summary>The expand toggle's pointer-down hook: expanding or collapsing keeps the keyboard.</summary>
    void BindExpandTogglePointerDown()
    {
        UnbindExpandTogglePointerDown();
        expandTogglePointerDownEntry = HookPointerDown(expandToggleButton, ref expandToggleEventTrigger, OnExpandTogglePointerDown);
    }

    void UnbindExpandTogglePointerDown() => UnhookPointerDown(expandToggleEventTrigger, ref expandTogglePointerDownEntry);

    static EventTrigger.Entry? HookPointerDown(Button? button, ref EventTrigger? trigger, Action action)
    {
        if (button == null) return null;
        trigger = button.GetComponent<EventTrigger>() ?? button.gameObject.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        entry.callback.AddListener(_ => action());
        trigger.triggers.Add(entry);
        return entry;
    }

    static void UnhookPointerDown(EventTrigger? trigger, ref EventTrigger.Entry? entry)
    {
        if (trigger != null && entry != null) trigger.triggers.Remove(entry);
        entry = null;
    }

    /// <summary>The on-screen keyboard's status: Done sends, every other status is ignored.</summary>
    public void HandleInputKeyboardStatusChanged(TouchScreenKeyboard.Status status)
    {
        if (status == TouchScreenKeyboard.Status.Done) SendCurrentInput();
    }

    InputField.OnValidateInput? chainedValidator;
    InputField.OnValidateInput? chatInputValidator;

    // Removes the panel's validator (giving the field back the one it chained), then (when binding) chains
    // the panel's after whatever validator the field has.
    void BindInputValidation(bool bind)
    {
        if (messageInput == null) return;
        if (chatInputValidator != null && messageInput.onValidateInput == chatInputValidator)
            messageInput.onValidateInput = chainedValidator;
        chainedValidator = null;
        if (!bind) return;
        chainedValidator = messageInput.onValidateInput;
        chatInputValidator ??= ValidateChatInput;
        messageInput.onValidateInput = chatInputValidator;
    }

    char ValidateChatInput(string text, int index, char added)
    {
        if (chainedValidator != null)
        {
            added = chainedValidator(text, index, added);
            if (added == '\0') return added;
        }
        return HandleChatInputValidate(text, index, added);
    }

    void HandleInputValueChanged(string text)
    {
        if (!isApplyingInputEdit && !isApplyingMentionInput) TryRewriteMobileSelectionEdit(text);
        if (!isApplyingInputEdit && (inputDragScroller == null || !inputDragScroller.IsDraggingHandle))
        {
            inputEditMenu?.Hide();
            inputEditMenu?.HideHandles();
            inputDragScroller?.ClearPinnedSelection();
        }
        if (messageInput != null && messageInput.isFocused) SuppressSuggestionsForUserInteraction();
        if (!isApplyingMentionInput && !isApplyingInputEdit) RefreshMentionPickerFromInput();
        ConfigureInputAreaLayout();
    }

    void HandleInputSelected(string _)
    {
        isChatInputSelected = true;
        CancelEntrySuggestionDelay();
        hideTipsBottomForInputFocus = true;
        RefreshInputTipsVisibility();
        if (isAttachmentPanelOpen) CloseAttachmentPanel();
        HideSuggestionRowsForUserInteraction();
        if (suppressMentionPickerCancelFrame == Time.frameCount) return;
        RefreshMentionPickerFromInput();
        RequestScrollToBottomAfterLayout();
        RefreshChatKeyboardOffsetLayout();
    }

    void HandleInputDeselected(string _) => HandleInputFocusEnded();

    void HandleInputEndEdit(string _) => HandleInputFocusEnded();

    void HandleInputFocusEnded()
    {
        isChatInputSelected = false;
        HideInputEditMenuIfPointerOutside();
        if (IsExpandSheetShowing() || IsInputEditChromeActive()) return;
        hideTipsBottomForInputFocus = false;
        if (GetKeyboardCoverHeight() > 0.5f) return;
        lastKeyboardCoverHeight = -1f;
        ConfigureInputAreaLayout();
        RefreshInputTipsVisibility();
        TryRestoreSuggestionsAfterInputCancelled();
    }

    void HandleInputSubmit(string _) => SendCurrentInput();

    // The send happens on pointer-down so the keyboard is still up; an accepted send empties the input, so the
    // click that follows finds nothing to send.
    void OnSendButtonPointerDown()
    {
        if (sendButton == null || !sendButton.interactable) return;
        messageInput?.GetComponent<KeyboardRtxInputFieldListener>()?.SuppressNextEndEditDismiss();
        SendCurrentInput();
    }

    void SendCurrentInputFromClick() => SendCurrentInput();

    public bool SendCurrentInput()
    {
        if (messageInput == null) return false;
        return TrySendText(messageInput.text ?? "");
    }

    bool HasSomethingToSend() => !string.IsNullOrWhiteSpace(messageInput?.text) || selectedPhotoAttachments.Count > 0;

    /// <summary>The attachment panel is open or a photo is picked.</summary>
    bool HasAttachmentState => isAttachmentPanelOpen || selectedPhotoAttachments.Count > 0;

    /// <summary>The tips line under the bar.</summary>
    public GameObject? tipsBottom;

    /// <summary>The tips line is hidden because the field has focus.</summary>
    bool hideTipsBottomForInputFocus;

    /// <summary>The field accepts typing.</summary>
    public bool IsMessageInputFocused => messageInput != null && messageInput.isFocused;

    /// <summary>The send icon: <see cref="sendButtonIcon"/> if set, else the send button's own image, else its first child image.</summary>
    public Image? ResolveSendButtonIconImage()
    {
        if (sendButtonIcon == null && sendButton != null)
            sendButtonIcon = sendButton.GetComponent<Image>() ?? sendButton.GetComponentInChildren<Image>(true);
        return sendButtonIcon;
    }

    public void UpdateSendButtonState()
    {
        if (voiceHiddenSendRightIcon != null && voiceHiddenSendRightIcon.activeSelf == sendButtonHiddenByVoice)
            voiceHiddenSendRightIcon.SetActive(!sendButtonHiddenByVoice);
        bool lit = HasSomethingToSend();
        if (sendButton != null)
        {
            sendButton.interactable = lit;
            var icon = ResolveSendButtonIconImage();
            if (icon != null)
            {
                var sprite = lit ? sendButtonEnabledSprite : sendButtonDisabledSprite;
                if (sprite != null) icon.sprite = sprite;
            }
        }
    }

    /// <summary>
    /// The tips line shows outside direct chats while the attachment panel is closed, the field has no focus and no
    /// photo is picked.
    /// </summary>
    public static bool TipsBottomShows(ChatPanelMode chatMode, bool attachmentPanelOpen, bool hiddenForFocus, bool photoPicked)
        => chatMode != ChatPanelMode.DirectMessage && !attachmentPanelOpen && !hiddenForFocus && !photoPicked;

    /// <summary>The gift entry's visibility, then the tips line's (its text is the scene's).</summary>
    public void RefreshInputTipsVisibility()
    {
        RefreshSendGiftButtonVisibility();
        if (tipsBottom == null) return;
        tipsBottom.SetActive(TipsBottomShows(mode, isAttachmentPanelOpen, hideTipsBottomForInputFocus, selectedPhotoAttachments.Count > 0));
    }
}
