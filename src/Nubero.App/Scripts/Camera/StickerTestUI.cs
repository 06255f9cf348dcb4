/*
 * Connects two buttons to a StickerManager and chooses which sprite to add. Start attaches the
 * listeners and may add the first sticker; the add button then repeats AddTestSticker.
 * AddAllStickers and AddRandomSticker are further entry points for callers, both guarded by
 * CanAdd. The stickers themselves are held by the manager, not here.
 */
using Nubero.Engine.UI;

/// <summary>The camera page's sticker control: one sticker at start, an add button and a clear button.</summary>
public class StickerTestUI : MonoBehaviour
{
    public StickerManager? stickerManager;
    public Button? addStickerButton;
    public Button? clearStickersButton;
    public bool autoAddTestSticker = true;
    public int testStickerIndex;

    protected override void Start()
    {
        addStickerButton?.onClick.AddListener(AddTestSticker);
        clearStickersButton?.onClick.AddListener(() =>
        {
            stickerManager!.ClearAllStickers();
            Debug.Log("[StickerTestUI] 已清除所有贴图");
        });
        // Runs once in Start, so the manager's sprites and preview area must be set by then for
        // the first sticker to appear.
        if (autoAddTestSticker && stickerManager != null)
        {
            Debug.Log("[StickerTestUI] 自动添加测试贴图");
            AddTestSticker();
        }
    }

    public void AddTestSticker()
    {
        if (stickerManager == null)
        {
            Debug.Log("[StickerTestUI] StickerManager 未设置");
            return;
        }
        var sprites = stickerManager.stickerSprites;
        if (sprites.Count == 0)
        {
            Debug.Log("[StickerTestUI] StickerManager 的 stickerSprites 列表为空，请添加贴图");
            return;
        }
        // The index is forced into the list: with three sprites -1 gives the first and 9 the last.
        // The list must not be empty, which the check above ensures.
        var sprite = sprites[Math.Clamp(testStickerIndex, 0, sprites.Count - 1)];
        if (stickerManager.AddSticker(sprite) != null) Debug.Log("[StickerTestUI] 成功添加贴图: " + sprite.name);
        else Debug.Log("[StickerTestUI] 添加贴图失败");
    }

    public void AddAllStickers()
    {
        if (!CanAdd()) return;
        foreach (var sprite in stickerManager!.stickerSprites) stickerManager.AddSticker(sprite);
        Debug.Log(string.Format("[StickerTestUI] 已添加所有 {0} 个贴图", stickerManager.stickerSprites.Count));
    }

    public void AddRandomSticker()
    {
        if (!CanAdd()) return;
        // The upper bound is exclusive for integers, so Count itself is never drawn and each
        // sprite can be.
        var sprite = stickerManager!.stickerSprites[Random.Range(0, stickerManager.stickerSprites.Count)];
        stickerManager.AddSticker(sprite);
        Debug.Log("[StickerTestUI] 随机添加贴图: " + sprite.name);
    }

    /// <summary>
    /// True means the manager is set and has at least one sprite, which lets the callers use both
    /// without further checks.
    /// </summary>
    bool CanAdd()
    {
        if (stickerManager != null && stickerManager.stickerSprites.Count > 0) return true;
        Debug.Log("[StickerTestUI] 无法添加贴图");
        return false;
    }
}
