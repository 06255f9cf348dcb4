using Chat;
using Nubero.Engine.UI;

/// <summary>
/// What the chat screen knows of the people and characters of a group: the member list from presence snapshots
/// and chat settings fills the name, id and picture caches that name senders, pick faces and resolve mentions,
/// and builds the member row's faces.
/// </summary>
public partial class FriendGroupChatPanel
{
    const int MaxMemberAvatarViews = 8;
    static readonly Color MemberOfflineColor = new(218f / 255f, 218f / 255f, 218f / 255f, 1f);
    static readonly Color MemberNoPictureColor = new(1f, 205f / 255f, 217f / 255f, 1f);

    /// <summary>The template of one face in the member row.</summary>
    public GameObject? memberAvatarPrefab;

    readonly List<GameObject> memberAvatarViews = new();

    /// <summary>The faces in the member row, in member order.</summary>
    public IReadOnlyList<GameObject> MemberAvatarViews => memberAvatarViews;

    /// <summary>A presence snapshot's members.</summary>
    void RenderMembers(List<GroupMemberInfo>? members) => RenderMemberList(members);

    void RenderMemberList(IReadOnlyList<GroupMemberInfo>? members)
    {
        CacheKnownGroupMembers(members);
        if (members != null)
        {
            foreach (var m in members)
            {
                if (m != null) CacheMemberAvatarUrl(m);
            }
        }
        SyncClientMentionSeed(false, "RenderMemberList");
        DestroyMemberAvatarViews();
        if (members == null || members.Count == 0) CreateMemberAvatar(null);
        else
        {
            foreach (var m in members.Take(MaxMemberAvatarViews)) CreateMemberAvatar(m);
        }
        if (IsMentionPickerOpen) PopulateMentionMembers();
    }

    void CacheKnownGroupMembers(IReadOnlyList<GroupMemberInfo>? members)
    {
        knownGroupMembers.Clear();
        if (members == null)
        {
            Debug.Log(Tag + "member list is empty");
            return;
        }
        foreach (var m in members)
        {
            if (m == null) continue;
            knownGroupMembers.Add(m);
            CacheMemberIdentity(m);
        }
    }

    static bool IsAiMemberType(GroupMemberInfo m) => string.Equals(m.MemberType, "ai", StringComparison.OrdinalIgnoreCase);

    /// <summary>A person's entry: the type is exactly "user" (a character's "ai" is matched in any case).</summary>
    static bool IsUserMemberType(GroupMemberInfo m) => string.Equals(m.MemberType, "user", StringComparison.Ordinal);

    void CacheMemberIdentity(GroupMemberInfo? member)
    {
        if (member == null) return;
        if (IsAiMemberType(member) && member.CharacterId > 0)
        {
            CacheCharacterName(member.CharacterName, member.CharacterId);
            CacheCharacterName(member.DisplayName, member.CharacterId);
            CacheCharacterName(member.CharacterCode, member.CharacterId);
            CacheCharacterDisplayName(member.CharacterId, GetMemberDisplayName(member));
        }
        else if (IsUserMemberType(member) && member.UserId > 0)
        {
            CacheUserDisplayName(member.UserId, GetMemberDisplayName(member));
        }
    }

    void CacheMemberAvatarUrl(GroupMemberInfo? member)
    {
        if (member == null) return;
        CacheMemberIdentity(member);
        if (string.IsNullOrWhiteSpace(member.AvatarUrl)) return;
        string url = ResolveAvatarUrl(member.AvatarUrl);
        if (url.Length == 0) return;
        if (IsAiMemberType(member) && member.CharacterId > 0) characterAvatarUrls[member.CharacterId] = url;
        else if (IsUserMemberType(member) && member.UserId > 0) userAvatarUrls[member.UserId] = url;
    }

    void CacheCharacterDisplayName(long characterId, string? name)
    {
        if (characterId <= 0 || string.IsNullOrWhiteSpace(name)) return;
        characterNamesById[characterId] = name.Trim();
    }

    /// <summary>A user's name; "我" is never cached for someone other than the signed-in user.</summary>
    void CacheUserDisplayName(long userId, string? name)
    {
        if (userId <= 0 || string.IsNullOrWhiteSpace(name)) return;
        string trimmed = name.Trim();
        if (trimmed == "我" && !IsSelfUserId(userId)) return;
        userNamesById[userId] = trimmed;
    }

    /// <summary>One face in the member row; none given makes a placeholder (counted as online).</summary>
    GameObject? CreateMemberAvatar(GroupMemberInfo? member)
    {
        if (memberAvatarContainer == null) return null;
        if (memberAvatarPrefab == null)
        {
            Debug.LogWarning(Tag + "memberAvatarPrefab is not assigned.");
            return null;
        }
        var view = Instantiate(memberAvatarPrefab, memberAvatarContainer.transform, false);
        view.name = memberAvatarPrefab.name;
        view.SetActive(true);
        var image = view.GetComponent<Image>() ?? view.GetComponentInChildren<Image>(true);
        bool online = member == null || member.Online;
        var local = member != null ? ResolveLocalMemberAvatar(member) : null;
        string url = member != null ? ResolveMemberAvatarUrl(member) : "";
        if (image != null)
        {
            if (local != null)
            {
                image.sprite = local;
                image.enabled = true;
                image.color = online ? Color.white : MemberOfflineColor;
            }
            else if (url.Length == 0)
            {
                image.sprite = null;
                image.color = online ? MemberNoPictureColor : MemberOfflineColor;
            }
            else
            {
                image.color = online ? Color.white : MemberOfflineColor;
                AvatarLoader.LoadToImage(image, url, image.sprite);
            }
        }
        foreach (var label in view.GetComponentsInChildren<TextGraphic>(true)) label.gameObject.SetActive(false);
        memberAvatarViews.Add(view);
        return view;
    }

    void DestroyMemberAvatarViews()
    {
        foreach (var view in memberAvatarViews)
        {
            if (view != null) Destroy(view);
        }
        memberAvatarViews.Clear();
    }
}
