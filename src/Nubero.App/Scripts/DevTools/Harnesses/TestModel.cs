using Nubero.Engine.UI;

/// <summary>The Space key logs a line and submits the flappy game's score.</summary>
public class TestModel : MonoBehaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Space)) return;
        DebugEX.Log("按下了空格");
        FlappyBirdGameManager.Instance!.SubmitGameScore();
    }
}
