/*
 * Turns a held press on the avatar into one callback. A press starts a coroutine that waits in
 * real time, and lifting or leaving the avatar stops it, so the callback given to Bind runs just
 * when the wait reaches its end.
 */
using System.Collections;
using Nubero.Engine.UI;

public partial class FriendGroupChatMessageItemView
{
    /// <summary>Raises its callback once when the avatar is held for 0.45 s of real time.</summary>
    public sealed class AvatarLongPressRelay : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public const float LongPressSeconds = 0.45f;
        Action? callback;
        Coroutine? longPressCoroutine;
        bool pressed;

        /// <summary>
        /// Replaces the earlier callback; null makes a hold do nothing. It is read when the wait
        /// ends, so a change during a press counts.
        /// </summary>
        public void Bind(Action? onLongPress) => callback = onLongPress;

        public void OnPointerDown(PointerEventData eventData)
        {
            pressed = true;
            // A second press restarts the time, which keeps one wait running at most.
            StopWait();
            longPressCoroutine = StartCoroutine(Wait());
        }

        public void OnPointerUp(PointerEventData eventData) => Release();

        public void OnPointerExit(PointerEventData eventData) => Release();

        void Release()
        {
            pressed = false;
            StopWait();
        }

        void StopWait()
        {
            if (longPressCoroutine != null) StopCoroutine(longPressCoroutine);
            longPressCoroutine = null;
        }

        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(LongPressSeconds);
            // State is cleared before the callback runs, so a release afterwards finds no
            // coroutine to stop.
            longPressCoroutine = null;
            if (!pressed) yield break;
            pressed = false;
            callback?.Invoke();
        }
    }
}
