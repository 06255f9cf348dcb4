/// <summary>Moves a pair back along its own x axis at the ramp's speed while the player lives; back to the pool after 8 s.</summary>
public class ObstacleMove : MonoBehaviour
{
    public const float LifeSeconds = 8f;

    protected override void OnEnable() => Invoke(nameof(BackToPool), LifeSeconds);

    protected override void OnDisable() => CancelInvoke(nameof(BackToPool));

    void BackToPool() => SimpleObjectPool.Instance.Recycle(gameObject);

    protected override void Update()
    {
        var gm = FlappyBirdGameManager.Instance;
        if (gm == null || gm.PlayerDead) return;
        transform.position -= transform.right * (gm.GetObstacleMoveSpeed() * Time.deltaTime);
    }
}
