/// <summary>The small button at the input bar's left end that switches the bar's face.</summary>
public class FieldLeftButton : MonoBehaviour
{
    public GameObject? content;
    public FieldType targetType;

    handleMicAndInput? bar;

    protected override void Start() => bar = FindBar();

    handleMicAndInput? FindBar()
    {
        // The bar is cached once found; until then each call searches again, so content may be
        // assigned after Start.
        if (bar != null) return bar;
        if (content == null) return null;
        // Looks on content itself first, then among its children, inactive ones included.
        return bar = content.GetComponent<handleMicAndInput>() ?? content.GetComponentInChildren<handleMicAndInput>(true);
    }

    public void SwitchToTargetType() => FindBar()?.SwitchType(targetType);

    public void ToggleType()
    {
        var b = FindBar();
        if (b == null) return;
        // A bar showing any type other than Input switches to Input.
        b.SwitchType(b.GetCurrentType() == FieldType.Input ? FieldType.Mic : FieldType.Input);
    }
}
