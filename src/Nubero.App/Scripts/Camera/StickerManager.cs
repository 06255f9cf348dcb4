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
        go.SetActive(true);
        go.name = "Sticker_" + sprite.name;
        var sticker = go.GetComponent<DraggableSticker>() ?? go.AddComponent<DraggableSticker>();
        sticker.SetSticker(sprite);
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = defaultStickerSize;
        rect.anchoredPosition = FreeSpot();
        activeStickers.Add(sticker);
        Debug.Log("[StickerManager] 添加贴图: " + sprite.name);
        return sticker;
    }

    /// <summary>
    /// Where a new sticker goes: the centre of the preview, else the nearest place beside it (a sticker's width apart,
    /// row by row) that no live sticker covers, so a new one never hides another; the centre when the preview is full.
    /// </summary>
    public Vector2 FreeSpot()
    {
        var size = defaultStickerSize;
        var area = previewArea != null ? previewArea.rect.size : size;
        int columns = Math.Max(0, (int)((area.X - size.X) / 2f / size.X));
        int rows = Math.Max(0, (int)((area.Y - size.Y) / 2f / size.Y));
        var spots = from row in Enumerable.Range(-rows, 2 * rows + 1)
                    from column in Enumerable.Range(-columns, 2 * columns + 1)
                    orderby column * column + row * row, Math.Abs(row), -column
                    select new Vector2(column * size.X, -row * size.Y);
        foreach (var spot in spots)
            if (!activeStickers.Any(s => s != null && s.stickerRect != null && Covers(s.stickerRect, spot, size))) return spot;
        return Vector2.Zero;
    }

    static bool Covers(RectTransform sticker, Vector2 spot, Vector2 size)
        => MathF.Abs(sticker.anchoredPosition.X - spot.X) < size.X * 0.5f && MathF.Abs(sticker.anchoredPosition.Y - spot.Y) < size.Y * 0.5f;

    public void RemoveSticker(DraggableSticker? sticker)
    {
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
        activeStickers.RemoveAll(s => s == null);
        return new List<DraggableSticker>(activeStickers);
    }

    public int GetStickerCount()
    {
        activeStickers.RemoveAll(s => s == null);
        return activeStickers.Count;
    }
}
