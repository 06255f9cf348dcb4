/*
 * Drives one friend-request row, whose state alone decides whether the two buttons or the status
 * label show. Parts come from Bind or from AutoBind, which fills only the fields that are still
 * null; Awake runs it before OnEnable attaches the button listeners. Configure then fills the row
 * with data and ends in SetState. A tap passes through HandleAccept or HandleReject to the C#
 * event and the UIEvent, and the state stays as it was until a caller sets it.
 */
using Nubero.Engine.UI;

/// <summary>
/// One received friend request: avatar, name, greeting, and accept / reject while it is pending, or the label
/// "已同意" / "已拒绝" once decided. Parts are found by keywords, then by layout; the row reports taps only.
/// </summary>
public sealed class FriendRequestItemView : MonoBehaviour
{
    public const string AcceptedLabel = "已同意";
    public const string RejectedLabel = "已拒绝";

    public enum RequestState { Pending = 0, Accepted = 1, Rejected = 2 }

    public class RequestIdEvent : UIEvent<long> { }

    public Button? acceptButton;
    public Button? rejectButton;
    public Image? avatarImage;
    public RichText? nameText;
    public RichText? messageText;
    public RichText? statusText;
    public long requestId;
    public string uid = "";
    public RequestState state;
    public Sprite? defaultAvatarSprite;
    /// <summary>
    /// A flag of its own, because null is a valid snapshot: it means the image had no picture at
    /// first.
    /// </summary>
    public bool hasDefaultAvatarSnapshot;
    public RequestIdEvent onAccept = new();
    public RequestIdEvent onReject = new();
    /// <summary>
    /// Keeps a repeated OnEnable from adding the handlers twice, which would report one tap two
    /// times.
    /// </summary>
    bool listening;

    public event Action<FriendRequestItemView>? AcceptClicked;
    public event Action<FriendRequestItemView>? RejectClicked;

    public long RequestId => requestId;
    public string Uid => uid;
    public RequestState State => state;

    protected override void Awake() => AutoBind();

    protected override void OnEnable()
    {
        if (!listening)
        {
            acceptButton?.onClick.AddListener(HandleAccept);
            rejectButton?.onClick.AddListener(HandleReject);
            listening = true;
        }
        RefreshState();
    }

    protected override void OnDisable()
    {
        acceptButton?.onClick.RemoveListener(HandleAccept);
        rejectButton?.onClick.RemoveListener(HandleReject);
        listening = false;
    }

    /// <summary>
    /// Listeners of AcceptClicked get the row itself and run before those of onAccept, which get
    /// only the id. The buttons stay visible until SetState is called with a decided state.
    /// </summary>
    void HandleAccept()
    {
        AcceptClicked?.Invoke(this);
        onAccept.Invoke(requestId);
    }

    void HandleReject()
    {
        RejectClicked?.Invoke(this);
        onReject.Invoke(requestId);
    }

    /// <summary>
    /// Overwrites all six parts, also with null; a later AutoBind searches for the null ones. Call
    /// it before the row is enabled, since OnEnable attaches the handlers to the buttons held at
    /// that moment.
    /// </summary>
    public void Bind(Button? accept, Button? reject, Image? avatar, RichText? displayName, RichText? message, RichText? status)
    {
        acceptButton = accept;
        rejectButton = reject;
        avatarImage = avatar;
        nameText = displayName;
        messageText = message;
        statusText = status;
    }

    public void AutoBind()
    {
        // Buttons come first because BindAvatar leaves out images that lie under them; otherwise a
        // button's icon could be taken for the avatar.
        AutoBindButtons();
        AutoBindTexts();
        BindAvatar();
    }

    void AutoBindButtons()
    {
        var buttons = GetComponentsInChildren<Button>(true);
        acceptButton ??= FriendRowLookup.ByKeyword(buttons, "accept", "agree", "confirm", "ok", "yes", "check");
        rejectButton ??= FriendRowLookup.ByKeyword(buttons, "reject", "refuse", "deny", "cancel", "close", "no", "x");
        if ((acceptButton != null && rejectButton != null) || buttons.Length == 0) return;
        // Names gave no full answer, so position decides: reject is the leftmost, accept the
        // rightmost. Two unnamed buttons at x 100 and 260 become reject and accept; a single
        // unnamed one becomes reject and accept stays null.
        var byX = buttons.OrderBy(b => b.transform.position.X).ToList();
        rejectButton ??= byX[0];
        if (acceptButton == null && byX.Count >= 2) acceptButton = byX[^1];
    }

