using System.Collections;
using Nubero.Engine.UI;
using Nubero.Engine.Skelo;

/// <summary>
/// The older gift box in world space: the same box animations on world skeletons, one picture from a URL on a
/// sprite renderer, and the revealed card. Nothing in the app places it; a scene that does drives it with a
/// pointer press (open the waiting box) and the space key (play it again).
/// </summary>
public sealed class GiftItem : MonoBehaviour
{
    public SkeletonAnimation? GiftBoxAnimation;
    public SkeletonAnimation? ClickAnimation;
    public SkeletonAnimation? CardAnimation;
    public bool isWaitingForClick;
    public bool isGiftOpenComplete;
    public GiftCardItem? giftCardItem;
    public SpriteRenderer? spriteRenderer;
    /// <summary>The picture to show; the scene sets the real address.</summary>
    public string imageUrl = "https://example.invalid/gift.png";


    protected override void Update()
    {
        if (isWaitingForClick && Input.GetMouseButtonDown(0))
        {
            isWaitingForClick = false;
            OnBoxClick();
        }
        if (Input.GetKeyDown(KeyCode.Space)) OnGiftOpen();
    }

    public void OnGiftOpen()
    {
        if (GiftBoxAnimation != null)
        {
            Ready(GiftBoxAnimation);
            var manager = SkeloAnimationManager.Instance;
            // Only the first registration of a skeleton takes effect; the manager logs the later ones.
            manager.RegisterSkeletonAnimation(GiftBoxAnimation, OnBoxAnimationComplete);
            manager.PlaySingleAnimation(GiftBoxAnimation, "gift_01", false);
        }
        StartCoroutine(LoadImage(imageUrl));
    }

    void OnBoxAnimationComplete(TrackEntry entry)
    {
        switch (entry.AnimationName)
        {
            case "gift_02":
                isWaitingForClick = true;
                isGiftOpenComplete = true;
                Ready(ClickAnimation!);
                break;
            case "gift_01":
                SkeloAnimationManager.Instance.PlaySingleAnimation(GiftBoxAnimation, "gift_02", false);
                break;
        }
    }

    public void OnBoxClick()
    {
        var manager = SkeloAnimationManager.Instance;
        // As for the box, only the first registration of the hint takes effect.
        manager.RegisterSkeletonAnimation(ClickAnimation, e => { if (e.AnimationName == "dianji") ClickAnimation!.gameObject.SetActive(false); });
        StartCoroutine(OpenBox());
    }

    IEnumerator OpenBox()
    {
        SkeloAnimationManager.Instance.PlaySingleAnimation(ClickAnimation, "dianji", false);
        SkeloAnimationManager.Instance.PlaySingleAnimation(GiftBoxAnimation, "gift_03_point", false);
        yield return new WaitForSeconds(1.2f);
        OnCardShow();
        giftCardItem!.gameObject.SetActive(true);
        giftCardItem.OnShow(null, 1f);
    }

    void OnCardShow()
    {
        Ready(CardAnimation!);
        var manager = SkeloAnimationManager.Instance;
        manager.RegisterSkeletonAnimation(CardAnimation, e =>
        {
            if (e.AnimationName == "gift_04") manager.PlaySingleAnimation(CardAnimation, "gift_05", true);
        });
        manager.PlaySingleAnimation(CardAnimation, "gift_04", false);
    }

    /// <summary>Activates a skeleton and loads its data when it has none yet, so that a play asked at once takes effect.</summary>
    static void Ready(SkeletonAnimation skeleton)
    {
        skeleton.gameObject.SetActive(true);
        if (!skeleton.IsValid) skeleton.Initialize(false);
    }

    public void SetImage(Sprite? sprite)
    {
        spriteRenderer!.sprite = sprite;
    }

    public void StartWaitingForClick() => isWaitingForClick = true;

    IEnumerator LoadImage(string url)
    {
        Sprite? sprite = null;
        string? error = null;
        // Every opening requests the picture anew.
        yield return CollectionPictures.Load(url, new Dictionary<string, Sprite>(), (s, e) => { sprite = s; error = e; });
        if (sprite != null) SetImage(sprite);
        else Debug.LogError("Failed to load image: " + error);
    }
}
