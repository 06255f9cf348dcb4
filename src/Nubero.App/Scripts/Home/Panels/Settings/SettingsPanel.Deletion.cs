/*
 * Finds or builds the button and page for account deletion and joins them to the flow that runs
 * them. InitializeAccountDeletion looks for existing objects first; with the entry switched off it
 * hides them and stops, otherwise it fills each gap from RuntimeDeleteButton or RuntimeDeletePage,
 * initializes the flow and binds the button. The results stay in deleteAccountButton,
 * delectAccountPage and accountDeletionFlow. The remaining methods create the labels, buttons and
 * code field of the run-time page.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The settings panel's account deletion entry: hidden unless offered, else found or built at run time.</summary>
public partial class SettingsPanel
{
    void InitializeAccountDeletion()
    {
        // The narrow search must come first: the second one accepts any button whose name holds
        // "delete" and could pick an unrelated one. The search runs even when the entry is
        // switched off, because a button already in the scene has to be found to be hidden.
        deleteAccountButton ??= FindButtonByTextOrName("账号注销", "accountdelete") ?? FindButtonByTextOrName("注销", "delete");
        if (accountDeletionFlow == null && delectAccountPage != null) accountDeletionFlow = delectAccountPage.GetComponent<AccountDeletionFlow>();
        if (!showAccountDeletionTestEntry)
        {
            if (deleteAccountButton != null)
            {
                // Clearing the listeners as well as hiding the button leaves no run-time click
                // handler on it, should something else show it again.
                deleteAccountButton.onClick.RemoveAllListeners();
                deleteAccountButton.gameObject.SetActive(false);
            }
            SetActive(delectAccountPage, false);
            accountDeletionFlow?.HidePageImmediate();
            return;
        }
        // The two gaps are filled separately, so a button found in the scene can open a page built
        // at run time, and the reverse.
        if (deleteAccountButton == null || accountDeletionFlow == null)
        {
            deleteAccountButton ??= RuntimeDeleteButton();
            if (accountDeletionFlow == null)
            {
                // No page, or one without a flow: the run-time page takes its place.
                delectAccountPage = RuntimeDeletePage();
                accountDeletionFlow = delectAccountPage.GetComponent<AccountDeletionFlow>();
            }
        }
        // Still null only if RuntimeDeletePage returned an existing object of that name that
        // carries no flow; a page it builds itself has one.
        if (accountDeletionFlow == null)
        {
            Debug.LogWarning("[SettingsPanel] Account deletion page is not available.");
            return;
        }
        // The flow gets its clients and its owner before the button that opens it is bound.
        accountDeletionFlow.Initialize(this);
        ButtonBinding.Replace(deleteAccountButton, OnDeleteAccountClicked);
    }

    /// <summary>The first button under the panel whose name holds the name keyword or whose label holds the text keyword.</summary>
    public Button? FindButtonByTextOrName(string text, string nameKeyword)
    {
        // Keyword and object names are compared in lower case without underscores, so a button
        // named "Account_Delete_Btn" becomes "accountdeletebtn" and matches "accountdelete".
        string key = nameKeyword.ToLowerInvariant().Replace("_", "");
        // Inactive buttons are searched too. Each button is tested by name and then by label
        // before the next one, so an earlier label match wins over a later name match.
        foreach (var button in GetComponentsInChildren<Button>(true))
        {
            string name = button.gameObject.name.ToLowerInvariant().Replace("_", "");
            // Every string contains the empty string, so without the length check an empty keyword
            // would match the first button.
            if (key.Length > 0 && name.Contains(key, StringComparison.Ordinal)) return button;
            if (button.GetComponentInChildren<RichText>(true) is { } rich && (rich.text ?? "").Contains(text, StringComparison.Ordinal)) return button;
            if (button.GetComponentInChildren<Text>(true) is { } plain && (plain.text ?? "").Contains(text, StringComparison.Ordinal)) return button;
        }
        return null;
    }

    Transform PanelRootTransform => panelRoot != null ? panelRoot.transform : transform;

    Button RuntimeDeleteButton()
    {
        if (transform.Find(RuntimeDeleteButtonName) is { } existing && existing.GetComponent<Button>() is { } found) return found;
        if (logoutButton != null)
        {
            // Copying the logout button gives the new entry the same look and the same parent.
            var clone = Instantiate(logoutButton.gameObject, logoutButton.transform.parent, false);
            clone.name = RuntimeDeleteButtonName;
            clone.SetActive(true);
            foreach (var t in clone.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = logoutButton.gameObject.layer;
            var rt = (RectTransform)clone.transform;
            // Placed 82 units below the logout button: at y = -200 there, the copy sits at y =
            // -282.
            rt.anchoredPosition = ((RectTransform)logoutButton.transform).anchoredPosition + new Vector2(0f, -82f);
            if (clone.GetComponentInChildren<RichText>(true) is { } rich) rich.text = "账号注销";
            else if (clone.GetComponentInChildren<Text>(true) is { } plain) plain.text = "账号注销";
            var button = clone.GetComponent<Button>()!;
            // The copy must not act as a logout button; InitializeAccountDeletion binds its own
            // handler afterwards.
            button.onClick.RemoveAllListeners();
            return button;
        }
        // With no logout button to copy, a plain red button is made at a fixed position.
        return MadeButton(RuntimeDeleteButtonName, PanelRootTransform, "账号注销", new Vector2(0f, -334f), new Vector2(215f, 64f), new Color(0.78f, 0.22f, 0.2f, 1f), 24f);
    }

    GameObject RuntimeDeletePage()
    {
        // A page already made under this name is returned as it is, so repeated calls do not stack
        // pages.
        if (transform.Find(RuntimeDeletePageName) is { } existing) return existing.gameObject;
        var parent = PanelRootTransform;
        var page = UIStyle.Rect(RuntimeDeletePageName, parent, new Vector2(650f, 820f));
        page.gameObject.layer = parent.gameObject.layer;
        var bg = page.gameObject.AddComponent<Image>();
        bg.color = new Color(0.98f, 0.94f, 0.9f, 0.98f);
        // The flow's widgets are assigned by hand below. Its phoneText stays null and its
        // settingsPanel is set later by Initialize.
        var flow = page.gameObject.AddComponent<AccountDeletionFlow>();
        Label(page, "Title", "账号注销测试", new Vector2(0f, 330f), new Vector2(560f, 56f), 32f, new Color(0.52f, 0.2f, 0.16f, 1f));
        Label(page, "Warning", "该操作会真实请求账号注销接口，成功后会清理登录状态并回到登录页。", new Vector2(0f, 255f), new Vector2(560f, 88f), 22f, new Color(0.58f, 0.36f, 0.3f, 1f));
        flow.phoneRichText = Label(page, "PhoneText", "", new Vector2(0f, 165f), new Vector2(520f, 48f), 24f, new Color(0.4f, 0.26f, 0.22f, 1f));
        flow.codeInput = CodeInput(page);
        flow.sendCodeButton = MadeButton("SendCodeButton", page, "发送验证码", new Vector2(195f, 80f), new Vector2(180f, 58f), new Color(0.58f, 0.42f, 0.34f, 1f), 24f);
        flow.confirmDeleteButton = MadeButton("ConfirmDeleteButton", page, "确认注销", new Vector2(0f, -35f), new Vector2(360f, 64f), new Color(0.78f, 0.22f, 0.2f, 1f), 24f);
        flow.closeButton = MadeButton("CloseButton", page, "取消", new Vector2(0f, -130f), new Vector2(240f, 56f), new Color(0.55f, 0.5f, 0.46f, 1f), 24f);
        flow.unsentText = Label(page, "UnsentWarning", "", new Vector2(0f, -215f), new Vector2(560f, 44f), 24f, UIStyle.Error);
        // Hidden until the flow's ShowUnsentWarning has a text to show.
        flow.unsentText.gameObject.SetActive(false);
        // The page starts inactive, and the flow's ShowPage activates it.
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    // A white field of digits; its text box is 28 units narrower than the field.
    static InputField CodeInput(Transform page)
    {
        var size = new Vector2(320f, 58f);
        var box = UIStyle.Rect("CodeInput", page, size, new Vector2(-90f, 80f));
        var bg = box.gameObject.AddComponent<Image>();
        bg.color = Color.white;
        // For the 320 unit field this gives a text box 292 units wide, shared by the typed text
        // and the placeholder.
        var textBox = new Vector2(size.X - 28f, size.Y);
        var text = Label(box, "Text", "", Vector2.Zero, textBox, 26f, new Color(0.25f, 0.18f, 0.16f, 1f));
        text.alignment = TextAlignmentOptions.Left;
        var hint = Label(box, "Placeholder", "输入6位验证码", Vector2.Zero, textBox, 24f, new Color(0.58f, 0.54f, 0.5f, 1f));
        var input = box.gameObject.AddComponent<InputField>();
        input.targetGraphic = bg;
        input.textComponent = text;
        input.placeholder = hint;
        input.contentType = InputField.ContentType.IntegerNumber;
        // Has to agree with ConfirmDelete, which accepts only codes of exactly 6 characters; a
        // lower limit here would make every code fail there.
        input.characterLimit = 6;
        return input;
    }

    static RichText Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = UIStyle.Label(name, parent, text, fontSize, color, size);
        label.rectTransform.anchoredPosition = position;
        // The label must not catch taps, since in CodeInput it lies over the field that should
        // receive them.
        label.raycastTarget = false;
        return label;
    }

    static Button MadeButton(string name, Transform parent, string text, Vector2 position, Vector2 size, Color color, float fontSize)
    {
        var rt = UIStyle.Rect(name, parent, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        var button = rt.gameObject.AddComponent<Button>();
        // The button shows its state, such as disabled, on this image.
        button.targetGraphic = image;
        var label = UIStyle.Label("Label", rt, text, fontSize, Color.white, size);
        // The label fills the button, so its text stays within the button's own area.
        UIStyle.Stretch(label.rectTransform);
        label.raycastTarget = false;
        return button;
    }
}
