using Assets.AutoAnimator;
using Nubero.Engine.UI;

/// <summary>The handle of the home game panel: each click flips the panel's "isDisable" animator parameter.</summary>
public class handleSwitchButton : MonoBehaviour, IPointerClickHandler
{
    public GameObject? content;
    public home_gamePanelParamClass? ParamClass;

    protected override void Awake()
    {
        ParamClass = Tools.GetParamClass<home_gamePanelParamClass>(content!.GetComponent<Animator>()!);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ParamClass!.isDisable = !ParamClass.isDisable;
    }
}
