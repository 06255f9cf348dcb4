/// <summary>Receives the cat's blowing animation event and asks the controller for a bubble.</summary>
public class CatScript : MonoBehaviour
{
    public GameController? gameController;

    public void HandleRandomBubble() => gameController?.CreateRandomBubble();
}
