using Nubero.Engine.UI;

/// <summary>The Space key queues "gift_01" then "gift_02" on the animation controller, neither looping.</summary>
public class TestSkeloController : MonoBehaviour
{
    public SkeloAnimationController? controller;

    protected override void Update()
    {
        if (controller == null || !Input.GetKeyDown(KeyCode.Space)) return;
        controller.AddEnqueueAnimation("gift_01", false);
        controller.AddEnqueueAnimation("gift_02", false);
    }
}
