using System.Reflection;

/// <summary>
/// While the bubble's typewriter types, switches the outside-click handlers off and keeps the typewriter's
/// skip-on-tap off, so a tap neither closes a panel nor cuts the reply short.
/// </summary>
public class TypingAwareOutsideClickBlocker : MonoBehaviour
{
    const string Tag = "[TypingBlocker] ";

    public bool verbose;

    Type? _handlerType;
    List<Component> _handlers = new();
    Type? _typingCtrlType;
    Component? _typingCtrl;
    FieldInfo? _fiIsTyping;
    FieldInfo? _fiAllowSkip;
    // The handlers go back on only when this guard switched them off, so that it never undoes the bubble-area guard.
    bool _holdsOff;

    protected override void Awake()
    {
        _handlerType = TypingGuardLookup.FindType(TypingGuardLookup.OutsideClickHandlerName);
        _typingCtrlType = TypingGuardLookup.FindType(TypingGuardLookup.TypewriterName);
        _handlers = TypingGuardLookup.CollectHandlers(_handlerType);
        if (verbose) Debug.Log(Tag + string.Format("Found handlers: {0}", _handlers.Count));
        _typingCtrl = TypingGuardLookup.CollectHandlers(_typingCtrlType).FirstOrDefault();
        _fiIsTyping = TypingGuardLookup.FindField(_typingCtrlType, TypingGuardLookup.TypingFlagNames, boolOnly: true);
        _fiAllowSkip = TypingGuardLookup.FindField(_typingCtrlType, TypingGuardLookup.SkipFlagNames, boolOnly: true);
    }

    bool IsTyping()
    {
        try
        {
            return _typingCtrl != null && _fiIsTyping?.GetValue(_typingCtrl) is true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    protected override void Update()
    {
        if (_handlers.Count == 0) return;
        if (!IsTyping())
        {
            if (_holdsOff) TypingGuardLookup.SetHandlersEnabled(_handlers, true, verbose, Tag);
            _holdsOff = false;
            return;
        }
        TypingGuardLookup.SetHandlersEnabled(_handlers, false, verbose, Tag);
        _holdsOff = true;
        try { _fiAllowSkip?.SetValue(_typingCtrl, false); } catch (Exception) { }
    }

    protected override void OnDestroy() => TypingGuardLookup.SetHandlersEnabled(_handlers, true, verbose, Tag);
}
