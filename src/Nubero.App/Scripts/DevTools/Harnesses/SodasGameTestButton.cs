/*
 * Sends a button click and a key press to the same scene-opening method; the click listener added
 * in Start is taken off again in OnDestroy.
 */
using Nubero.Engine.UI;

/// <summary>A shortcut to the shake challenge: its own button or F7 opens the scene through the loading scene.</summary>
public class SodasGameTestButton : MonoBehaviour
{
    public string targetSceneName = "SodasGame";
    public KeyCode openKey = KeyCode.F7;
    public Button? button;

    protected override void Start()
    {
        // With no button on this object either, only the key opens the scene.
        if (button == null) button = GetComponent<Button>();
        button?.onClick.AddListener(OpenSodasGame);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(openKey)) OpenSodasGame();
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OpenSodasGame);

    public void OpenSodasGame()
    {
        if (string.IsNullOrWhiteSpace(targetSceneName))
        {
            Debug.LogError("[SodasGameTestButton] Target scene name is empty.");
            return;
        }
        // The loader also receives the stored login type; without a loader the scene opens
        // directly by name.
        if (LoadManager.Instance is { } loader) loader.LoadSceneAsync(targetSceneName, GlobalStore.getInstance().loginType);
        else SceneManager.LoadScene(targetSceneName);
    }
}
