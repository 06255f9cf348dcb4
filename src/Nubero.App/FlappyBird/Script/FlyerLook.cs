/// <summary>The look a flyer state gives its sprite while it plays.</summary>
public class FlyerLook : StateMachineBehaviour
{
    public Color color = Color.white;
    public Vector3 scale = Vector3.One;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var sprite = animator.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.color = color;
        animator.transform.localScale = scale;
    }
}