    void AutoBindTexts()
    {
        var candidates = GetComponentsInChildren<RichText>(true);
        if (candidates.Length == 0) return;
        nameText ??= FriendRowLookup.ByKeyword(candidates, "name", "nick", "nickname", "user");
        messageText ??= FriendRowLookup.ByKeyword(candidates, "message", "msg", "greeting", "content", "desc");
        statusText ??= FriendRowLookup.ByKeyword(candidates, "status", "state", "result");
        // Leaves out the texts matched by keyword, so none is used for two roles.
        var rest = FriendRowLookup.InReadingOrder(candidates).Where(t => t != nameText && t != messageText && t != statusText).ToList();
        int next = 0;
        if (nameText == null && next < rest.Count) nameText = rest[next++];
        if (messageText == null && next < rest.Count) messageText = rest[next++];
        // Status takes the rightmost leftover, not the next in order. Three unnamed texts at (100,
        // 40), (100, 0) and (500, -10) become name, message and status.
        if (statusText == null && next < rest.Count) statusText = rest.Skip(next).OrderByDescending(t => t.transform.position.X).First();
    }

    void BindAvatar()
    {
        avatarImage ??= FriendRowLookup.Avatar(gameObject, i => FriendRowLookup.IsUnder(i.transform, acceptButton) || FriendRowLookup.IsUnder(i.transform, rejectButton));
        // The snapshot is taken once, before SetAvatar first replaces the sprite; taken later, it
        // would record some user's picture as the default.
        if (hasDefaultAvatarSnapshot) return;
        hasDefaultAvatarSnapshot = true;
        defaultAvatarSprite = avatarImage?.sprite;
    }

    public void Configure(long id, string? uidText, string? displayName, string? message, RequestState requestState, Sprite? avatar)
    {
        requestId = id;
        // Null, empty and blank ids all end up as "", so uid is never null after this.
        uid = string.IsNullOrEmpty(uidText) ? "" : uidText.Trim();
        SetName(displayName);
        SetMessage(message);
        SetAvatar(avatar);
        SetState(requestState);
    }

    public void SetState(RequestState requestState)
    {
        state = requestState;
        RefreshState();
    }

    void RefreshState()
    {
        bool pending = state == RequestState.Pending;
        acceptButton?.gameObject.SetActive(pending);
        rejectButton?.gameObject.SetActive(pending);
        if (statusText == null) return;
        statusText.gameObject.SetActive(!pending);
        // While pending, the label keeps its old text but is hidden. A value outside the enum
        // hides both buttons and shows the label with the text it had.
        statusText.text = state switch { RequestState.Accepted => AcceptedLabel, RequestState.Rejected => RejectedLabel, _ => statusText.text };
    }

    public void SetVisible(bool visible) => gameObject.SetActive(visible);
    public void SetName(string? text) { if (nameText != null) nameText.text = text ?? ""; }
    public void SetMessage(string? text) { if (messageText != null) messageText.text = text ?? ""; }

    /// <summary>A given picture, else the picture the row's image first had (when it had one).</summary>
    public void SetAvatar(Sprite? sprite)
    {
        BindAvatar();
        if (avatarImage == null) return;
        if (sprite != null)
        {
            avatarImage.sprite = sprite;
            avatarImage.enabled = true;
            return;
        }
        // Also clears the previous user's picture when a row is reused. Without a default the
        // sprite becomes null and enabled is left as it was.
        avatarImage.sprite = defaultAvatarSprite;
        if (defaultAvatarSprite != null) avatarImage.enabled = true;
    }

    public void SetAvatarUrl(string? url)
    {
        BindAvatar();
        if (avatarImage == null) return;
        if (string.IsNullOrWhiteSpace(url))
        {
            SetAvatar(null);
            return;
        }
        avatarImage.enabled = true;
        // Hands the loader the picture now on show, or the default when there is none, along with
        // the trimmed address.
        AvatarLoader.LoadToImage(avatarImage, url.Trim(), avatarImage.sprite ?? defaultAvatarSprite);
    }
}
