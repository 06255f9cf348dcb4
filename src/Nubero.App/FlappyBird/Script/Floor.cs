/// <summary>A floor piece: slides along its own up axis while the flyer lives and removes itself after 5 s.</summary>
public class Floor : MonoBehaviour
{
    public const float Lifetime = 5f;
    public float speed = 4f;

    protected override void Start() => Destroy(gameObject, Lifetime);

    protected override void Update()
    {
        var gm = FlappyBirdGameManager.Instance;
        if (gm == null || gm.PlayerDead) return;
        transform.position += transform.up * (speed * Time.deltaTime);
    }
}
