using System.Collections;
using Nubero.Engine.Skelo;

/// <summary>
/// The reveal's stages: the box plays in and waits for a tap, bursts open, and the card shows each prop (an
/// image, a badge's video then its icon, or a postcard's skeleton); each close flips to the next prop. Prop
/// applications are never cancelled by a later one: whichever shows its display last stays on the card, and the
/// name, hint and close button come back after every flip.
/// </summary>
public sealed partial class GiftItemKui
{
    public const float AssetWaitSeconds = 8f;
    public const float ImageWaitSeconds = 4f;

    // A badge's icon load holds the caller's completion; an exit that stops the load runs it instead.
    Action? completionAwaitingIcon;

    static float ScaleFor(string typeCode) => typeCode == "POSTCARD" ? 0.5f : 1f;

    void ShowFirstItemFlow()
    {
        if (GiftBoxAnimation == null)
        {
            // Nothing to tap: the reveal ends at once, and the caller goes on.
            _giftWasOpened = true;
            FinalExit();
            return;
        }
        PrepareSkeloGraphic(GiftBoxAnimation);
        // The manager keeps the first registration: later reveals are refused with its error line.
        SkeloAnimationManager.Instance.RegisterSkeletonGraphic(GiftBoxAnimation, OnBoxAnimationComplete);
        SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(GiftBoxAnimation, "gift_01", false);
    }

    static void PrepareSkeloGraphic(SkeletonGraphic? graphic)
    {
        if (graphic == null) return;
        graphic.gameObject.SetActive(true);
        if (!graphic.IsValid) graphic.Initialize(false);
        graphic.AnimationState?.ClearTracks();
        graphic.Skeleton?.SetToSetupPose();
        graphic.rectTransform.anchoredPosition = Vector2.Zero;
        graphic.Update(0f);
    }

    void OnBoxAnimationComplete(TrackEntry entry)
    {
        if (entry.AnimationName != "gift_01") return;
        if (!_hideIgnoreButton) ignoreButton?.gameObject.SetActive(true);
        clickButton?.gameObject.SetActive(true);
        PrepareSkeloGraphic(ClickAnimation);
        isWaitingForClick = true;
        SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(GiftBoxAnimation, "gift_02", true);
        SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(ClickAnimation, "dianji", true);
    }

    public void OnBoxClick()
    {
        if (!isWaitingForClick) return;
        isWaitingForClick = false;
        clickButton?.gameObject.SetActive(false);
        ignoreButton?.gameObject.SetActive(false);
        ClickAnimation?.gameObject.SetActive(false);
        SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(GiftBoxAnimation, "gift_03_point", false);
        StartCoroutine(OpenCardAnimationFlow());
    }

    IEnumerator OpenCardAnimationFlow()
    {
        _giftWasOpened = true;
        yield return new WaitForSeconds(WaitClickInterval);
        if (CardAnimation != null)
        {
            PrepareSkeloGraphic(CardAnimation);
            SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(CardAnimation, "gift_04", false);
        }
        giftCardItem!.gameObject.SetActive(true);
        var prop = TakeNextProp();
        if (prop != null) yield return ApplyPropAsset(prop, fromFlip: false);
        giftCardItem.OnShow(ShowLabels, ScaleFor(_lastShownTypeCode));
    }

    /// <summary>The next prop with its name and hint set (labels stay hidden), or none when the queue is empty.</summary>
    GiftHttp.Prop? TakeNextProp()
    {
        if (propQueue.Count == 0) return null;
        var prop = propQueue.Dequeue();
        SetLabel(propNameText, prop.prop_name ?? "");
        var mapping = propHintMappings.FirstOrDefault(m => m.typeCode == prop.type_code);
        SetLabel(propHintText, mapping != null ? mapping.hintText : defaultHintText);
        return prop;
    }

    void UpdateContentFromNextProp()
    {
        var prop = TakeNextProp();
        if (prop != null) StartCoroutine(ApplyPropAsset(prop, fromFlip: true));
    }

