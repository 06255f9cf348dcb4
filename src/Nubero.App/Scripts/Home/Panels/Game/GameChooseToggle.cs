/// <summary>The mini-game chooser: a home panel that ignores the outside tap that opened it.</summary>
public class GameChooseToggle : UIPanel
{
    public float outsideGuardSeconds = 0.2f;
    public float lastShowTime = float.NegativeInfinity;

    /// <summary>The name search filter of the chooser.</summary>
    public string searchFilter = "";

    public override void Show()
    {
        lastShowTime = Time.unscaledTime;
        base.Show();
    }

    public bool CanAcceptOutsideHide() => Time.unscaledTime - lastShowTime > outsideGuardSeconds;

    public void HideGameChoose()
    {
        searchFilter = "";
        Hide();
    }
}
