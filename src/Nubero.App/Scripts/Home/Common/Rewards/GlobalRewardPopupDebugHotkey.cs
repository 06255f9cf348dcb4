/// <summary>Developer component kept for scenes that carry it; it has no behaviour.</summary>
public sealed class GlobalRewardPopupDebugHotkey : MonoBehaviour
{
}
