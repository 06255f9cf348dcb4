/*
 * Awake makes sure there is a template, and AddSticker clones it under previewArea, gives it
 * picture, size and position and records it in activeStickers. The index overload checks its range
 * and passes on to the sprite overload. RemoveSticker and ClearAllStickers destroy objects and
 * drop their entries. A sticker can also destroy itself through DraggableSticker.Remove, which
 * leaves a dead entry; the two getters clear such entries out before they answer.
 */
using Nubero.Engine.UI;

/// <summary>Makes stickers from its sprite list over the preview, keeps the live ones in creation order and hands them to the camera.</summary>
public class StickerManager : MonoBehaviour
{
    public List<Sprite> stickerSprites = new();
    public GameObject? stickerPrefab;
    public RectTransform? previewArea;
    public Vector2 defaultStickerSize = new(100f, 100f);
    readonly List<DraggableSticker> activeStickers = new();

    protected override void Awake()
    {
        if (stickerPrefab == null) stickerPrefab = BuildDefaultTemplate();
    }

    GameObject BuildDefaultTemplate()
    {
        var go = new GameObject("StickerTemplate", typeof(RectTransform));
        // Inactive, so the template is neither drawn nor touched and its OnEnable does not run;
        // that is why the sticker's references are set by hand below.
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        var image = go.AddComponent<Image>();
        image.raycastTarget = true;
        image.preserveAspect = true;
        var sticker = go.AddComponent<DraggableSticker>();
        sticker.stickerRect = (RectTransform)go.transform;
        sticker.stickerImage = image;
        return go;
    }

    public DraggableSticker? AddSticker(int index)
    {
        if (index < 0 || index >= stickerSprites.Count)
        {
            Debug.LogError(string.Format("[StickerManager] 贴图索引超出范围: {0}", index));
            return null;
        }
        return AddSticker(stickerSprites[index]);
    }

    public DraggableSticker? AddSticker(Sprite? sprite)
    {
        if (sprite == null || previewArea == null)
        {
            Debug.LogError("[StickerManager] Sprite 或 PreviewArea 为空");
            return null;
        }
        if (stickerPrefab == null)
        {
            Debug.LogWarning("[StickerManager] 未设置贴图模板，使用默认模板");
            stickerPrefab = BuildDefaultTemplate();
        }
        var go = Instantiate(stickerPrefab, previewArea, false);
        // A clone of the inactive template is inactive too. Activating it under previewArea lets
        // the sticker's OnEnable pick up its parent.
        go.SetActive(true);
        go.name = "Sticker_" + sprite.name;
        // An assigned prefab need not carry the component; it is added when absent.
        var sticker = go.GetComponent<DraggableSticker>() ?? go.AddComponent<DraggableSticker>();
        sticker.SetSticker(sprite);
        var rect = (RectTransform)go.transform;
        // Replaces the size SetSticker worked out, so it must come after it. The image keeps its
        // proportions inside: a 220x200 picture in 180x180 is drawn about 164 high.
        rect.sizeDelta = defaultStickerSize;
        rect.anchoredPosition = Vector2.Zero;
        activeStickers.Add(sticker);
        Debug.Log("[StickerManager] 添加贴图: " + sprite.name);
        return sticker;
    }

    public void RemoveSticker(DraggableSticker? sticker)
    {
        // Only stickers on this manager's list are destroyed; null, a foreign sticker or a second
        // call does nothing.
        if (sticker == null || !activeStickers.Remove(sticker)) return;
        Destroy(sticker.gameObject);
        Debug.Log("[StickerManager] 移除贴图");
    }

    public void ClearAllStickers()
    {
        foreach (var sticker in activeStickers)
            if (sticker != null) Destroy(sticker.gameObject);
        activeStickers.Clear();
        Debug.Log("[StickerManager] 清除所有贴图");
    }

    /// <summary>The live stickers, a copy the caller may walk while stickers change.</summary>
    public List<DraggableSticker> GetActiveStickers()
    {
        // Destroyed stickers compare equal to null, so this drops them and keeps the order of the
        // rest.
        activeStickers.RemoveAll(s => s == null);
        return new List<DraggableSticker>(activeStickers);
    }

    public int GetStickerCount()
    {
        activeStickers.RemoveAll(s => s == null);
        return activeStickers.Count;
    }
}
