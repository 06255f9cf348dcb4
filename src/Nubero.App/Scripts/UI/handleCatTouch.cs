using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// The home character's touch handler: a tap on the head plays the happy dance, a tap on the body the little
/// hop, each once, then the character goes back to its idle loop. Left alone for a while it plays one of its
/// random idle animations. <see cref="isPlayingAnimation"/> is true while a touch or random animation plays.
/// </summary>
public class handleCatTouch : MonoBehaviour, IPointerClickHandler
{
    public SkeletonGraphic? skeletonGraphic;
    public SkinSkeloConfig.SkinSkeloEntry? skinEntry;
    /// <summary>The upper share of the character's rect that counts as its head.</summary>
    public float headShare = 0.42f;
    /// <summary>Seconds without a touch before a random idle animation plays; 0 turns them off.</summary>
    public float randomIdleSeconds = 14f;

    public bool isPlayingAnimation;

    /// <summary>Raised with the animation a touch started.</summary>
    public event Action<string>? Touched;

    SkeletonGraphic? registered;
    string playingName = "";
    float idleClock;
    int randomIndex;

    /// <summary>Takes the skeleton and skin entry just applied by the appearance controller.</summary>
    public void Bind(SkeletonGraphic? graphic, SkinSkeloConfig.SkinSkeloEntry? entry)
    {
        skeletonGraphic = graphic;
        skinEntry = entry;
        isPlayingAnimation = false;
        playingName = "";
        idleClock = 0f;
        if (graphic != null && !ReferenceEquals(registered, graphic))
        {
            if (!SkeloAnimationManager.Instance.IsRegistered(graphic)) SkeloAnimationManager.Instance.RegisterSkeletonGraphic(graphic, OnAnimationComplete);
            registered = graphic;
        }
    }

    string Suffix => SkinSkeloConfig.Suffix(skinEntry?.characterId ?? CharacterDatabase.TuvelId);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (skeletonGraphic == null || !skeletonGraphic.IsValid) return;
        bool head = false;
        if (skeletonGraphic.transform is RectTransform rt &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.position, eventData.pressEventCamera, out var local))
        {
            var r = rt.rect;
            head = local.Y > r.yMax - r.height * headShare;
        }
        string name = (head ? "Idle_Dance_" : "Idle_Move_") + Suffix;
        if (PlayOnce(name))
        {
            try { Touched?.Invoke(name); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Plays an animation once, then idle; false when the skeleton does not have it.</summary>
    public bool PlayOnce(string animationName)
    {
        var graphic = skeletonGraphic;
        if (graphic == null || graphic.Skeleton?.Data.HasAnimation(animationName) != true)
        {
            Debug.LogWarning("[handleCatTouch] 没有动画: " + animationName);
            return false;
        }
        idleClock = 0f;
        isPlayingAnimation = true;
        playingName = animationName;
        SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(graphic, animationName, false);
        return true;
    }

    protected override void Update()
    {
        if (isPlayingAnimation || randomIdleSeconds <= 0f || skeletonGraphic == null || !skeletonGraphic.IsValid) return;
        idleClock += Time.deltaTime;
        if (idleClock < randomIdleSeconds) return;
        var list = skinEntry?.RandomIdleAnimationsOrDefault ?? Array.Empty<string>();
        if (list.Count == 0) return;
        PlayOnce(list[randomIndex++ % list.Count]);
    }

    void OnAnimationComplete(TrackEntry entry)
    {
        if (!isPlayingAnimation || entry.AnimationName != playingName) return;
        isPlayingAnimation = false;
        playingName = "";
        idleClock = 0f;
        string idle = skinEntry?.IdleAnimationOrDefault ?? "Idle_Normal_" + Suffix;
        SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(skeletonGraphic, idle, true);
    }

    protected override void OnDestroy()
    {
        if (registered != null) SkeloAnimationManager.Instance.Unregister(registered);
    }
}
