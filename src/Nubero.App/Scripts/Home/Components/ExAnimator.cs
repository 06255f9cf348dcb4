/// <summary>The engine's animator under the app's own type name, kept for scenes that carry it.</summary>
public class ExAnimator : Animator
{
}
