/*
 * Finds the typewriter's skip member by reflection and writes false to it. Awake resolves the
 * component, then a field, and looks for a property only when no field matched. Apply does the
 * write, and Update repeats it while reapplyEveryFrame is set, so a flag that other code turns
 * back on is overwritten on a later frame.
 */
using System.Reflection;
using Nubero.Engine.UI;

/// <summary>Keeps the bubble typewriter's skip-on-tap off and makes the bubble's text ignore taps.</summary>
public class DeruzaBubbleTypingGuard : MonoBehaviour
{
    const string Tag = "[TypingGuard] ";

    public Component? deruzaBubbleTextController;
    public bool reapplyEveryFrame = true;
    public bool verbose;

    Type? _ctrlType;
    FieldInfo? _fiAllowSkip;
    PropertyInfo? _piAllowSkip;

    protected override void Awake()
    {
        var text = GetComponent<RichText>();
        if (text != null) text.raycastTarget = false;
        // An assigned controller supplies its own runtime type, so its class need not bear the
        // name that the lookup searches for.
        if (deruzaBubbleTextController != null) _ctrlType = deruzaBubbleTextController.GetType();
        else
        {
            _ctrlType = TypingGuardLookup.FindType(TypingGuardLookup.TypewriterName);
            if (_ctrlType != null) deruzaBubbleTextController = GetComponent(_ctrlType);
        }
        if (deruzaBubbleTextController == null && verbose) Debug.LogWarning(Tag + "未找到 DeruzaBubbleTextController 组件");
        _fiAllowSkip = TypingGuardLookup.FindField(_ctrlType, TypingGuardLookup.SkipFlagNames, boolOnly: false);
        if (_fiAllowSkip == null) _piAllowSkip = TypingGuardLookup.FindWritableProperty(_ctrlType, TypingGuardLookup.SkipPropertyNames);
        Apply();
    }

    protected override void Update()
    {
        if (reapplyEveryFrame) Apply();
    }

    void Apply()
    {
        if (deruzaBubbleTextController == null) return;
        // SetValue throws when the member cannot take a bool, which the lookup with boolOnly false
        // lets through; the exception ends here and shows only when verbose.
        try
        {
            if (_fiAllowSkip != null)
            {
                _fiAllowSkip.SetValue(deruzaBubbleTextController, false);
                if (verbose) Debug.Log(Tag + "Set field to false: " + _fiAllowSkip.Name);
            }
            else if (_piAllowSkip != null)
            {
                _piAllowSkip.SetValue(deruzaBubbleTextController, false);
                if (verbose) Debug.Log(Tag + "Set property to false: " + _piAllowSkip.Name);
            }
        }
        catch (Exception e)
        {
            if (verbose) Debug.LogWarning(Tag + "反射设置失败: " + e.Message);
        }
    }
}
