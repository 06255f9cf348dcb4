/*
 * Feeds obstacle pairs into the run from one coroutine, which waits a first delay, then spawns and
 * waits again for an interval the manager supplies. OnStartGame begins that loop, and the loop
 * ends itself once the manager reports the run over. Each height comes from GetRandomSpawnY, which
 * remembers the previous offset and its extreme direction so that neighbouring pairs relate to
 * each other. ResetState stops the loop and clears that memory.
 */
using System.Collections;

/// <summary>Spawns obstacle pairs from the pool at a rate and height that follow the difficulty ramp.</summary>
public class ObstacleCreat : MonoBehaviour
{
    public GameObject? obstacle;
    public Transform? spawnPoint;
    public bool canSpawn = true;
    public bool hasLastYOffset;
    public float lastYOffset;
    public int lastExtremeDirection;

    Coroutine? spawnTask;

    static FlappyBirdGameManager? Manager => FlappyBirdGameManager.Instance;

    protected override void Start() => Init();

    public void Init()
    {
        SimpleObjectPool.Instance.Preload(obstacle, 4);
        ResetState();
    }

    public void ResetState()
    {
        // Stopping comes first because a loop cut off during its wait leaves canSpawn false, and a
        // later loop would then idle without spawning until it is set back to true here.
        StopSpawn();
        hasLastYOffset = false;
        canSpawn = true;
        lastYOffset = 0f;
        lastExtremeDirection = 0;
        Debug.Log("ObstacleCreat 状态已重置");
    }

    public void OnStartGame()
    {
        StopSpawn();
        spawnTask = StartCoroutine(SpawnLoop());
    }

    public void StopSpawn()
    {
        if (spawnTask != null) StopCoroutine(spawnTask);
        spawnTask = null;
    }

    IEnumerator SpawnLoop()
    {
        var gm = Manager;
        float delay = gm != null ? gm.firstSpawnDelay : 0f;
        Debug.Log("启动协程延迟" + delay);
        yield return new WaitForSeconds(delay);
        while (true)
        {
            gm = Manager;
            // Checked after every wait, so a death during the interval ends the loop before
            // another pair appears. With no manager the loop carries on at one spawn per second.
            if (gm != null && (!gm.GameStart || gm.PlayerDead)) yield break;
            if (canSpawn)
            {
                SpawnObstacle();
                canSpawn = false;
                yield return new WaitForSeconds(gm != null ? gm.GetObstacleSpawnInterval() : 1f);
                canSpawn = true;
            }
            yield return null;
        }
    }

    public GameObject? SpawnObstacle()
    {
        float y = GetRandomSpawnY();
        var at = spawnPoint != null ? spawnPoint.position : transform.position;
        Debug.Log("创建障碍物:" + (obstacle != null ? obstacle.name : "") + "  | Y = " + y);
        return SimpleObjectPool.Instance.Spawn(obstacle, new Vector3(at.X, y, at.Z), Quaternion.Identity);
    }

    public float GetExtremeThreshold(float minOffset, float maxOffset)
    {
        var gm = Manager;
        return Mathf.Max(Mathf.Abs(minOffset), Mathf.Abs(maxOffset)) * (gm != null ? gm.extremeHeightThresholdRatio : 0.75f);
    }

    public int GetExtremeDirection(float offset, float minOffset, float maxOffset)
    {
        float threshold = GetExtremeThreshold(minOffset, maxOffset);
        // A zero range gives a zero threshold, and without this exit an offset of 0 would count as
        // an extreme.
        if (threshold <= 0f) return 0;
        // With a range of 1.8 and a ratio of 0.75 the threshold is 1.35, so 1.5 gives 1, -1.4
        // gives -1 and 0.9 gives 0.
        return offset >= threshold ? 1 : offset <= -threshold ? -1 : 0;
    }

    /// <summary>A pair's centre height: random, never two extremes in a row, close to the previous pair.</summary>
    public float GetRandomSpawnY()
    {
        var gm = Manager;
        float maxOffset = Mathf.Max(gm != null ? gm.maxHeightRandomRange : 1.8f, 0f), minOffset = -maxOffset;
        float offset = Random.Range(minOffset, maxOffset);
        int direction = GetExtremeDirection(offset, minOffset, maxOffset);
        // Any extreme after an extreme is drawn again within the threshold, whether or not the two
        // lie on the same side.
        if (direction != 0 && lastExtremeDirection != 0)
        {
            float m = Mathf.Min(maxOffset, GetExtremeThreshold(minOffset, maxOffset));
            offset = Random.Range(-m, m);
            direction = GetExtremeDirection(offset, minOffset, maxOffset);
        }
        if (hasLastYOffset)
        {
            float d = gm != null ? Mathf.Max(gm.maxAdjacentHeightDelta, 0f) : maxOffset;
            // The inner clamp limits the step from the last pair and the outer one restores the
            // full range. With a last offset of 0.2 and a step of 1, a draw of 1.7 becomes 1.2,
            // which may change its direction, hence the new lookup.
            offset = Mathf.Clamp(Mathf.Clamp(offset, lastYOffset - d, lastYOffset + d), minOffset, maxOffset);
            direction = GetExtremeDirection(offset, minOffset, maxOffset);
        }
        // Stores the offset before the base height and the centre limits apply, so the next step
        // is measured between offsets, not final heights.
        lastYOffset = offset;
        hasLastYOffset = true;
        lastExtremeDirection = direction;
        float baseY = spawnPoint != null ? spawnPoint.position.Y : transform.position.Y;
        // Min and Max let the two limits be set in either order.
        float lo = gm != null ? Mathf.Min(gm.minSpawnCenterY, gm.maxSpawnCenterY) : -3.2f;
        float hi = gm != null ? Mathf.Max(gm.minSpawnCenterY, gm.maxSpawnCenterY) : 3.2f;
        return Mathf.Clamp(baseY + offset, lo, hi);
    }
}
