using System.Globalization;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// The home screen's wiring: puts the profile into the header and the side bar, shows the tips the shell asks
/// for, offers the version update, keeps the wallet chip, the character's name and the touch handler in step
/// with the appearance, switches between the two characters and registers the task jumps the home screen
/// itself completes.
/// </summary>
public class HomeContorl : SingleMono<HomeContorl>
{
    public GameManager? gameManager;
    public HomeCharacterAppearanceController? appearance;
    public handleCatTouch? catTouch;
    public RichText? characterNameText;
    public RichText? companionText;
    public RichText? chatPlaceholderText;
    /// <summary>The home chat field, which the task "chat" jump puts the caret into.</summary>
    public InputField? chatInputField;
    public RichText? coinBalanceText;
    public Button? switchCharacterButton;
    public Button? chatEntryButton;
    public GameObject? homeRoot;
    /// <summary>The blurred copy of the home frame behind the gift-box reveal.</summary>
    public GameObject? blurRawImage;
    /// <summary>What renders that copy; its activity switches it.</summary>
    public GameObject? blurCamera;

    TaskCurrencyClient? wallet;

    /// <summary>Shows the blurred home behind an overlay; both blur objects are set in the scene.</summary>
    public void OpenBlurEffect()
    {
        blurRawImage!.SetActive(true);
        blurCamera!.SetActive(true);
    }

    public void CloseBlurEffect()
    {
        blurRawImage!.SetActive(false);
        blurCamera!.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (gameManager != null)
        {
            gameManager.TipRequested += ShowTip;
            gameManager.VersionUpdateAvailable += OnVersionUpdate;
            gameManager.GameStateChanged += OnGameState;
        }
        if (appearance != null) appearance.AppearanceApplied += OnAppearance;
        TaskJumpRouter.TipRequested += ShowTip;
        // Back on home, the header shows the balances last read, and every later read.
        if (TaskCurrencyClient.CachedWalletBalances is { } balances) OnWallet(balances);
        TaskCurrencyClient.WalletBalancesUpdated += OnWallet;
        TaskJumpRouter.Register("task_center", () => UIPanelManager.Instance.ShowPanel("DailyPlan"));
        TaskJumpRouter.Register("game_center", () => UIPanelManager.Instance.ShowPanel("GameChoose"));
        TaskJumpRouter.Register("chat", FocusChat);
        TaskJumpRouter.Register("city_map", () => UIPanelManager.Instance.OpenAmapWebTestScene());
        TaskJumpRouter.Register("schedule", () => ShowAlone("Schedule"));
        TaskJumpRouter.Register("message_list", () => ShowFriends());
        TaskJumpRouter.Register("add_friend", () => ShowFriends()?.HandleAddFriendButton());
        TaskJumpRouter.Register("friend_requests", () => ShowFriends()?.HandleFriendRequestItemClicked(null));
        TaskJumpRouter.Register("character_status", ShowCharacterStatus);
    }

    static void ShowAlone(string panelKey)
    {
        UIPanelManager.Instance.CloseAllPanels();
        UIPanelManager.Instance.ShowPanel(panelKey);
    }

    /// <summary>The conversation list, alone on the home screen; its add page and requests page open over it.</summary>
    static FriendMessagePanel? ShowFriends()
    {
        ShowAlone("FriendMessage");
        return UIPanelManager.Instance.friendMessagePanel;
    }

    /// <summary>The character's status is the home screen itself: the panels over it close and the view counts.</summary>
    static void ShowCharacterStatus()
    {
        UIPanelManager.Instance.CloseAllPanels();
        TaskEventReporter.ReportOnce(TaskEventCodes.VIEW_CHARACTER_STATUS);
    }

    protected override void OnDisable()
    {
        if (gameManager != null)
        {
            gameManager.TipRequested -= ShowTip;
            gameManager.VersionUpdateAvailable -= OnVersionUpdate;
            gameManager.GameStateChanged -= OnGameState;
        }
        if (appearance != null) appearance.AppearanceApplied -= OnAppearance;
        TaskJumpRouter.TipRequested -= ShowTip;
        TaskCurrencyClient.WalletBalancesUpdated -= OnWallet;
        TaskJumpRouter.Unregister("task_center");
        TaskJumpRouter.Unregister("game_center");
        TaskJumpRouter.Unregister("chat");
        TaskJumpRouter.Unregister("message_list");
        TaskJumpRouter.Unregister("city_map");
        TaskJumpRouter.Unregister("schedule");
        TaskJumpRouter.Unregister("add_friend");
        TaskJumpRouter.Unregister("friend_requests");
        TaskJumpRouter.Unregister("character_status");
    }

