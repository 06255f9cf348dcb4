/// <summary>Shrinks and fades a guide marker away a few seconds after it appears.</summary>
public class GuideCircleAutoHide : MonoBehaviour
{
    public float autoHideTime = 3f;

    protected override void Start() => Invoke(nameof(HidePointer), autoHideTime);

    public void HidePointer()
    {
        Tween.To(() => transform.localScale, s => transform.localScale = s, Vector3.Zero, 0.3f, transform);
        var sprite = GetComponent<SpriteRenderer>()!;
        Tween.ToAlpha(() => sprite.color, c => sprite.color = c, 0f, 0.3f, sprite)
            .OnComplete(() => gameObject.SetActive(false));
    }
}
