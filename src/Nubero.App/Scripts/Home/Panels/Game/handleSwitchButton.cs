using Assets.AutoAnimator;
using Nubero.Engine.UI;

/// <summary>The handle of the home game panel: each click flips the panel's "isDisable" animator parameter.</summary>
public class handleSwitchButton : MonoBehaviour, IPointerClickHandler
{
    public GameObject? content;
    public home_gamePanelParamClass? ParamClass;

    protected override void Awake()
    {
        var animator = content != null ? content.GetComponent<Animator>() : null;
        if (animator == null)
        {
            Debug.LogWarning("[handleSwitchButton] content has no animator; the handle does nothing.");
            return;
        }
        ParamClass = Tools.GetParamClass<home_gamePanelParamClass>(animator);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (ParamClass != null) ParamClass.isDisable = !ParamClass.isDisable;
    }
}
