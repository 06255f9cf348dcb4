/*
 * Configure fills the row and wires its button, whose click hands the stored group id to the
 * callback given there.
 */
using Chat;
using Nubero.Engine.UI;

/// <summary>One row of the group chat developer panel's group list: name, id and an enter button.</summary>
public class GroupChatListItemUI : MonoBehaviour
{
    public RichText? groupNameText;
    public RichText? groupIdText;
    public Button? enterButton;

    long _groupId;
    Action<long>? _onEnter;

    public long GroupId => _groupId;

    public void Configure(GroupInfo? group, Action<long>? onEnter)
    {
        // A null group gives id 0, which EnterGroup ignores.
        _groupId = group?.Id ?? 0;
        _onEnter = onEnter;
        if (groupNameText != null) groupNameText.text = GroupChatTestUI.GroupName(group);
        if (groupIdText != null) groupIdText.text = "ID: " + _groupId;
        if (enterButton == null) return;
        // Removing first keeps one listener when a row is configured again, so a click enters
        // once.
        enterButton.onClick.RemoveListener(EnterGroup);
        enterButton.onClick.AddListener(EnterGroup);
    }

    public void EnterGroup()
    {
        if (_groupId >= 1) _onEnter?.Invoke(_groupId);
    }

    protected override void OnDestroy() => enterButton?.onClick.RemoveListener(EnterGroup);
}