    /// <summary>The chat is on the home screen itself: the panels over it close and the caret goes into its field.</summary>
    void FocusChat()
    {
        UIPanelManager.Instance.CloseAllPanels();
        if (chatInputField != null) chatInputField.ActivateInputField();
    }

    protected override void Start()
    {
        if (switchCharacterButton != null) switchCharacterButton.onClick.AddListener(SwitchCharacter);
        if (chatEntryButton != null) chatEntryButton.onClick.AddListener(() => ShowTip("聊天功能即将开放，敬请期待"));
        if (TaskCurrencyClient.CachedWalletBalances is { } cached) OnWallet(cached);
        else if (coinBalanceText != null && HomeChromeMemory.LastCoins() is int last) coinBalanceText.text = last.ToString(CultureInfo.InvariantCulture);
        if (!dataFolderWarned && !Application.persistentDataWritable)
        {
            dataFolderWarned = true;
            ShowTip(DataFolderNotWritableTip);
        }
    }

    public const string DataFolderNotWritableTip = "存储空间不足或数据文件夹不可写，本次的更改可能无法保存";

    // Said once a run, not at every return to home.
    static bool dataFolderWarned;

    static HomeContorl() => EngineRuntime.OnReset(() => dataFolderWarned = false);

    void OnGameState(GameManager.GameState state)
    {
        if (state != GameManager.GameState.Main) return;
        // The wallet chip shows the signed-in user's balances.
        wallet ??= new TaskCurrencyClient(this);
        wallet.GetWalletBalances(null, e => Debug.LogWarning("[HomeContorl] 钱包加载失败: " + e.Code));
    }

    void OnWallet(WalletBalancesResponse balances)
    {
        if (coinBalanceText == null) return;
        int coins = balances.Items?.FirstOrDefault(i => i?.CurrencyCode == "HAPPY_COIN")?.Balance ?? 0;
        coinBalanceText.text = coins.ToString();
        HomeChromeMemory.RememberCoins(coins);
    }

    void OnAppearance(int characterId, SkinSkeloConfig.SkinSkeloEntry entry)
    {
        var data = appearance?.Database.GetCharacter(characterId);
        string name = data?.charName ?? "";
        if (characterNameText != null) characterNameText.text = name;
        if (companionText != null) companionText.text = name.Length > 0 ? "和 " + name + " 在一起" : "";
        if (chatPlaceholderText != null) chatPlaceholderText.text = "和 " + name + " 说点什么…";
        if (catTouch != null) catTouch.Bind(appearance?.characterSkeleton, entry);
    }

    /// <summary>Shows the other character with its stored skin.</summary>
    public void SwitchCharacter()
    {
        if (appearance == null) return;
        int next = appearance.currentCharacterId == CharacterDatabase.MarraId ? CharacterDatabase.TuvelId : CharacterDatabase.MarraId;
        if (!appearance.SwitchCharacter(next)) return;
        var character = appearance.characterSkeleton;
        if (character != null)
        {
            // A little hop as the new character arrives.
            var t = character.transform;
            t.localScale = new Vector3(0.86f, 0.86f, 1f);
            t.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        }
    }

    static void ShowTip(string text) => TipsManager.Show(text);

    void OnVersionUpdate(VersionCheckResponse version)
    {
        string notes = string.IsNullOrWhiteSpace(version.release_notes) ? "新版本已发布，更新后体验更多内容。" : version.release_notes!;
        string title = "发现新版本 " + (version.latest_version ?? "");
        // The desktop build has no store to open; the dialog tells where the new version is.
        if (version.forceUpdate) PopupWindowService.ShowSingle(title, notes, null, "我知道了");
        else PopupWindowService.ShowConfirm(title, notes, null, null, "好的", "稍后再说");
    }
}