    void ShowLabels()
    {
        propNameText?.gameObject.SetActive(true);
        propHintText?.gameObject.SetActive(true);
        closeButton?.gameObject.SetActive(true);
    }

    void HideLabels()
    {
        closeButton?.gameObject.SetActive(false);
        propNameText?.gameObject.SetActive(false);
        propHintText?.gameObject.SetActive(false);
    }

    public void OnCloseButtonClicked()
    {
        if (propQueue.Count == 0)
        {
            FinalExit();
            return;
        }
        HideLabels();
        giftCardItem!.FlipUpdate(UpdateContentFromNextProp, ShowLabels);
    }

    IEnumerator ApplyPropAsset(GiftHttp.Prop prop, bool fromFlip)
    {
        float budget = AssetWaitSeconds;
        while (!localAssetPaths.ContainsKey(prop.prop_id))
        {
            yield return null;
            budget -= Time.deltaTime;
            if (budget <= 0f && !localAssetPaths.ContainsKey(prop.prop_id))
            {
                Debug.LogError("[GiftItem] 资源超时未就绪 prop_id=" + prop.prop_id);
                yield break;
            }
        }
        string type = prop.type_code ?? "";
        bool shown = false;
        switch (type)
        {
            case "ITEM":
            case "SKIN":
            case "MINIGAME":
                _lastShownTypeCode = type;
                float imageBudget = ImageWaitSeconds;
                while (!spriteCache.ContainsKey(prop.prop_id) && imageBudget > 0f)
                {
                    yield return null;
                    imageBudget -= Time.deltaTime;
                }
                if (spriteCache.TryGetValue(prop.prop_id, out var sprite))
                {
                    giftCardItem!.ShowImage(sprite, true, type == "MINIGAME" ? 1f : 0.78f);
                    shown = true;
                }
                else Debug.LogError("[GiftItem] Sprite 未就绪 prop_id=" + prop.prop_id);
                break;
            case "BADGE":
                PlayBadge(prop);
                break;
            case "POSTCARD":
                _lastShownTypeCode = type;
                yield return LoadSkeloAndShow(localAssetPaths[prop.prop_id], r => shown = r);
                break;
            default:
                Debug.LogWarning("[GiftItem] 未知 type_code: " + type);
                break;
        }
        // A display shown after a flip began stops the flip, whose completion then never comes.
        if (fromFlip && shown) ShowLabels();
    }

    void PlayBadge(GiftHttp.Prop prop)
    {
        // The badge takes the caller's completion; right after a mini-game it is dropped and never runs.
        var pending = onComplete;
        onComplete = null;
        if (_lastShownTypeCode == "MINIGAME") pending = null;
        _lastShownTypeCode = "BADGE";
        void Finished()
        {
            if (!string.IsNullOrEmpty(prop.icon))
            {
                if (pending != null) completionAwaitingIcon = pending;
                StartCoroutine(ShowIconAfterBadge(prop.icon!, pending));
            }
            else pending?.Invoke();
        }
        BadgeVideoPlayer.Instance!.Play(prop.asset_url, Finished);
    }

    IEnumerator ShowIconAfterBadge(string iconUrl, Action? pending)
    {
        Sprite? icon = null;
        string? error = null;
        yield return CollectionPictures.Load(iconUrl, new Dictionary<string, Sprite>(), (s, e) => { icon = s; error = e; });
        if (icon == null) Debug.LogWarning("[GiftItem] icon 下载失败: " + error + "，跳过展示");
        else
        {
            giftCardItem!.gameObject.SetActive(true);
            giftCardItem.ShowImage(icon, false, 1f);
            giftCardItem.OnShow(ShowLabels, 1f);
        }
        if (pending == null) yield break;
        if (ReferenceEquals(completionAwaitingIcon, pending)) completionAwaitingIcon = null;
        pending?.Invoke();
    }

    static void SetLabel(Nubero.Engine.UI.RichText? label, string text)
    {
        if (label == null) return;
        label.text = text;
    }
}
