/// <summary>A home game entry that goes to its game's scene through the loading scene.</summary>
public class gameButtonPrefab : MonoBehaviour
{
    public SceneName nextScene;

    public void ToTargetScene() => Tools.ChangeTo(nextScene);
}
