using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// One numbered badge slot (0 to 9): it shows the badge stored for it in preferences and opens the badge
/// picker on a tap. A badge sits in one slot only: choosing it for this slot takes it out of any other.
/// </summary>
public class MedalShowItem : MonoBehaviour
{
    public const string KeyPrefix = "badge_slot_";
    public const string KeyUrlPrefix = "badge_slot_url_";
    public const int SlotCount = 10;

    public int slotIndex;
    public Button? showBtn;
    public Image? badgeImage;
    public Sprite? defaultSprite;

    protected override void Start()
    {
        if (showBtn != null) showBtn.onClick.AddListener(ShowMedal);
        RefreshDisplay();
    }

    public void RefreshDisplay()
    {
        string url = PlayerPrefs.GetString(KeyUrlPrefix + slotIndex, "");
        if (string.IsNullOrEmpty(url))
        {
            ShowSprite(null);
            return;
        }
        StartCoroutine(LoadAndShow(url));
    }

    IEnumerator LoadAndShow(string url) =>
        // No cache: each start reads the slot's picture afresh.
        CollectionPictures.Load(url, new Dictionary<string, Sprite>(), (sprite, _) => ShowSprite(sprite));

    void ShowSprite(Sprite? sprite)
    {
        if (badgeImage != null) badgeImage.sprite = sprite ?? defaultSprite;
    }

    public void ShowMedal() => GameManager.Instance!.OpenMedalUI(slotIndex, OnBadgeConfirmed);

    public void OnBadgeConfirmed(int slot, int badgeId, Sprite? icon)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (i == slot || PlayerPrefs.GetInt(KeyPrefix + i, -1) != badgeId) continue;
            PlayerPrefs.DeleteKey(KeyPrefix + i);
            PlayerPrefs.DeleteKey(KeyUrlPrefix + i);
            Debug.Log(string.Format("[MedalShowItem] 徽章 {0} 从槽位 {1} 移除（已移至槽位 {2}）", badgeId, i, slot));
            foreach (var other in FindObjectsOfType<MedalShowItem>())
                if (other.isActiveAndEnabled && other.slotIndex == i) other.RefreshDisplay();
        }
        PlayerPrefs.SetInt(KeyPrefix + slot, badgeId);
        var picker = GameManager.Instance?.medalUI;
        PlayerPrefs.SetString(KeyUrlPrefix + slot, picker != null ? picker.GetCachedUrl(badgeId) : "");
        PlayerPrefs.Save();
        ShowSprite(icon);
    }

    /// <summary>Forgets the badges of slots 0 to maxSlots - 1 (logout); slots on screen keep what they show.</summary>
    public static void ClearAllSlots(int maxSlots)
    {
        for (int i = 0; i < maxSlots; i++)
        {
            PlayerPrefs.DeleteKey(KeyPrefix + i);
            PlayerPrefs.DeleteKey(KeyUrlPrefix + i);
        }
        PlayerPrefs.Save();
        Debug.Log("[MedalShowItem] 已清除所有徽章槽位缓存");
    }
}
