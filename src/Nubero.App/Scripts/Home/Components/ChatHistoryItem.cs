/*
 * Fills a chat row with either text or a sticker, switching the dialogue label and the sticker
 * image so that one shows while the other is hidden. SetTextMessage writes the text and rebuilds
 * the layout at once, while SetEmojiMessage starts a coroutine that hands the address to a
 * GifPlayer, whose callbacks either size the row or turn it into a text line. If the row is
 * inactive, the sticker request waits in the pending fields until OnEnable starts it.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>One row of the home chat history: the sender's name over a text line or a sticker.</summary>
public class ChatHistoryItem : MonoBehaviour
{
    const string Tag = "[ChatHistoryItem] ";
    public const string StickerFailedText = "[表情包加载失败]";

    public RichText? characterNameText;
    public RichText? dialogueText;
    public RawImage? emojiImage;
    public GifPlayer? gifPlayer;
    public Image? backgroundImage;
    public VerticalLayoutGroup? verticalLayoutGroup;

    /// <summary>
    /// A sticker request made while the row was inactive; the name is kept with the address because
    /// the failure text is written through SetTextMessage, which needs both.
    /// </summary>
    string pendingName = "";
    string pendingUrl = "";
    bool hasPendingLoad;

    public bool HasPendingStickerLoad => hasPendingLoad;

    protected override void Awake()
    {
        if (verticalLayoutGroup == null) verticalLayoutGroup = GetComponent<VerticalLayoutGroup>();
    }

    protected override void OnEnable()
    {
        // The height mode follows whichever child is active: the group sizes text rows itself, but
        // leaves a sticker the height given by its texture.
        if (dialogueText != null && dialogueText.gameObject.activeSelf) SetLayoutControlChildHeight(true);
        else if (emojiImage != null && emojiImage.gameObject.activeSelf) SetLayoutControlChildHeight(false);
        if (!hasPendingLoad) return;
        // Cleared before the load starts, so disabling and enabling the row again doesn't start
        // the same request twice.
        hasPendingLoad = false;
        StartStickerLoad(pendingName, pendingUrl);
    }

    public void SetTextMessage(string? senderName, string? text)
    {
        SetName(senderName);
        if (characterNameText != null) characterNameText.enableAutoSizing = false;
        if (dialogueText != null)
        {
            dialogueText.text = text ?? "";
            dialogueText.alignment = TextAlignmentOptions.TopLeft;
            dialogueText.enableWordWrapping = true;
            dialogueText.overflowMode = TextOverflowMode.Overflow;
            dialogueText.enableAutoSizing = false;
            dialogueText.gameObject.SetActive(true);
        }
        if (emojiImage != null) emojiImage.gameObject.SetActive(false);
        SetLayoutControlChildHeight(true);
        RefreshLayout();
    }

    public void SetEmojiMessage(string? senderName, string? url)
    {
        SetName(senderName);
        if (dialogueText != null) dialogueText.gameObject.SetActive(false);
        if (emojiImage != null)
        {
            emojiImage.gameObject.SetActive(true);
            // Drops the previous picture so that a reused row doesn't show it while the new one
            // loads.
            emojiImage.texture = null;
        }
        SetLayoutControlChildHeight(false);
        // A coroutine needs an active object, so an inactive row stores the request instead.
        if (isActiveAndEnabled) StartStickerLoad(senderName ?? "", url ?? "");
        else
        {
            pendingName = senderName ?? "";
            pendingUrl = url ?? "";
            hasPendingLoad = true;
        }
    }

    public void SetLayoutControlChildHeight(bool control)
    {
        if (verticalLayoutGroup == null) verticalLayoutGroup = GetComponent<VerticalLayoutGroup>();
        if (verticalLayoutGroup != null) verticalLayoutGroup.childControlHeight = control;
    }

    public void RefreshLayout()
    {
        if (transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    public void SetBackgroundColor(Color color)
    {
        if (backgroundImage != null) backgroundImage.color = color;
    }

    void SetName(string? senderName)
    {
        if (characterNameText == null) return;
        characterNameText.text = senderName ?? "";
        characterNameText.alignment = TextAlignmentOptions.TopLeft;
    }

    void StartStickerLoad(string senderName, string url) => StartCoroutine(LoadSticker(senderName, url));

    IEnumerator LoadSticker(string senderName, string url)
    {
        yield return null;
        // The player must sit on the image's own object, because GifPlayer looks up its RawImage
        // there in Awake.
        if (gifPlayer == null && emojiImage != null)
            gifPlayer = emojiImage.GetComponent<GifPlayer>() ?? emojiImage.gameObject.AddComponent<GifPlayer>();
        if (gifPlayer == null || string.IsNullOrEmpty(url))
        {
            Debug.LogWarning(Tag + "缺少表情播放器或地址");
            yield break;
        }
        gifPlayer.LoadFromURL(url, () =>
        {
            if (emojiImage != null && emojiImage.texture != null)
            {
                // The height set here lasts because the group's height control was switched off: a
                // texture 180 high gives a picture 180 high. The rebuild below then fits the row
                // to it.
                emojiImage.SetNativeSize();
                // The row's layout sets its children's widths (the labels fill the card): it takes the picture's own.
                if (emojiImage.GetComponent<LayoutElement>() is { } le) le.preferredWidth = emojiImage.texture.width;
            }
            RefreshLayout();
        }, _ => SetTextMessage(senderName, StickerFailedText));
    }
}
