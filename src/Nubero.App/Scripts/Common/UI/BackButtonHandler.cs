/// <summary>The bubble game's back button: returns to the home scene through the loading scene.</summary>
public class BackButtonHandler : MonoBehaviour
{
    public void OnBackButtonClicked() => Tools.ChangeTo(SceneName.Home);
}
