/// <summary>Lays the next floor piece at its spawn point whenever a floor piece reaches its trigger.</summary>
public class Ground : MonoBehaviour
{
    public GameObject? floor;
    public Transform? spawnPoint;

    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
        if (floor == null || spawnPoint == null || other.gameObject.tag != "Floor") return;
        Instantiate(floor, spawnPoint.position, spawnPoint.rotation);
    }
}
