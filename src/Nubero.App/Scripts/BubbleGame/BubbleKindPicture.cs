/// <summary>Shows the picture of the kind the bubble's animator was given.</summary>
public class BubbleKindPicture : MonoBehaviour
{
    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        var renderer = GetComponentInChildren<SpriteRenderer>();
        string name = animator?.runtimeAnimatorController?.name ?? "";
        if (renderer != null && name.StartsWith("bubble", StringComparison.Ordinal)) renderer.sprite = BubblePopArt.Bubble(name.Substring("bubble".Length));
    }
}
