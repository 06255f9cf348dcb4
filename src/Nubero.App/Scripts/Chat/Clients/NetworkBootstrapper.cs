/// <summary>Keeps its scene object alive across scene loads.</summary>
public class NetworkBootstrapper : MonoBehaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
