using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>The bubble game's start screen: its fade runs on real time, and it has a way home.</summary>
public class BubbleBlowStartUI : BubbleStartScreen
{
    public Button? exitBtn;

    protected override bool FadeUnscaled => true;

    protected override void Start()
    {
        base.Start();
        exitBtn?.onClick.AddListener(OnExitClick);
    }

    public void OnExitClick() => MiniGameNavigation.GoHome();
}
