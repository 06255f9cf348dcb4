using Nubero.Engine.UI;

/// <summary>Leaves the tile map scene for home through the loading scene: the back button or the device back key.</summary>
public class TileMapSceneExit : MonoBehaviour
{
    public Button? backButton;
    bool leaving;

    protected override void Start()
    {
        if (backButton == null) return;
        backButton.onClick.RemoveListener(Exit);
        backButton.onClick.AddListener(Exit);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Exit();
    }

    public void Exit()
    {
        if (leaving) return;
        leaving = true;
        LoadManager.Instance.LoadSceneAsync(HomeSceneBuilder.SceneName, GlobalStore.getInstance().loginType);
    }
}
