using Nubero.Engine.UI;
using Nubero.Platform.Nfc;
using Nubero.UI;

/// <summary>
/// Builds the developer scene "NFCReader": the reader manager's status with its switches, the read-out card, and a
/// pill (or F8) that holds the desktop's sample tag to the reader. The two receivers carry the names the native
/// part addresses.
/// </summary>
public static class NFCReaderSceneBuilder
{
    public const string SceneName = "NFCReader";

    public static void Register()
    {
        SceneManager.RegisterScene(SceneName, Build);
        DeveloperScenes.Register("NFC 读卡", "标签的 UID、芯片、数据和链接", SceneName);
    }

    public static void Build()
    {
        var content = DeveloperSceneShell.Build("NFC 读卡", out var canvas);
        new GameObject("NFCManager").AddComponent<NFCManager>();

        var statusCard = UIStyle.Panel("ManagerCard", content, new Vector2(670f, 300f), UIStyle.Card, 28f);
        HomeWidgets.At(statusCard.rectTransform, 0.5f, 1f, new Vector2(0f, -20f));
        var example = statusCard.gameObject.AddComponent<NFCExample>();
        example.statusText = Line(statusCard.rectTransform, "ManagerStatus", "", 28f, UIStyle.Ink, -30f);
        example.tagIdText = Line(statusCard.rectTransform, "TagIdText", "标签 ID: -", 24f, UIStyle.Secondary, -86f);
        example.enableButton = Pill(statusCard.rectTransform, "EnableButton", "开启读取", -215f, -190f);
        example.disableButton = Pill(statusCard.rectTransform, "DisableButton", "关闭读取", 0f, -190f);
        example.settingsButton = Pill(statusCard.rectTransform, "SettingsButton", "NFC 设置", 215f, -190f);

        var readerCard = UIStyle.Panel("ReaderCard", content, new Vector2(670f, 660f), UIStyle.Card, 28f);
        HomeWidgets.At(readerCard.rectTransform, 0.5f, 1f, new Vector2(0f, -350f));
        var reader = readerCard.gameObject.AddComponent<SimpleNFCReader>();
        reader.statusText = UIStyle.PlainLabel("ReaderStatus", readerCard.rectTransform, "", 32, UIStyle.Ink, new Vector2(610f, 48f), TextAnchor.MiddleLeft, bold: true);
        HomeWidgets.At(reader.statusText.rectTransform, 0.5f, 1f, new Vector2(0f, -36f));
        var info = UIStyle.Rect("InfoPanel", readerCard.rectTransform, new Vector2(620f, 520f));
        HomeWidgets.At(info, 0.5f, 1f, new Vector2(0f, -120f));
        reader.uidText = Field(info, "Uid", "UID", 0);
        reader.chipTypeText = Field(info, "ChipType", "芯片", 1);
        reader.dataText = Field(info, "Data", "数据", 2);
        reader.timeText = Field(info, "Time", "时间", 3);
        info.gameObject.SetActive(false);
        reader.infoPanel = info.gameObject;
        // The receiver outlives the scene: a second visit hands it this visit's read-out.
        var receiver = SimplifiedNFCManager.Instance;
        if (receiver == null) receiver = new GameObject("SimplifiedNFCManager").AddComponent<SimplifiedNFCManager>();
        receiver.nfcReader = reader;

        var hold = UIStyle.PillButton("SimulateTagButton", content, new Vector2(460f, 84f), "模拟靠近卡片 (F8)", primary: true);
        HomeWidgets.At((RectTransform)hold.transform, 0.5f, 1f, new Vector2(0f, -1060f));
        hold.onClick.AddListener(HoldSampleTag);
        canvas.gameObject.AddComponent<NfcDebugKey>();
    }

    /// <summary>The desktop's sample tag comes near, as the debug key does.</summary>
    public static void HoldSampleTag()
    {
        if (NfcService.Desktop is not { } nfc) return;
        var (uid, chip, data) = DesktopNfcAdapter.SampleTag;
        nfc.DeliverTag(uid, chip, data, force: true);
    }

    static RichText Line(RectTransform card, string name, string text, float size, Color color, float y, bool bold = false)
    {
        var label = UIStyle.Label(name, card, text, size, color, new Vector2(610f, 48f), TextAlignmentOptions.Left, bold);
        HomeWidgets.At(label.rectTransform, 0.5f, 1f, new Vector2(0f, y));
        return label;
    }

    static Button Pill(RectTransform card, string name, string text, float x, float y)
    {
        var button = UIStyle.PillButton(name, card, new Vector2(196f, 72f), text, primary: false);
        HomeWidgets.At((RectTransform)button.transform, 0.5f, 1f, new Vector2(x, y));
        button.GetComponentsInChildren<RichText>(true)[0].fontSize = 26f;
        return button;
    }

    static Text Field(RectTransform info, string name, string title, int row)
    {
        var heading = UIStyle.Label(name + "Title", info, title, 24f, UIStyle.Secondary, new Vector2(120f, 40f), TextAlignmentOptions.Left);
        HomeWidgets.At(heading.rectTransform, 0f, 1f, new Vector2(0f, -row * 120f));
        var value = UIStyle.PlainLabel(name + "Text", info, "-", 30, UIStyle.Ink, new Vector2(620f, 76f), TextAnchor.UpperLeft);
        HomeWidgets.At(value.rectTransform, 0f, 1f, new Vector2(0f, -row * 120f - 40f));
        return value;
    }

}
