using Nubero.Engine.UI;

/// <summary>The Space key logs a line and submits the flappy game's score; only with the developer switch.</summary>
public class TestModel : MonoBehaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) Trigger();
    }

    public void Trigger()
    {
        // No harness submits a score unless the developer tools are on.
        if (!DeveloperMode.IsOn) return;
        DebugEX.Log("按下了空格");
        FlappyBirdGameManager.Instance?.SubmitGameScore();
    }
}
