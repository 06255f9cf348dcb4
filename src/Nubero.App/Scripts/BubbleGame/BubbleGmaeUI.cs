using Nubero.Engine.UI;

/// <summary>The bubble-pop screen's back button: home through the loading scene.</summary>
public class BubbleGmaeUI : MonoBehaviour
{
    public Button? backBtn;

    protected override void Start() => backBtn?.onClick.AddListener(MiniGameNavigation.GoHome);
}
