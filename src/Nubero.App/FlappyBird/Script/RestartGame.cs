/// <summary>Reloads the flappy scene from scratch with the game clock running again.</summary>
public class RestartGame : MonoBehaviour
{
    public void RestartFun()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }
}
